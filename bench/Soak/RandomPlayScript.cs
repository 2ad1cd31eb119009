using System.Text;
using System.Text.Json;

namespace Shatterfield.Bench.Soak;

/// <summary>
/// Writes hours of random play as an input script for the real executable: weapons 1-5 aimed by drags and
/// placed by clicks around the planets, detonations, ships of every faction placed, zoom, time scale, pauses,
/// and a world switch or reset every 2,000 to 7,000 frames. The same seed writes the same script.
/// </summary>
public sealed class RandomPlayScript
{
    public const int FramesPerSecond = 60;

    // The middle of the 1280x720 headless screen: the planets are there, and the on-screen buttons
    // (palette, detonate, world buttons, Menu) sit outside it, so no click leaves the game scene.
    private const int Left = 200, Right = 1080, Top = 110, Bottom = 610;
    private const int FirstFrame = 30;

    private static readonly string[] WorldKeys = { "F1", "F2", "F3", "R" };

    private readonly Random _random;
    private readonly Utf8JsonWriter _json;
    private int _frame;
    private int _events;

    private RandomPlayScript(int seed, Utf8JsonWriter json)
    {
        _random = new Random(seed);
        _json = json;
    }

    /// <summary>Frames the last event lands on; the run should go a little past it.</summary>
    public int LastFrame => _frame;

    public int EventCount => _events;

    /// <summary>Writes <paramref name="frames"/> frames of play to <paramref name="output"/> as a JSON array.</summary>
    public static RandomPlayScript Write(Stream output, int seed, int frames)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false });
        var script = new RandomPlayScript(seed, json);
        json.WriteStartArray();
        script.Play(frames);
        json.WriteEndArray();
        json.Flush();
        return script;
    }

    private void Play(int frames)
    {
        _frame = FirstFrame;
        int nextWorld = _frame + _random.Next(2000, 7001);
        while (_frame < frames)
        {
            if (_frame >= nextWorld)
            {
                Press(WorldKeys[_random.Next(WorldKeys.Length)]);
                nextWorld = _frame + _random.Next(2000, 7001);
                _frame += 30;
                continue;
            }
            int roll = _random.Next(100);
            if (roll < 14) Press(((char)('1' + _random.Next(5))).ToString());
            else if (roll < 40) Drag();
            else if (roll < 62) Click();
            else if (roll < 70) Press("E");
            else if (roll < 76) PlaceShips();
            else if (roll < 79) Press("Q");
            else if (roll < 86) Wheel();
            else if (roll < 93) Press(_random.Next(3) == 0 ? "[" : "]");
            else if (roll < 96) Pause();
            else Idle();
            _frame += _random.Next(10, 91);
        }
    }

    private void Drag()
    {
        (int x, int y) = Point();
        (int tx, int ty) = Point();
        Pointer("pointer_down", x, y);
        int steps = _random.Next(4, 16);
        for (int i = 1; i <= steps; i++)
        {
            _frame += 1;
            Pointer("pointer_move", x + (tx - x) * i / steps, y + (ty - y) * i / steps);
        }
        _frame += 1;
        Pointer("pointer_up", tx, ty);
    }

    private void Click()
    {
        (int x, int y) = Point();
        Pointer("pointer_down", x, y);
        _frame += 2;
        Pointer("pointer_up", x, y);
    }

    private void PlaceShips()
    {
        int picks = _random.Next(1, 5);
        for (int i = 0; i < picks; i++)
        {
            Press("F");
            _frame += 2;
        }
        int ships = _random.Next(1, 4);
        for (int i = 0; i < ships; i++)
        {
            Click();
            _frame += _random.Next(5, 20);
        }
        Press("Q");
    }

    private void Wheel()
    {
        Begin("wheel");
        _json.WriteNumber("delta", _random.Next(2) == 0 ? -_random.Next(1, 4) : _random.Next(1, 4));
        End();
    }

    private void Pause()
    {
        Press("P");
        _frame += _random.Next(30, 241);
        Press("P");
    }

    private void Idle() => _frame += _random.Next(60, 600);

    private (int X, int Y) Point() => (_random.Next(Left, Right), _random.Next(Top, Bottom));

    private void Press(string key)
    {
        Begin("key_down");
        _json.WriteString("key", key);
        End();
        _frame += 1;
        Begin("key_up");
        _json.WriteString("key", key);
        End();
    }

    private void Pointer(string type, int x, int y)
    {
        Begin(type);
        _json.WriteNumber("x", x);
        _json.WriteNumber("y", y);
        End();
    }

    private void Begin(string type)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", _frame);
        _json.WriteString("type", type);
    }

    private void End()
    {
        _json.WriteEndObject();
        _events++;
    }
}
