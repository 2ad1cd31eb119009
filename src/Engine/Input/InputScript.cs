namespace Shatterfield.Engine.Input;

/// <summary>
/// A recorded or hand-written run of input events in frame order, read from a JSON array such as
/// <c>[{"frame": 0, "type": "pointer_down", "x": 640, "y": 360}]</c>. Frames count from 0, the first
/// frame the game runs.
/// </summary>
public sealed class InputScript
{
    private readonly InputEvent[] _events;

    /// <summary>Builds a script in code; frames must be 0 or more and must not go backwards.</summary>
    public InputScript(IEnumerable<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = events.ToArray();
        for (int i = 0; i < _events.Length; i++)
        {
            if (_events[i].Frame < 0)
                throw new ArgumentException($"event {i}: frame {_events[i].Frame} is before the first frame", nameof(events));
            if (i > 0 && _events[i].Frame < _events[i - 1].Frame)
                throw new ArgumentException($"event {i}: frame {_events[i].Frame} comes after frame {_events[i - 1].Frame}", nameof(events));
        }
    }

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Frame of the last event, or -1 for an empty script.</summary>
    public int LastFrame => _events.Length == 0 ? -1 : _events[^1].Frame;

    /// <summary>Reads a script; on failure <paramref name="error"/> names the event index and what is wrong with it.</summary>
    public static bool TryParse(string json, out InputScript? script, out string error)
    {
        script = null;
        if (!InputScriptReader.TryRead(json, out List<InputEvent> events, out error)) return false;
        script = new InputScript(events);
        return true;
    }

    /// <summary>Reads a script file; errors start with the path.</summary>
    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        script = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "no input script path given";
            return false;
        }
        if (!File.Exists(path))
        {
            error = $"{path}: file not found";
            return false;
        }
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: cannot read: {e.Message}";
            return false;
        }
        if (TryParse(json, out script, out error)) return true;
        error = $"{path}: {error}";
        return false;
    }
}
