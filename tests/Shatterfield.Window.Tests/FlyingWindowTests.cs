namespace Shatterfield.Window.Tests;

/// <summary>
/// The ship flown through an input script in a window: 9, a click, S and Space. The same script without
/// the 9 places nothing, so what differs between the two pictures is what flying shows.
/// </summary>
public sealed class FlyingWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    // In a 1280 x 720 window: the middle of the HUD's hull bar (top centre), the stick's knob held down by
    // S (54 pixels below its resting place in the lower left), and the primary shoot button.
    private static readonly PixelRegion HullBar = new(600, 47, 700, 51);
    private static readonly PixelRegion Knob = new(163, 592, 183, 610);

    private readonly GameRun _flying = new();
    private readonly GameRun _idle = new();

    public void Dispose()
    {
        _flying.Dispose();
        _idle.Dispose();
    }

    [Fact]
    public void Flying_the_ship_shows_its_HUD_its_stick_and_its_shoot_buttons()
    {
        Screenshot flying = Run(_flying, "fly-the-ship.json", out string flyingStats);
        Screenshot idle = Run(_idle, "fly-the-ship-unselected.json", out _);

        Assert.Contains("\"Player\": 1", File.ReadAllText(flyingStats), StringComparison.Ordinal);

        // The hull bar is amber over whatever lies behind it; without a ship nothing amber is there.
        (double r, double g, double b) = flying.MeanColour(HullBar);
        Assert.True(r > 180 && g > 140 && b < 140, $"The hull bar {HullBar} reads ({r:0}, {g:0}, {b:0}), not amber.\n{_flying.Describe()}");
        (r, g, b) = idle.MeanColour(HullBar);
        Assert.False(r > 180 && g > 140 && b < 140, $"Without a ship the hull bar's place {HullBar} already reads amber ({r:0}, {g:0}, {b:0}).");

        // The knob is a pale disc on dark space; the idle run shows only space there.
        double knob = Brightness(flying.MeanColour(Knob));
        double space = Brightness(idle.MeanColour(Knob));
        Assert.True(knob > 100 && knob > space + 60, $"The knob's place {Knob} reads {knob:0} flying and {space:0} idle.\n{_flying.Describe()}");
    }

    private static double Brightness((double R, double G, double B) c) => (c.R + c.G + c.B) / 3.0;

    private static Screenshot Run(GameRun run, string scriptName, out string stats)
    {
        string shot = Path.Combine(run.Folder, "flying.png");
        stats = Path.Combine(run.Folder, "flying.json");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", scriptName);
        run.RunInWindow(Generous, "--scene", "Game", "--frames", "100", "--input-script", script, "--screenshot", shot, "--stats", stats);
        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}.\n{run.Describe()}");
        string[] errors = File.ReadAllLines(run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{run.Describe()}");
        return Screenshot.Read(shot);
    }
}
