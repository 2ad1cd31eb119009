/*
 * Registers a listener on the shared log when constructed, stores each line for Count to search by
 * level and exact text, and unregisters on disposal.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>Collects the log lines written while it is open.</summary>
internal sealed class LogLines : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public LogLines()
    {
        Log.WriteToStandardError = false;
        _listener = (level, message) => Lines.Add((level, message));
        Log.AddListener(_listener);
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public int Count(LogLevel level, string containing) =>
        Lines.Count(l => l.Level == level && l.Message.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveListener(_listener);
}
