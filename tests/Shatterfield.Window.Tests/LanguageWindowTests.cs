using Xunit.Abstractions;

namespace Shatterfield.Window.Tests;

/// <summary>
/// The title menu and the language menu opened in a right-to-left script, a CJK one and one without
/// spaces: text shows, and the fonts drew every character (the game warns of any it had to box).
/// </summary>
public sealed class LanguageWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(180);

    // The title and the first rows of the language menu in the 1280 x 720 window, y down from the top.
    private static readonly PixelRegion Title = new(350, 120, 930, 200);
    private static readonly PixelRegion LanguageButtons = new(60, 140, 1220, 440);

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public LanguageWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("Arabic")]
    [InlineData("Japanese")]
    [InlineData("Thai")]
    public void The_title_and_language_menus_show_their_text_with_no_character_left_to_a_box(string language)
    {
        Directory.CreateDirectory(_run.ConfigFolder);
        File.WriteAllText(Path.Combine(_run.ConfigFolder, "settings.json"), $$"""{ "ints": {}, "floats": {}, "texts": { "USER_LOCALE": "{{language}}" } }""");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "title-and-language-menu.json");

        _run.RunInWindow(Generous, "--frames", "240", "--input-script", script);

        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        string log = _run.LogText;
        Assert.False(log.Contains("No installed font draws", StringComparison.Ordinal), $"Some text was drawn with missing-glyph boxes.\n{_run.Describe()}");
        // Until its translators deliver, a language without tables starts in English; with them, in itself.
        string table = Path.Combine(Path.GetDirectoryName(GameRun.GameAssembly())!, "content", "Localisation", language + ".json");
        if (File.Exists(table)) Assert.True(log.Contains($"Texts are in {language}.", StringComparison.Ordinal), $"The game did not start in {language}.\n{_run.Describe()}");
        else Assert.Contains("Texts are in English.", log, StringComparison.Ordinal);

        IReadOnlyList<string> files = _run.F12Screenshots();
        Assert.True(files.Count == 2, $"F12 wrote {files.Count} screenshots instead of 2.\n{_run.Describe()}");
        Screenshot title = Screenshot.Read(files[0]), languages = Screenshot.Read(files[1]);
        Assert.True(TextPixels(title, Title) > 500, "the title shows text");
        Assert.True(TextPixels(languages, LanguageButtons) > 5000, "the language menu shows its buttons' names");
    }

    // Text is drawn near white; the menu's backdrop and buttons are dark blue.
    private int TextPixels(Screenshot shot, PixelRegion region)
    {
        int count = 0;
        for (int y = region.Top; y < region.Bottom; y++)
            for (int x = region.Left; x < region.Right; x++)
            {
                var c = shot.Pixels.GetPixel(x, y);
                if (c.Red > 180 && c.Green > 180 && c.Blue > 180) count++;
            }
        _output.WriteLine($"text pixels over {region}: {count}");
        return count;
    }
}
