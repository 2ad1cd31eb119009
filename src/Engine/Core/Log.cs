using System.Text;

namespace Shatterfield.Engine.Core;

/// <summary>The one log: "[info]", "[warning]" and "[error]" lines to stderr and, once opened, to a file.</summary>
[NotGameState("the process's one log: its file, listeners and counts outlive every run and every test")]
public static class Log
{
    private static StreamWriter? _file;
    private static readonly List<Action<LogLevel, string>> _listeners = new();
    private static readonly Lock _gate = new();

    /// <summary>Number of error lines written since start (the window test and the shell read it).</summary>
    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    /// <summary>Whether lines also go to stderr (tests turn it off to keep their output readable).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Receives every line as it is written (tests listen for the messages the game quotes).</summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (_gate) _listeners.Add(listener);
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (_gate) _listeners.Remove(listener);
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        // The game has one thread, but test runners and native callbacks may log from others.
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            string line = Prefix(level) + message;
            if (WriteToStandardError) Console.Error.WriteLine(line);
            if (_file != null)
            {
                _file.WriteLine(line);
                _file.Flush();
            }
            if (_listeners.Count == 0) return;
            listeners = _listeners.ToArray();
        }
        for (int i = listeners.Length - 1; i >= 0; i--) listeners[i](level, message);
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    /// <summary>
    /// Opens the log file in <paramref name="folder"/>, keeping the previous runs' files as
    /// name.1.log ... name.(keep-1).log, so the last few runs stay readable.
    /// </summary>
    public static string OpenFile(string folder, string fileName = "shatterfield.log", int keepRuns = 5)
    {
        CloseFile();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName);
        string extension = Path.GetExtension(fileName);
        for (int i = keepRuns - 1; i >= 1; i--)
        {
            string older = Path.Combine(folder, $"{stem}.{i}{extension}");
            string source = i == 1 ? path : Path.Combine(folder, $"{stem}.{i - 1}{extension}");
            if (!File.Exists(source)) continue;
            File.Move(source, older, overwrite: true);
        }
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        return path;
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Forgets the counters (tests start from a clean log).</summary>
    public static void ResetCounters()
    {
        ErrorCount = 0;
        WarningCount = 0;
    }
}
