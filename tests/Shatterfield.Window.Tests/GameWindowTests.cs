/*
 * Plays the built game in child processes and judges each run by its exit code, its log, its last
 * screenshot and, where a script hits the world, the counts in its stats file. The two scripted
 * tests first take a baseline through UntouchedCounts, a headless run of the same scene for the
 * same number of frames, and then compare the windowed run with it. AssertCleanRunWithPicture runs
 * before those counts are read, so a failed run is reported with its output and log instead of a
 * missing stats file.
 */
namespace Shatterfield.Window.Tests;

public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// Limits one child process, not a whole test: GameRun kills the game and fails the test once
    /// it is exceeded, and a test with a baseline makes two runs.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's folder,
    /// log or stats.
    /// </summary>
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_engine_scene_plays_240_frames_in_a_window_and_leaves_a_screenshot_of_its_last_frame()
    {
        string shot = Path.Combine(_run.Folder, "shot.png");

        _run.RunInWindow(Generous, "--scene", "Engine", "--frames", "240", "--screenshot", shot);
        AssertCleanRunWithPicture(shot);
    }

    /// <summary>Five craters along the rocky planet's rim, then a right click that shatters it into pieces.</summary>
    [Fact]
    public void Scripted_craters_and_a_shatter_on_the_planet_play_in_a_window()
    {
        string shot = Path.Combine(_run.Folder, "planets.png");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "craters-and-shatter.json");
        string stats = Path.Combine(_run.Folder, "planets.json");
        WorldCounts untouched = UntouchedCounts("Planets", 480);

        _run.RunInWindow(Generous, "--scene", "Planets", "--frames", "480", "--input-script", script, "--screenshot", shot, "--stats", stats);
        AssertCleanRunWithPicture(shot);

        WorldCounts hit = WorldCounts.Read(stats);
        // With 10000 points untouched, 9499 or fewer must remain; the margin keeps a small
        // difference between the two runs from passing as craters.
        Assert.True(hit.SolidPoints < untouched.SolidPoints - 500,
            $"The craters left {hit.SolidPoints} solid grid points; the untouched planets hold {untouched.SolidPoints}.\n{_run.Describe()}");
        // The baseline has to be exactly 0, or pieces that exist without any hit could meet the
        // minimum of 4.
        Assert.True(untouched.ShatteredPieces == 0 && hit.ShatteredPieces >= 4,
            $"The shatter left {hit.ShatteredPieces} pieces on the shattered bodies' layer (untouched: {untouched.ShatteredPieces}).\n{_run.Describe()}");
    }

    /// <summary>The game scene: 1 and a drag fire a meteor into the rocky planet, then 2 lays a charge on it and E sets it off.</summary>
    [Fact]
    public void A_scripted_meteor_and_charge_wreck_the_planet_in_the_game_scene_in_a_window()
    {
        string shot = Path.Combine(_run.Folder, "game.png");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "meteor-and-charge.json");
        string stats = Path.Combine(_run.Folder, "game.json");
        WorldCounts untouched = UntouchedCounts("Game", 400);

        _run.RunInWindow(Generous, "--scene", "Game", "--frames", "400", "--input-script", script, "--screenshot", shot, "--stats", stats);
        AssertCleanRunWithPicture(shot);

        // A meteor crater and a charge's blast take a few hundred grid points out of the planet.
        WorldCounts hit = WorldCounts.Read(stats);
        Assert.True(hit.SolidPoints < untouched.SolidPoints - 200,
            $"The meteor and the charge left {hit.SolidPoints} solid grid points; the untouched world holds {untouched.SolidPoints}.\n{_run.Describe()}");
    }

    /// <summary>The same scene and frames headless with no input: what the world holds when nothing hits it.</summary>
    private static WorldCounts UntouchedCounts(string scene, int frames)
    {
        // A run of its own keeps the baseline's log and stats apart from those of _run. Its folder
        // is deleted on return, by which time Read has already taken the counts out of the file.
        using var quiet = new GameRun();
        string stats = Path.Combine(quiet.Folder, "untouched.json");
        quiet.RunWithoutDisplay(Generous, "--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", stats);
        Assert.True(quiet.ExitCode == 0, $"The untouched headless run exited with {quiet.ExitCode}.\n{quiet.Describe()}");
        return WorldCounts.Read(stats);
    }

    private readonly record struct WorldCounts(int SolidPoints, int ShatteredPieces)
    {
        /// <summary>Layer 11 holds the pieces broken off a shattering body.</summary>
        public static WorldCounts Read(string statsPath)
        {
            using var record = System.Text.Json.JsonDocument.Parse(File.ReadAllText(statsPath));
            var root = record.RootElement;
            // A layer without an entry counts as 0 pieces, while a missing bodies_by_layer or
            // voxel_solid_points throws.
            int shattered = root.GetProperty("bodies_by_layer").TryGetProperty("11", out var layer) ? layer.GetInt32() : 0;
            return new WorldCounts(root.GetProperty("voxel_solid_points").GetInt32(), shattered);
        }
    }

    private void AssertCleanRunWithPicture(string shot)
    {
        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        // Checked before the log is read, so a missing log fails with the run's description and
        // not with a bare file exception.
        Assert.True(File.Exists(_run.LogFile), $"The game wrote no log at '{_run.LogFile}'.\n{_run.Describe()}");
        string[] errors = File.ReadAllLines(_run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{_run.Describe()}");

        var screenshot = Screenshot.Read(shot);
        Assert.True(screenshot.Width == 1280 && screenshot.Height == 720,
            $"The screenshot is {screenshot.Width}x{screenshot.Height}, not the default window size 1280x720.");
        // The grid takes 64 x 36 = 2304 samples; a frame cleared to one colour would yield 1
        // distinct colour, far below the 64 required.
        int colours = screenshot.DistinctColours(64, 36);
        Assert.True(colours >= 64, $"The screenshot holds only {colours} distinct colours over a 64x36 grid of samples; the frame looks blank.\n{_run.Describe()}");
    }
}
