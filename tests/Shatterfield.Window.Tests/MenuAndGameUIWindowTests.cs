/*
 * Drives the game from its start scene with input scripts and checks what the player would see by
 * comparing the F12 screenshots taken along the way. Play runs the game once, rejects a failed
 * exit, logged errors or a wrong number of screenshots, and returns the pictures in the order they
 * were taken. Each test names them by position, so a script's F12 presses and the indexes used
 * here must change together. Differ then tells whether a region changed between two pictures,
 * IsOrange whether a control is marked, and the log confirms the order of scenes and worlds.
 */
using Xunit.Abstractions;

namespace Shatterfield.Window.Tests;

/// <summary>
/// The executable from its start on the menu into the game and back, played by scripted mouse, touch and keys
/// in a real window; F12 screenshots along the way are compared region by region.
/// </summary>
public sealed class MenuAndGameUIWindowTests : IDisposable
{
    /// <summary>
    /// Applies to the single game process of each test; GameRun kills it and fails the test when
    /// the time is up.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(180);

    // Where things sit in the 1280 x 720 window (the 1920 x 1080 layouts at two thirds), y down from the top.
    private static readonly PixelRegion PlayButton = new(500, 288, 780, 352);
    private static readonly PixelRegion Title = new(350, 120, 930, 200);
    private static readonly PixelRegion PaletteWindow = new(16, 568, 296, 632);
    /// <summary>
    /// Lies inside PaletteWindow, so it shows the toggle only in pictures where the palette is
    /// open.
    /// </summary>
    private static readonly PixelRegion MeteorToggle = new(18, 570, 78, 630);
    private static readonly PixelRegion Crater = new(730, 290, 790, 360);
    private static readonly PixelRegion SoundAndMenuButtons = new(64, 8, 168, 56);
    /// <summary>
    /// Starts at x 64, to the right of HideButton's edge at 52, so these buttons can be required to
    /// vanish while the hide button stays.
    /// </summary>
    private static readonly PixelRegion HideButton = new(12, 12, 52, 52);
    private static readonly PixelRegion World = new(400, 160, 880, 560);
    private static readonly PixelRegion FirstWorldButton = new(1212, 156, 1268, 212);
    /// <summary>
    /// Same size as the first world's button and 72 pixels lower, which is 108 in the 1920 x 1080
    /// layout.
    /// </summary>
    private static readonly PixelRegion SecondWorldButton = new(1212, 228, 1268, 284);

