/*
 * Adds a listener to the engine's log on construction and gathers the text of error-level messages
 * until disposal removes it.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Rendering;

/// <summary>Collects the error lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose passes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public LogCapture()
    {
        _listener = (level, message) =>
        {
            if (level == LogLevel.Error) Errors.Add(message);
        };
        Log.AddListener(_listener);
    }

    public List<string> Errors { get; } = new();

    public void Dispose() => Log.RemoveListener(_listener);
}
