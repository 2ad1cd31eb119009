using Shatterfield.Engine.Core;

namespace Shatterfield.Testing;

/// <summary>
/// Records the log lines written while it is open (optionally only those mentioning a text, such as a test's own
/// temp folder), and keeps the game's log off the test run's standard error.
/// </summary>
public sealed class LogRecorder : IDisposable
{
    private readonly string? _mention;
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly Action<LogLevel, string> _listener;

    public LogRecorder(string? mentioning = null)
    {
        _mention = mentioning;
        Log.WriteToStandardError = false;
        _listener = OnLine;
        Log.AddListener(_listener);
    }

    /// <summary>Every recorded line, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Of(LogLevel.Info);

    /// <summary>Warnings and errors, the lines a clean run has none of.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (_lines) return _lines.Where(line => line.Level != LogLevel.Info).Select(line => line.Message).ToList();
        }
    }

    /// <summary>Every recorded line as the log file writes it, for a failing assertion's message.</summary>
    public string All
    {
        get
        {
            lock (_lines) return string.Join("\n", _lines.Select(line => Log.Prefix(line.Level) + line.Message));
        }
    }

    /// <summary>How many lines of the level contain <paramref name="containing"/>.</summary>
    public int Count(LogLevel level, string containing)
    {
        lock (_lines) return _lines.Count(line => line.Level == level && line.Message.Contains(containing, StringComparison.Ordinal));
    }

    /// <summary>Forgets what was recorded so far.</summary>
    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => Log.RemoveListener(_listener);

    private List<string> Of(LogLevel level)
    {
        lock (_lines) return _lines.Where(line => line.Level == level).Select(line => line.Message).ToList();
    }

    private void OnLine(LogLevel level, string message)
    {
        if (_mention != null && !message.Contains(_mention, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }
}
