/*
 * Checks that a planet painted with the mouse survives a restart of the game. Play runs the
 * executable with an input script, fails on a non-zero exit code or a logged error, and hands back
 * the final picture. The test calls it three times on one GameRun, for an empty canvas, a painted
 * one and a loaded one, so the order matters: the third run depends on what the second saved.
 */
namespace Shatterfield.Window.Tests;

/// <summary>A planet painted with the mouse, saved in the first slot, and found there again by the next run.</summary>
public sealed class PaintedPlanetSlotWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);
    private static readonly PixelRegion Canvas = new(440, 240, 840, 480);

    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    private Screenshot Play(string script, string shotName)
    {
        string shot = Path.Combine(_run.Folder, shotName);
        _run.RunInWindow(Generous, "--scene", "Game", "--frames", "330", "--input-script", Script(script), "--screenshot", shot);
        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode}.\n{_run.Describe()}");
        // Checked on top of the exit code, because a run can log an error and still exit with 0.
        string[] errors = File.ReadAllLines(_run.LogFile).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged errors: {string.Join("; ", errors)}\n{_run.Describe()}");
        return Screenshot.Read(shot);
    }

    [Fact]
    public void A_painting_saved_in_the_first_slot_loads_back_after_a_restart()
    {
        Screenshot empty = Play("open-creation-world.json", "empty.png");

        Screenshot painted = Play("paint-and-save-slot.json", "painted.png");
        Assert.Contains("is saved in slot 1", _run.LogText, StringComparison.Ordinal);
        string settings = File.ReadAllText(Path.Combine(_run.ConfigFolder, "settings.json"));
        Assert.Contains("CustomPlanetSaveSlot0", settings, StringComparison.Ordinal);
        Assert.Contains("CustomPlanetScreenShotSaveSlot0", settings, StringComparison.Ordinal);
        // The mean channel difference over 400 x 240 pixels becomes the yardstick for the loaded
        // picture below.
        double paintedChange = Screenshot.Difference(empty, painted, Canvas);
        Assert.True(paintedChange > 4, $"the brush left no mark on the canvas ({paintedChange:F2})");

        Screenshot loaded = Play("load-slot.json", "loaded.png");
        Assert.DoesNotContain("Failed to LoadCustomPlanet", _run.LogText, StringComparison.Ordinal);
        // With a paintedChange of 10, the loaded canvas must differ from the empty one by more
        // than 5 and from the painted one by less than 5.
        Assert.True(Screenshot.Difference(empty, loaded, Canvas) > paintedChange / 2, "the loaded slot put the painting back on the empty canvas");
        Assert.True(Screenshot.Difference(painted, loaded, Canvas) < paintedChange / 2, "the loaded painting looks like the one saved");
    }
}
