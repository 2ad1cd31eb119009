using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quarrin.Localisation;
using Shatterfield.Content;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Bench.Localisation;

/// <summary>
/// The title menu with its settings screen open beside it, every label visible: a frame that switches
/// the language (both tables read and merged, the choice stored, every text re-shaped and redrawn)
/// against a plain idle frame. The target: a switch within 16 ms, and the frames after it allocating
/// nothing. The second language is a copy of English with every text lengthened and accented, as a
/// translation is, so every label really changes; it stands in for Vessari in a copy of the content.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitch : IDisposable
{
    private const double FrameStep = 1.0 / 60.0;

    private string _content = "";
    private GameHost _host = null!;
    private LocalisationController _controller = null!;
    private Language _next = Language.Vessari;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _content = Path.Combine(Path.GetTempPath(), "shatterfield-bench-content", Guid.NewGuid().ToString("N"));
        CopyFolder(ContentFiles.BesideExecutable().Root, _content);
        WriteLengthened(Language.Vessari, app: false);
        WriteLengthened(Language.Vessari, app: true);
        _host = new GameHost(GameHostOptions.Scratch(1) with { ContentRoot = _content });
        if (!_host.Engine.LoadSceneNow(MenuScene.SceneName)) throw new InvalidOperationException("no menu scene");
        Frames(10);
        // Title and settings at once: every text the menu shows is on screen for the switch.
        foreach (SceneObject o in _host.Engine.Objects)
            if (o.Name is MenuScene.TitleColumnName or SettingsScreen.PanelName) o.SetActive(true);
        Frames(10);
        _controller = LocalisationController.instance!;
        for (int i = 0; i < 4; i++) Switch();
        Frames(30);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "menu and settings, idle frame")]
    public void Idle() => _host.Engine.RunFrame(FrameStep);

    [Benchmark(Description = "switch language and draw the frame")]
    public void Switch()
    {
        _controller.SetLocalisation(_next);
        _next = _next == Language.English ? Language.Vessari : Language.English;
        _host.Engine.RunFrame(FrameStep);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _host.Engine.RunFrame(FrameStep);
    }

    // English's texts, a third longer and accented, placeholders kept.
    private void WriteLengthened(Language language, bool app)
    {
        string english = File.ReadAllText(Path.Combine(_content, "Localisation", "English" + (app ? "_APP" : "") + ".json"));
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(english)!;
        var lengthened = new Dictionary<string, string>();
        foreach ((string key, string text) in texts)
        {
            var b = new StringBuilder();
            foreach (char c in text) b.Append(c switch { 'a' => 'á', 'e' => 'ê', 'o' => 'ö', 'u' => 'ü', _ => c });
            b.Append(" ·").Append(new string('ẽ', Math.Max(1, text.Length / 3)));
            lengthened[key] = b.ToString();
        }
        File.WriteAllText(Path.Combine(_content, "Localisation", language + (app ? "_APP" : "") + ".json"), JsonSerializer.Serialize(lengthened));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Releases the host when BenchmarkDotNet or a caller is done with the class.</summary>
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
