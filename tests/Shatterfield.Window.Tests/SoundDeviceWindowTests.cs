namespace Shatterfield.Window.Tests;

/// <summary>The game in a window with and without a sound card: the console stays the game's own, and the sound switch shows which it is.</summary>
public sealed class SoundDeviceWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(180);

    // The game's top-left sound switch in the 1280 x 720 window, y down from the top.
    private static readonly PixelRegion SoundButton = new(64, 8, 112, 56);

    private readonly GameRun _withCard = new();
    private readonly GameRun _withoutCard = new();

    public void Dispose()
    {
        _withCard.Dispose();
        _withoutCard.Dispose();
    }

    private static Screenshot Run(GameRun run)
    {
        string shot = Path.Combine(run.Folder, "game.png");
        run.RunInWindow(Generous, "--scene", "Game", "--frames", "90", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Describe());
        return Screenshot.Read(shot);
    }

    [Fact]
    public void Without_a_sound_card_the_window_library_speaks_only_through_our_log_and_the_sound_switch_shows_it()
    {
        _withoutCard.TakeAwayTheSoundCard();
        Screenshot without = Run(_withoutCard);
        Screenshot with = Run(_withCard);

        string output = _withoutCard.Output;
        Assert.DoesNotContain("ALSA lib", output);
        // raylib's own console lines start with their level in capitals.
        Assert.DoesNotContain(output.Split('\n'), line => line.StartsWith("WARNING:", StringComparison.Ordinal) || line.StartsWith("INFO:", StringComparison.Ordinal));
        Assert.Contains("[warning] raylib: AUDIO:", _withoutCard.LogText);
        Assert.Contains("no audio device could be opened", _withoutCard.LogText);
        Assert.Contains("playing through the audio device", _withCard.LogText);
        Assert.DoesNotContain(_withCard.Output.Split('\n'), line => line.StartsWith("WARNING:", StringComparison.Ordinal));

        Assert.True(Screenshot.Difference(with, without, SoundButton) > 4, "the sound switch looks the same with and without a sound device");
    }
}
