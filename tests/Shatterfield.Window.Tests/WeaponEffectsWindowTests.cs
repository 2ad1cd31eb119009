using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Shatterfield.Window.Tests;

/// <summary>
/// Every palette weapon used once in the star system, in one run of the executable in a real window: for each row
/// the world is reset, F12 takes a picture, the weapon's key is pressed, the pointer drags or clicks in the world,
/// and after a wait F12 takes another. The region where the row's effect should show must change between the two
/// pictures, by more than the same region changes in a row that uses no weapon at all (the planets turn, stars
/// twinkle). Everything counts frames, not seconds, so a slow machine only makes the run take longer.
/// </summary>
public sealed class WeaponEffectsWindowTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(300);

    /// <summary>The mean channel difference a row's region must change by at least (0 same, 255 opposite).</summary>
    private const double SmallestChange = 6.0;

    /// <summary>How many times the change without a weapon a row's change must be.</summary>
    private const double OverIdle = 3.0;

    // Frames within a row: the reset, the picture before, the key, the pointer, the picture after.
    private const int BeforeShot = 90;
    private const int KeyAt = 100;
    private const int PointerAt = 110;
    private const int AfterShot = 260;
    private const int RowLength = 290;
    private const int FirstRow = 60;

    /// <summary>
    /// One row per palette weapon. In the 1280 x 720 window (y down) the star system's planet spans about 505 to 770
    /// across and 230 to 490 down; its moon circles below on the right, out of every region here. A weapon added to
    /// the palette takes one row: its key, what the pointer does, and where its effect shows.
    /// </summary>
    public static readonly IReadOnlyList<WeaponRow> Rows =
    [
        new WeaponRow("1", "meteor", WeaponUse.Drag(1100, 200, 760, 325), new PixelRegion(735, 300, 785, 360)),
        new WeaponRow("2", "C4, then E", WeaponUse.ClickThenKey(600, 300, "E"), new PixelRegion(575, 275, 625, 325)),
        new WeaponRow("3", "mine", WeaponUse.Click(560, 420), new PixelRegion(535, 395, 585, 445)),
        new WeaponRow("4", "energy orb", WeaponUse.Drag(150, 360, 450, 360), new PixelRegion(520, 340, 760, 380)),
        new WeaponRow("5", "missile cluster", WeaponUse.Click(680, 400), new PixelRegion(655, 375, 705, 425)),
        new WeaponRow("6", "black hole", WeaponUse.Click(420, 200), new PixelRegion(380, 160, 460, 240)),
        new WeaponRow("7", "planet killer", WeaponUse.Drag(330, 560, 560, 420), new PixelRegion(290, 520, 370, 600)),
        // The camera follows the worm while it lives, so its head stays in the middle of the window.
        new WeaponRow("8", "space worm", WeaponUse.Click(300, 600), new PixelRegion(600, 320, 680, 400)),
        // Last: the camera follows the ship from then on, so it stays in the middle of the window.
        new WeaponRow("9", "flown ship", WeaponUse.Click(640, 620), new PixelRegion(600, 320, 680, 400)),
    ];

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public WeaponEffectsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Each_palette_weapon_used_once_shows_its_effect_where_it_was_used()
    {
        WeaponRow[] rows = [.. Rows];
        string script = _run.WriteFile("each-weapon.json", Script(rows));
        int frames = FirstRow + (rows.Length + 1) * RowLength + 10;
        _run.RunInWindow(Generous, "--scene", "Game", "--seed", "11", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input-script", script);

        Assert.True(_run.ExitCode == 0, $"The game exited with {_run.ExitCode}.\n{_run.Describe()}");
        string[] errors = File.ReadAllLines(_run.LogFile).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"The game logged {errors.Length} error(s).\n{_run.Describe()}");
        IReadOnlyList<string> files = _run.F12Screenshots();
        Assert.True(files.Count == 2 * (rows.Length + 1), $"F12 wrote {files.Count} screenshots instead of {2 * (rows.Length + 1)}.\n{_run.Describe()}");
        Screenshot[] shots = files.Select(Screenshot.Read).ToArray();

        var missing = new List<string>();
        for (int i = 0; i < rows.Length; i++)
        {
            WeaponRow row = rows[i];
            double idle = Screenshot.Difference(shots[0], shots[1], row.Effect);
            double used = Screenshot.Difference(shots[2 * i + 2], shots[2 * i + 3], row.Effect);
            _output.WriteLine($"{row}: {used:0.00} over {row.Effect} ({idle:0.00} with no weapon)");
            if (used < SmallestChange || used < OverIdle * idle)
                missing.Add($"{row}: the region {row.Effect} changed by {used:0.00} (no weapon: {idle:0.00})");
        }
        Assert.True(missing.Count == 0, "No effect showed for:\n" + string.Join("\n", missing) + "\nScreenshots: " + string.Join(", ", files));
    }

    /// <summary>A row with no weapon first (the same reset, pictures and waits), then each weapon's row.</summary>
    private static string Script(WeaponRow[] rows)
    {
        var events = new List<string>();
        int start = FirstRow;
        AddRow(events, start, null);
        foreach (WeaponRow row in rows)
        {
            start += RowLength;
            AddRow(events, start, row);
        }
        var text = new StringBuilder("[\n");
        text.AppendJoin(",\n", events.OrderBy(e => FrameOf(e)));
        return text.Append("\n]\n").ToString();
    }

    private static void AddRow(List<string> events, int start, WeaponRow? row)
    {
        Key(events, start, "R");
        Key(events, start + BeforeShot, "F12");
        if (row != null)
        {
            Key(events, start + KeyAt, row.Key);
            row.Use.AddTo(events, start + PointerAt);
        }
        Key(events, start + AfterShot, "F12");
    }

    internal static void Key(List<string> events, int frame, string key)
    {
        events.Add(Invariant($"{{\"frame\": {frame}, \"type\": \"key_down\", \"key\": \"{key}\"}}"));
        events.Add(Invariant($"{{\"frame\": {frame + 1}, \"type\": \"key_up\", \"key\": \"{key}\"}}"));
    }

    internal static string Pointer(int frame, string type, float x, float y) =>
        Invariant($"{{\"frame\": {frame}, \"type\": \"{type}\", \"x\": {x}, \"y\": {y}}}");

    private static int FrameOf(string json) => int.Parse(json.AsSpan(json.IndexOf(':') + 1, json.IndexOf(',') - json.IndexOf(':') - 1).Trim(), CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A palette weapon's key, what the pointer does with it, and where its effect shows in the window.</summary>
public sealed record WeaponRow(string Key, string Name, WeaponUse Use, PixelRegion Effect)
{
    public override string ToString() => $"{Key} ({Name})";
}

/// <summary>What the pointer does once the weapon is chosen: a drag, a click, or a click and then a key.</summary>
public sealed record WeaponUse(float FromX, float FromY, float ToX, float ToY, string? ThenKey)
{
    /// <summary>Frames a drag takes from press to release, and a wait before a following key.</summary>
    private const int DragFrames = 10;
    private const int KeyAfter = 40;

    public static WeaponUse Drag(float fromX, float fromY, float toX, float toY) => new(fromX, fromY, toX, toY, null);

    public static WeaponUse Click(float x, float y) => new(x, y, x, y, null);

    public static WeaponUse ClickThenKey(float x, float y, string key) => new(x, y, x, y, key);

    public void AddTo(List<string> events, int frame)
    {
        events.Add(WeaponEffectsWindowTests.Pointer(frame, "pointer_down", FromX, FromY));
        bool drag = FromX != ToX || FromY != ToY;
        int steps = drag ? DragFrames : 2;
        for (int step = 1; drag && step <= steps; step++)
            events.Add(WeaponEffectsWindowTests.Pointer(frame + step, "pointer_move", FromX + (ToX - FromX) * step / steps, FromY + (ToY - FromY) * step / steps));
        events.Add(WeaponEffectsWindowTests.Pointer(frame + steps + 1, "pointer_up", ToX, ToY));
        if (ThenKey != null) WeaponEffectsWindowTests.Key(events, frame + KeyAfter, ThenKey);
    }
}