    /// <summary>
    /// Each test case, including each script of the theory, gets a new instance and so a new
    /// pictures folder; F12Screenshots therefore counts only that case's pictures.
    /// </summary>
    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public MenuAndGameUIWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("menu-game-and-back.json")]
    [InlineData("menu-game-and-back-by-touch.json")]
    public void By_mouse_or_finger_Play_fades_into_the_game_where_the_palette_weapon_hide_UI_and_world_buttons_work_and_Menu_leads_back(string script)
    {
        Screenshot[] shots = Play(script, 1160, count: 9);
        Screenshot menu = shots[0], closing = shots[1], game = shots[2], paletteOpen = shots[3], meteorUsed = shots[4], hidden = shots[5], shownAgain = shots[6], otherWorld = shots[7], menuAgain = shots[8];

        Assert.True(Differ(menu, closing, PlayButton) > 4, "the cover starts closing over the menu once Play is clicked");
        Assert.True(Differ(closing, game, PixelRegion.Window) > 4, "the cover has opened on the game");
        Assert.True(Differ(menu, game, Title) > 20, "the game replaced the menu");

        Assert.True(Differ(game, paletteOpen, PaletteWindow) > 12, "the palette window opened above its button");
        Assert.False(IsOrange(paletteOpen.MeanColour(MeteorToggle)), "no weapon is chosen before the meteor is clicked");
        Assert.True(IsOrange(meteorUsed.MeanColour(MeteorToggle)), "the meteor's toggle shows it chosen");
        Assert.True(Differ(paletteOpen, meteorUsed, Crater) > 4, "the meteor left its mark where the drag aimed it");

        // Kept as the yardstick for the palette's return below: if hiding changed the region by
        // 30, the picture after the second press must be within 15 of the one before hiding. An
        // exact match is not asked for.
        double hiddenChange = Differ(meteorUsed, hidden, PaletteWindow);
        Assert.True(hiddenChange > 12, "hiding the UI took the palette away");
        Assert.True(Differ(meteorUsed, hidden, SoundAndMenuButtons) > 12, "hiding the UI took the sound and menu buttons away");
        Assert.True(IsOrange(hidden.MeanColour(HideButton)), "the hide button stays, marked as pressed");
        Assert.True(Differ(meteorUsed, shownAgain, PaletteWindow) < hiddenChange / 2, "a second press brought the palette back");

        Assert.True(IsOrange(shownAgain.MeanColour(FirstWorldButton)), "the world shown first has its button marked");
        Assert.True(Differ(shownAgain, otherWorld, World) > 12, "the second world button showed another world");
        Assert.True(IsOrange(otherWorld.MeanColour(SecondWorldButton)), "the mark moved to the second world's button");
        Assert.False(IsOrange(otherWorld.MeanColour(FirstWorldButton)), "the first world's button lost its mark");

        // Here a small difference is the pass, over the whole window, so a menu that came back
        // with a visibly different state would fail.
        Assert.True(Differ(menu, menuAgain, PixelRegion.Window) < 3, "the menu button led back to the same menu");
        AssertSceneOrder("Game", "Menu");
        // Only two names may appear, so a world shown again or a third one shown during the script
        // fails the test.
        AssertLoggedInOrder("World \"{0}\" is shown.", "Star System", "Frost Reach");
    }

    [Fact]
    public void By_keyboard_Tab_and_Enter_start_the_game_and_Escape_goes_back_to_the_menu()
    {
        Screenshot[] shots = Play("menu-by-keyboard.json", 640, count: 4);
        Screenshot menu = shots[0], playSelected = shots[1], game = shots[2], menuAgain = shots[3];

        // This picture is the reference for the next check: without it, a Play button that is
        // orange from the start would pass as selected by Tab.
        Assert.False(IsOrange(menu.MeanColour(PlayButton)), "nothing is selected before a key is pressed");
        Assert.True(IsOrange(playSelected.MeanColour(PlayButton)), "Tab selected Play");
        Assert.True(Differ(menu, game, Title) > 20, "Enter started the game");
        Assert.True(Differ(game, menuAgain, Title) > 20, "Escape left the game");
        Assert.False(IsOrange(menuAgain.MeanColour(PlayButton)), "the menu opens again with nothing selected");
        AssertSceneOrder("Game", "Menu");
    }

    /// <summary>Runs the executable from its start scene with the script and returns the F12 screenshots in order.</summary>
    private Screenshot[] Play(string scriptName, int frames, int count)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", scriptName);
        // No --scene is given, so the game opens where it would for a player.
        _run.RunInWindow(Generous, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", script);
        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        string[] errors = File.ReadAllLines(_run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{_run.Describe()}");
        IReadOnlyList<string> files = _run.F12Screenshots();
        // Callers index the array up to count - 1, so a missing picture has to fail here with the
        // run's description, and an extra one would shift the meaning of those after it.
        Assert.True(files.Count == count, $"F12 wrote {files.Count} screenshots instead of {count}.\n{_run.Describe()}");
        // Reads the pictures at once, before Dispose deletes the folder that holds them.
        return files.Select(Screenshot.Read).ToArray();
    }

    /// <summary>
    /// Writes the measured value to the test output even when the check passes, which helps in
    /// choosing or adjusting the thresholds.
    /// </summary>
    private double Differ(Screenshot a, Screenshot b, PixelRegion region)
    {
        double difference = Screenshot.Difference(a, b, region);
        _output.WriteLine($"difference over {region}: {difference:0.00}");
        return difference;
    }

    // The palette's selected colour is a warm orange; the UI's resting colours and space are blue-grey.
    private bool IsOrange((double R, double G, double B) colour)
    {
        _output.WriteLine($"mean colour {colour.R:0} {colour.G:0} {colour.B:0}");
        // Red must be strong and well ahead of blue, with green between the two or above. A mean
        // of (200, 130, 60) passes; white (255, 255, 255) fails because red does not exceed blue
        // by more than 80.
        return colour.R > 140 && colour.R > colour.B + 80 && colour.G > colour.B;
    }

    /// <summary>
    /// The comparison is exact, so the list holds every scene the log reports as active during the
    /// run.
    /// </summary>
    private void AssertSceneOrder(params string[] scenes) => AssertLoggedInOrder("Scene \"{0}\" is active.", scenes);

    /// <summary>The log's info lines of one pattern name exactly these, in this order.</summary>
    private void AssertLoggedInOrder(string pattern, params string[] names)
    {
        // The pattern needs one {0}, since the text on either side becomes head and tail. For the
        // scene pattern, the line [info] Scene "Game" is active. is cut down to Game.
        string[] parts = pattern.Split("{0}");
        string head = "[info] " + parts[0], tail = parts[1];
        string[] logged = File.ReadAllLines(_run.LogFile)
            .Where(line => line.StartsWith(head, StringComparison.Ordinal) && line.EndsWith(tail, StringComparison.Ordinal))
            .Select(line => line[head.Length..^tail.Length])
            .ToArray();
        // Compares length, order and repeats: Game, Menu, Game does not match Game, Menu.
        Assert.True(logged.SequenceEqual(names), $"The log names [{string.Join(", ", logged)}] for \"{pattern}\", not [{string.Join(", ", names)}].\n{_run.Describe()}");
    }
}
