/*
 * Starts the game through a GameRun with chosen arguments and judges it by what can be seen from
 * outside: its exit code, its output, its log and the files it writes. Each test prepares files,
 * environment or a listener first, makes one run, and only then reads the results. The expected
 * codes form a scheme: 0 for a finished run, 2 for a command line or input script refused at
 * start, and 1 for a display that cannot be used or an output that fails at the end. Failure
 * messages carry the run's own description, so a failed case can be understood without repeating
 * it.
 */
namespace Shatterfield.Window.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each data row, so no case sees
    /// the exit code or output of another, and Dispose runs after each one.
    /// </summary>
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_headless_run_of_30_frames_needs_no_display_and_exits_cleanly()
    {
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--frames", "30");

        Assert.True(_run.ExitCode == 0, $"The headless run exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        // A run that wrote no log file counts as a run without errors. Only a line that begins
        // with the prefix is an error; one that mentions it further on is not.
        Assert.DoesNotContain(File.Exists(_run.LogFile) ? File.ReadAllLines(_run.LogFile) : [], line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// xUnit gathers a row's values into the params array, so rows of one and of two arguments fit
    /// the same method.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    public void A_command_line_the_game_does_not_understand_exits_2_with_its_usage(params string[] arguments)
    {
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), arguments);

        Assert.True(_run.ExitCode == 2, $"'{string.Join(' ', arguments)}' exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        Assert.Contains("usage", _run.Output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Arguments in the run's folder (the folder the game is started in); "{pipe}" is made a named pipe first.</summary>
    public static TheoryData<string, string[]> OutputsThatCannotBeWritten => new()
    {
        { "an empty statistics path", ["--stats", ""] },
        { "an empty screenshot path", ["--screenshot", ""] },
        { "a folder that does not exist", ["--stats", "missing/stats.json"] },
        { "a folder, not a file", ["--stats", "."] },
        { "a path ending in a slash", ["--screenshot", "shots/"] },
        { "a file inside a file", ["--screenshot", "script.json/shot.png"] },
        { "a folder that takes no new files", ["--stats", "/proc/stats.json"] },
        { "a named pipe", ["--stats", "pipe"] },
    };

    /// <summary>
    /// In each row output[0] is the option and output[1] its path, while the leading text serves
    /// only the failure message. The files made below turn a row's path into the case it describes,
    /// so they must exist before the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutputsThatCannotBeWritten))]
    public void An_output_that_cannot_be_written_is_refused_with_the_usage_before_the_first_frame(string why, string[] output)
    {
        // Needed as an ordinary file, so that "script.json/shot.png" leads through something that
        // is not a folder. It is not passed as an input script here.
        _run.WriteFile("script.json", "[]");
        // With the folder present, "shots/" is refused for naming a folder and not for a missing
        // one.
        Directory.CreateDirectory(Path.Combine(_run.Folder, "shots"));
        // Opening a named pipe for writing normally blocks until a reader appears, and this one
        // has none, so a game that simply opened its output to test it would hang here.
        if (output[1] == "pipe") MakePipe(Path.Combine(_run.Folder, "pipe"));

        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), ["--headless", "--frames", "600", .. output]);

        Assert.True(_run.ExitCode == 2, $"{why}: exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        // The message has to name the option at fault, not just print the usage.
        Assert.Contains(output[0], _run.Output, StringComparison.Ordinal);
        Assert.Contains("usage", _run.Output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("stopping after", _run.Output, StringComparison.Ordinal);
        // .NET begins the lines of a stack trace this way, so their absence shows that the refusal
        // is a message and not an exception dump.
        Assert.DoesNotContain("   at ", _run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// With false, the check must not leave a new stats.json behind; with true, it must not
    /// truncate or replace the one that is there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Checking_that_an_output_can_be_written_leaves_nothing_behind(bool alreadyThere)
    {
        string stats = Path.Combine(_run.Folder, "stats.json");
        if (alreadyThere) File.WriteAllText(stats, "last week's figures");
        // Files only: the run's harness makes its home and data folders as it starts the game.
        string[] before = Directory.GetFiles(_run.Folder).Order(StringComparer.Ordinal).ToArray();

        // The statistics path is good and checked first; the screenshot's missing folder then stops the run.
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--stats", "stats.json", "--screenshot", "missing/shot.png");

        Assert.True(_run.ExitCode == 2, $"exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        // GetFiles promises no order, so both lists are sorted before they are compared. This
        // covers names only; the next check covers the content.
        Assert.Equal(before, Directory.GetFiles(_run.Folder).Order(StringComparer.Ordinal).ToArray());
        if (alreadyThere) Assert.Equal("last week's figures", File.ReadAllText(stats));
    }

    [Fact]
    public void Statistics_that_cannot_be_written_at_the_end_are_reported_in_one_line_and_exit_1()
    {
        // /dev/full takes the open as any device does and then refuses every byte, as a full disk would.
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--stats", "/dev/full");

        // The code is 1 and not 2 because the path passes the check at start, and the failure
        // comes only when the figures are written after the last frame.
        Assert.True(_run.ExitCode == 1, $"exited with {_run.ExitCode} instead of 1.\n{_run.Describe()}");
        // Assert.Single fails on no match as well as on several, and returns the one line found,
        // so the path is looked for in the reason itself and not just somewhere in the output.
        string reason = Assert.Single(_run.Output.Split('\n'), line => line.StartsWith("Shatterfield:", StringComparison.Ordinal));
        Assert.Contains("/dev/full", reason, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", _run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_exit_code_2_and_the_names_of_the_scenes()
    {
        // "Gmae" does not contain "Game", so a message that only repeats the wrong name cannot
        // satisfy the search for the real one below.
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--scene", "Gmae");

        Assert.True(_run.ExitCode == 2, $"exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        foreach (string scene in new[] { "Menu", "Game", "Planets", "Engine" }) Assert.Contains(scene, _run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("stopping after", _run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Relative_paths_are_taken_from_the_folder_the_game_was_started_in_though_it_moves_its_working_directory()
    {
        // The script, screenshot, statistics and settings paths are all relative in this run, so
        // each is a separate check of the folder they are resolved from.
        _run.WriteFile("script.json", """[{"frame": 10, "type": "key_down", "key": "1"}, {"frame": 11, "type": "key_up", "key": "1"}]""");
        // The folder must be there first: a statistics path in a missing folder is refused with
        // exit code 2.
        Directory.CreateDirectory(Path.Combine(_run.Folder, "out"));
        _run.EnvironmentOverrides["SHATTERFIELD_CONFIG_DIR"] = "settings-here";

        // The menu stores the volumes it applies, so the settings file is written at the end of the run.
        _run.RunInWindow(TimeSpan.FromMinutes(3), "--scene", "Menu", "--frames", "90", "--input-script", "script.json",
            "--screenshot", "shot.png", "--stats", Path.Combine("out", "stats.json"));

        Assert.True(_run.ExitCode == 0, $"exited with {_run.ExitCode}.\n{_run.Describe()}");
        Assert.True(File.Exists(Path.Combine(_run.Folder, "settings-here", "settings.json")), $"no settings in the folder named from the launch folder.\n{_run.Describe()}");
        Screenshot shot = Screenshot.Read(Path.Combine(_run.Folder, "shot.png"));
        Assert.True(shot.Width > 0 && shot.Height > 0);
        using var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.Folder, "out", "stats.json")));
        Assert.Equal(90, stats.RootElement.GetProperty("frames").GetInt32());
        // The scratch folder the working directory moved to is emptied at the next start: nothing asked for may be there.
        string scratch = Path.Combine(_run.StateFolder, "shatterfield", "native-captures");
        // Listing a folder that does not exist throws, so a missing scratch folder is treated as
        // an empty one.
        Assert.Empty(Directory.Exists(scratch) ? Directory.GetFileSystemEntries(scratch) : []);
    }

    [Theory]
    [InlineData(StrayDisplayBehaviour.HangsUp)]
    [InlineData(StrayDisplayBehaviour.AnswersLikeAWebServer)]
    [InlineData(StrayDisplayBehaviour.StaysSilent)]
    public void A_display_that_answers_but_is_no_x_server_that_lets_the_game_in_ends_in_exit_1_with_one_line(StrayDisplayBehaviour behaviour)
    {
        // Opened before the run because the game is given its display name, and kept open until
        // the test ends.
        using var listener = new StrayDisplayListener(behaviour);

        _run.RunWithDisplay(listener.Display, TimeSpan.FromSeconds(90), "--frames", "5");

        Assert.True(_run.ExitCode == 1, $"{behaviour} on {listener.Display}: exited with {_run.ExitCode} instead of 1.\n{_run.Describe()}");
        // A display that nobody answers also ends in exit code 1, so without this check the test
        // could pass without the listener playing any part.
        Assert.True(listener.Connections > 0, "the game never reached the listener, so the test showed nothing");
        string reason = Assert.Single(_run.Output.Split('\n'), line => line.StartsWith("Shatterfield:", StringComparison.Ordinal));
        Assert.Contains("no display", reason, StringComparison.Ordinal);
        Assert.Contains(listener.Display, reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The null row passes no display name at all; the other passes a name at which no server is
    /// expected to answer. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void Without_a_reachable_display_the_game_says_so_in_one_line_and_exits_1(string? display)
    {
        _run.RunWithDisplay(display, TimeSpan.FromSeconds(60), "--frames", "5");

        Assert.True(_run.ExitCode == 1, $"exited with {_run.ExitCode} instead of 1.\n{_run.Describe()}");
        Assert.Contains("Shatterfield: no display", _run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_input_script_is_refused_at_start_with_the_event_and_exit_code_2()
    {
        // Events are counted from zero: the key press is event 0 and is valid, the unknown type
        // "jump" is event 1, although its frame is 2.
        string script = _run.WriteFile("script.json", """[{"frame": 1, "type": "key_down", "key": "1"}, {"frame": 2, "type": "jump"}]""");
        // No frame count is given, so it is the refusal that has to end this run.
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--input-script", script);

        Assert.True(_run.ExitCode == 2, $"exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        Assert.Contains("event 1", _run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_writes_its_statistics_with_every_figure()
    {
        // Press and release fall at frames 70 and 72, inside the 90 frames of the run, so both are
        // played before the statistics are written.
        string script = _run.WriteFile("script.json", """[{"frame": 70, "type": "pointer_down", "x": 640, "y": 360}, {"frame": 72, "type": "pointer_up", "x": 640, "y": 360}]""");
        string stats = Path.Combine(_run.Folder, "stats.json");
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--scene", "Game", "--frames", "90", "--seed", "3", "--input-script", script, "--stats", stats);

        Assert.True(_run.ExitCode == 0, $"exited with {_run.ExitCode}.\n{_run.Describe()}");
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = document.RootElement;
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        // Three timings with three figures each make nine values. GetProperty throws on a missing
        // name, so a bound as loose as zero still proves that the figure was written.
        foreach (string timing in new[] { "update_ms", "physics_ms", "render_ms" })
            foreach (string figure in new[] { "p50", "p99", "max" })
                Assert.True(root.GetProperty(timing).GetProperty(figure).GetDouble() >= 0);
        Assert.True(root.GetProperty("alloc_bytes_per_frame").TryGetProperty("mean", out _));
        Assert.True(root.GetProperty("objects").GetInt32() > 0);
        Assert.True(root.GetProperty("bodies").GetInt32() > 0);
        Assert.True(root.GetProperty("objects_by_tag").EnumerateObject().Any());
        Assert.True(root.GetProperty("bodies_by_layer").EnumerateObject().Any());
        // Headless runs still hand every drawn mesh and texture to the null renderer, so the live copies count.
        Assert.True(root.GetProperty("gpu_meshes").GetInt32() > 0);
        Assert.True(root.GetProperty("gpu_textures").GetInt32() > 0);
        // The game scene's music fades in over the first second; silence would read -120.
        double peak = root.GetProperty("audio_peak_dbfs").GetDouble();
        Assert.InRange(peak, -119.0, -0.3);
        // The RMS level of a signal cannot exceed its peak, so the measured peak serves as the
        // upper bound.
        Assert.InRange(root.GetProperty("audio_rms_dbfs").GetDouble(), -120.0, peak);
        // The limiter only ever turns the mix down.
        Assert.True(root.GetProperty("audio_peak_before_limiter_dbfs").GetDouble() >= peak - 0.01);
        // The first ship comes through a gate a little over a second in.
        Assert.True(root.GetProperty("gate_arrivals").GetInt32() >= 1);
        // Zero is a valid count for departures and losses in so short a run; what is tested is
        // that the figures are present and not negative.
        Assert.True(root.GetProperty("gate_departures").GetInt32() >= 0);
        Assert.True(root.GetProperty("ships_destroyed").GetInt32() >= 0);
        // The keys must be whole faction numbers and the counts positive, so a faction without
        // ships may not be listed with 0. An empty object passes.
        Assert.All(root.GetProperty("ships_by_faction").EnumerateObject(), p => Assert.True(int.TryParse(p.Name, out _) && p.Value.GetInt32() > 0, p.ToString()));
        System.Text.Json.JsonElement camera = root.GetProperty("camera");
        Assert.True(camera.GetProperty("size").GetDouble() > 0);
        // The camera may stand anywhere, so its coordinates are checked for presence and not for
        // value.
        Assert.True(camera.TryGetProperty("x", out _) && camera.TryGetProperty("y", out _));
    }

    /// <summary>
    /// Relies on the system's mkfifo program. ExitCode can be read only once the process has ended,
    /// hence the wait, and a failure stops the test before the game runs with an ordinary path in
    /// place of the pipe.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path} failed");
    }
}
