/*
 * Gathers log lines through a listener that is registered on construction and removed by Dispose,
 * so an instance belongs in a using statement. OnLine filters and stores each line, and the
 * properties read the same list under the same lock, since lines may arrive from other threads.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Storage;

/// <summary>Collects the log lines that mention one text (a test's temp folder), so tests running beside it do not leak in.</summary>
public sealed class LogLines : IDisposable
{
    private readonly string _mention;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogLines(string mention)
    {
        _mention = mention;
        Log.AddListener(OnLine);
    }

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public string All
    {
        get
        {
            lock (_lines) return string.Join("\n", _lines.Select(line => Log.Prefix(line.Level) + line.Message));
        }
    }

    private List<string> Of(LogLevel level)
    {
        // ToList runs the query inside the lock, so the caller gets a snapshot that later lines do
        // not change.
        lock (_lines) return _lines.Where(line => line.Level == level).Select(line => line.Message).ToList();
    }

    private void OnLine(LogLevel level, string message)
    {
        // Case matters in this match, so the text must be spelled just as the log writes it.
        if (!message.Contains(_mention, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveListener(OnLine);
}
