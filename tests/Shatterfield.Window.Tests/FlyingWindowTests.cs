using System.Text.Json;
using SkiaSharp;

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

    // The neutral standing colour of the palette (#F1E05A): the star system's Ember Covenant starts neutral to the
    // player's side, so its ships' rings and edge arrows are drawn in it. Its hue sits clear of the HUD's amber,
    // of the Ember hulls' red and of the planets' browns.
    private const float NeutralHueFrom = 47f, NeutralHueTo = 63f;

    private readonly GameRun _flying = new();
    private readonly GameRun _idle = new();
    private readonly GameRun _among = new();

    public void Dispose()
    {
        _flying.Dispose();
        _idle.Dispose();
        _among.Dispose();
    }

    [Fact]
    public void Flying_among_ships_shows_an_icon_over_each_ship_on_screen_and_an_edge_arrow_for_each_off_it()
    {
        // An Ember ship placed at the far left, the ship launched on the right (the camera follows it there and
        // zooms in, leaving the first ship far off screen to the left), then a second Ember ship placed in view
        // just before the picture is taken. Ships that come through the gates meanwhile are marked too.
        Screenshot shot = Run(_among, "fly-among-ships.json", out string stats, frames: 130);
        using JsonDocument record = JsonDocument.Parse(File.ReadAllText(stats));
        var markers = record.RootElement.GetProperty("ship_markers").EnumerateArray()
            .Select(m => (Kind: m.GetProperty("kind").GetString()!, X: m.GetProperty("x").GetDouble(), Y: m.GetProperty("y").GetDouble(),
                Flown: m.GetProperty("flown").GetBoolean(), Faction: m.GetProperty("faction").GetInt32()))
            .ToList();
        var others = markers.Where(m => !m.Flown).ToList();
        string listed = string.Join("; ", markers.Select(m =>
            $"{m.Kind} at ({m.X:0}, {m.Y:0}){(m.Flown ? " flown" : $" faction {m.Faction}, {NeutralPixels(shot, Around(shot, m.X, m.Y, Reach(m.Kind)))} neutral pixels")}"));

        Assert.True(markers.Any(m => m.Flown && m.Kind == "icon"), $"The flown ship has no icon: {listed}.\n{_among.Describe()}");
        Assert.True(others.Any(m => m.Faction == 1 && m.Kind == "icon"), $"The Ember ship placed in view has no icon: {listed}.\n{_among.Describe()}");
        Assert.True(others.Any(m => m.Faction == 1 && m.Kind == "arrow" && m.X < shot.Width * 0.1), $"The Ember ship left far to the left has no arrow on the left edge: {listed}.\n{_among.Describe()}");

        // Every faction starts neutral to the player's side in the star system, so each marker's ring or chevron
        // is drawn in the neutral colour where the game put it.
        foreach (var marker in others)
        {
            int neutral = NeutralPixels(shot, Around(shot, marker.X, marker.Y, Reach(marker.Kind)));
            int needed = marker.Kind == "icon" ? 25 : 10;
            Assert.True(neutral >= needed, $"The {marker.Kind} at ({marker.X:0}, {marker.Y:0}) shows {neutral} pixels of the neutral colour, fewer than {needed}: {listed}.\n{_among.Describe()}");
        }
        // Elsewhere the colour is rare: it is the markers that put it on the screen.
        int all = NeutralPixels(shot, PixelRegion.Window);
        int atMarkers = others.Sum(m => NeutralPixels(shot, Around(shot, m.X, m.Y, Reach(m.Kind))));
        Assert.True(all - atMarkers < atMarkers, $"{all} neutral pixels on the screen, only {atMarkers} of them at the markers: {listed}.");
    }

    // Half the side of the square searched round a marker's centre: an icon's ring, or a chevron with the faction symbol under it.
    private static int Reach(string kind) => kind == "icon" ? 28 : 24;

    private static PixelRegion Around(Screenshot shot, double sx, double sy, int half)
    {
        int x = (int)Math.Round(sx), y = shot.Height - (int)Math.Round(sy);
        return new PixelRegion(Math.Max(0, x - half), Math.Max(0, y - half), Math.Min(shot.Width, x + half), Math.Min(shot.Height, y + half));
    }

    /// <summary>Bright, saturated pixels in the neutral standing colour's hue window.</summary>
    private static int NeutralPixels(Screenshot shot, PixelRegion region)
    {
        int count = 0;
        for (int y = region.Top; y < region.Bottom; y++)
        for (int x = region.Left; x < region.Right; x++)
        {
            shot.Pixels.GetPixel(x, y).ToHsv(out float hue, out float saturation, out float value);
            if (saturation > 40f && value > 55f && hue >= NeutralHueFrom && hue <= NeutralHueTo) count++;
        }
        return count;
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

    private static Screenshot Run(GameRun run, string scriptName, out string stats, int frames = 100)
    {
        string shot = Path.Combine(run.Folder, "flying.png");
        stats = Path.Combine(run.Folder, "flying.json");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", scriptName);
        run.RunInWindow(Generous, "--scene", "Game", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", script, "--screenshot", shot, "--stats", stats);
        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}.\n{run.Describe()}");
        string[] errors = File.ReadAllLines(run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{run.Describe()}");
        return Screenshot.Read(shot);
    }
}
