namespace Shatterfield.Window.Tests;

public sealed class GameWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_engine_scene_plays_240_frames_in_a_window_and_leaves_a_screenshot_of_its_last_frame()
    {
        string shot = Path.Combine(_run.Folder, "shot.png");

        _run.RunInWindow(Generous, "--scene", "Engine", "--frames", "240", "--screenshot", shot);
        AssertCleanRunWithPicture(shot);
    }

    /// <summary>Five craters along the rocky planet's rim, then a right click that shatters it; the last frame shows the pieces.</summary>
    [Fact]
    public void Scripted_craters_and_a_shatter_on_the_planet_play_in_a_window()
    {
        string shot = Path.Combine(_run.Folder, "planets.png");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "craters-and-shatter.json");

        _run.RunInWindow(Generous, "--scene", "Planets", "--frames", "480", "--input-script", script, "--screenshot", shot);
        AssertCleanRunWithPicture(shot);
    }

    /// <summary>The game scene: 1 and a drag fire a meteor into the rocky planet, then 2 lays a charge on it and E sets it off.</summary>
    [Fact]
    public void A_scripted_meteor_and_charge_wreck_the_planet_in_the_game_scene_in_a_window()
    {
        string shot = Path.Combine(_run.Folder, "game.png");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "meteor-and-charge.json");

        _run.RunInWindow(Generous, "--scene", "Game", "--frames", "400", "--input-script", script, "--screenshot", shot);
        AssertCleanRunWithPicture(shot);
    }

    private void AssertCleanRunWithPicture(string shot)
    {
        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        Assert.True(File.Exists(_run.LogFile), $"The game wrote no log at '{_run.LogFile}'.\n{_run.Describe()}");
        string[] errors = File.ReadAllLines(_run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{_run.Describe()}");

        var screenshot = Screenshot.Read(shot);
        Assert.True(screenshot.Width == 1280 && screenshot.Height == 720,
            $"The screenshot is {screenshot.Width}x{screenshot.Height}, not the default window size 1280x720.");
        int colours = screenshot.DistinctColours(64, 36);
        Assert.True(colours >= 64, $"The screenshot holds only {colours} distinct colours over a 64x36 grid of samples; the frame looks blank.\n{_run.Describe()}");
    }
}
