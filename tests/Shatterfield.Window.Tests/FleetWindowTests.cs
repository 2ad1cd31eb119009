using System.Text.Json;
using SkiaSharp;

namespace Shatterfield.Window.Tests;

/// <summary>A minute of the star system left to itself: fleets arrive through the gates and show on screen.</summary>
public sealed class FleetWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(300);

    // Hue windows, in degrees, of the hulls and trails of the three factions that come through the star
    // system's gates (Ember red, Verdant green, Violet); only bright, saturated pixels count.
    private static readonly (float From, float To)[] FactionHues = [(350f, 12f), (110f, 150f), (255f, 295f)];

    private readonly GameRun _before = new();
    private readonly GameRun _after = new();

    public void Dispose()
    {
        _before.Dispose();
        _after.Dispose();
    }

    [Fact]
    public void After_a_minute_of_play_the_screen_shows_ships_that_came_through_the_gates()
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "zoom-out-and-watch.json");
        // Before the first arrival (a little over a second in) the same view holds no ship.
        string early = Path.Combine(_before.Folder, "early.png");
        _before.RunInWindow(Generous, "--scene", "Game", "--seed", "7", "--frames", "50", "--input-script", script, "--screenshot", early);
        string late = Path.Combine(_after.Folder, "late.png");
        string stats = Path.Combine(_after.Folder, "stats.json");
        _after.RunInWindow(Generous, "--scene", "Game", "--seed", "7", "--frames", "3600", "--input-script", script, "--screenshot", late, "--stats", stats);

        Assert.True(_before.ExitCode == 0, $"The short run exited with {_before.ExitCode}.\n{_before.Describe()}");
        Assert.True(_after.ExitCode == 0, $"The minute's run exited with {_after.ExitCode}.\n{_after.Describe()}");
        string[] errors = File.ReadAllLines(_after.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The minute's run logged errors:\n{string.Join('\n', errors)}");

        using JsonDocument record = JsonDocument.Parse(File.ReadAllText(stats));
        int ships = record.RootElement.GetProperty("objects_by_tag").TryGetProperty("Ship", out JsonElement count) ? count.GetInt32() : 0;
        Assert.True(ships >= 3, $"Only {ships} ship(s) are flying after a minute; the gates should have sent a fleet in.");
        JsonElement root = record.RootElement;
        int flying = root.GetProperty("ships_by_faction").EnumerateObject().Sum(p => p.Value.GetInt32());
        int battleships = root.GetProperty("objects_by_tag").TryGetProperty("Battleship", out JsonElement big) ? big.GetInt32() : 0;
        Assert.Equal(ships + battleships, flying);
        // Nobody placed a ship: every one flying came through a gate and has neither left nor been destroyed.
        int arrived = root.GetProperty("gate_arrivals").GetInt32(), left = root.GetProperty("gate_departures").GetInt32(), destroyed = root.GetProperty("ships_destroyed").GetInt32();
        Assert.True(arrived - left - destroyed == flying, $"{arrived} arrived, {left} left, {destroyed} destroyed, {flying} flying");
        // The script zoomed out from the game's opening view.
        Assert.True(root.GetProperty("camera").GetProperty("size").GetDouble() > 60.0, root.GetProperty("camera").ToString());

        int[] early_ = FactionPixels(Screenshot.Read(early));
        int[] late_ = FactionPixels(Screenshot.Read(late));
        int[] gained = Enumerable.Range(0, FactionHues.Length).Select(i => late_[i] - early_[i]).ToArray();
        Assert.True(gained.Max() >= 12 && gained.Where(g => g > 0).Sum() >= 30,
            $"Faction-coloured pixels before the fleets came: [{string.Join(", ", early_)}], after a minute: [{string.Join(", ", late_)}]; the ships should show.");
    }

    /// <summary>Bright, saturated pixels in each faction's hue window.</summary>
    private static int[] FactionPixels(Screenshot shot)
    {
        var counts = new int[FactionHues.Length];
        for (int y = 0; y < shot.Height; y++)
        for (int x = 0; x < shot.Width; x++)
        {
            shot.Pixels.GetPixel(x, y).ToHsv(out float hue, out float saturation, out float value);
            if (saturation <= 45f || value <= 45f) continue;
            for (int i = 0; i < FactionHues.Length; i++)
            {
                (float from, float to) = FactionHues[i];
                bool inside = from <= to ? hue >= from && hue <= to : hue >= from || hue <= to;
                if (inside) counts[i]++;
            }
        }
        return counts;
    }
}
