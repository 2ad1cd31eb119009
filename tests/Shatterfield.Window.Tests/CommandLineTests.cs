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
}
