namespace Shatterfield.Window.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_headless_run_of_30_frames_needs_no_display_and_exits_cleanly()
    {
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--frames", "30");

        Assert.True(_run.ExitCode == 0, $"The headless run exited with {_run.ExitCode} instead of 0.\n{_run.Describe()}");
        Assert.DoesNotContain(File.Exists(_run.LogFile) ? File.ReadAllLines(_run.LogFile) : [], line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    public void A_command_line_the_game_does_not_understand_exits_2_with_its_usage(params string[] arguments)
    {
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), arguments);

        Assert.True(_run.ExitCode == 2, $"'{string.Join(' ', arguments)}' exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        Assert.Contains("usage", _run.Output, StringComparison.OrdinalIgnoreCase);
    }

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
        string script = _run.WriteFile("script.json", """[{"frame": 1, "type": "key_down", "key": "1"}, {"frame": 2, "type": "jump"}]""");
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--input-script", script);

        Assert.True(_run.ExitCode == 2, $"exited with {_run.ExitCode} instead of 2.\n{_run.Describe()}");
        Assert.Contains("event 1", _run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_writes_its_statistics_with_every_figure()
    {
        string script = _run.WriteFile("script.json", """[{"frame": 70, "type": "pointer_down", "x": 640, "y": 360}, {"frame": 72, "type": "pointer_up", "x": 640, "y": 360}]""");
        string stats = Path.Combine(_run.Folder, "stats.json");
        _run.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--headless", "--scene", "Game", "--frames", "90", "--seed", "3", "--input-script", script, "--stats", stats);

        Assert.True(_run.ExitCode == 0, $"exited with {_run.ExitCode}.\n{_run.Describe()}");
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = document.RootElement;
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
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
        Assert.InRange(root.GetProperty("audio_peak_dbfs").GetDouble(), -119.0, 0.0);
        Assert.InRange(root.GetProperty("audio_rms_dbfs").GetDouble(), -120.0, root.GetProperty("audio_peak_dbfs").GetDouble());
    }
}
