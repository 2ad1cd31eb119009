using System.Globalization;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>
/// The game's persistent key/value store of ints, floats and texts, kept in one settings.json.
/// A key holds one value of one kind; reading it as another kind gives the caller's default.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>
    /// The largest settings file read. Creation save slots keep whole planet pictures as Base64 text here,
    /// megabytes each, so the cap sits far above them; it only stops a file that is no settings at all.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;
    private bool _changed;
    // Set while a bad file could not be moved aside yet: saving over it would lose it.
    private bool _badFileInTheWay;

    /// <summary>Reads <paramref name="folder"/>/settings.json now; a missing file is an empty store.</summary>
    /// <param name="clock">Gives the time stamp for bad files kept aside (headless runs pass their simulated clock).</param>
    public StoredSettings(string folder, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        TemporaryFilePath = FilePath + ".tmp";
        _clock = clock ?? (() => DateTime.UtcNow);
        Load();
    }

    /// <summary>The store in <see cref="PlatformFolders.ConfigFolder"/>.</summary>
    public static StoredSettings OpenDefault(Func<DateTime>? clock = null) => new(PlatformFolders.ConfigFolder(), clock);

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Where a save is written before it replaces settings.json.</summary>
    public string TemporaryFilePath { get; }

    /// <summary>Where the bad settings file of this run was kept, or null when the file read whole.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>Whether values were changed since the last successful save or load.</summary>
    public bool HasUnsavedChanges => _changed;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(Checked(key), out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(Checked(key), out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(Checked(key), out string? value) ? value : defaultValue;

    public bool HasKey(string key)
    {
        Checked(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(Checked(key), out int old) && old == value) return;
        _floats.Remove(key);
        _texts.Remove(key);
        _ints[key] = value;
        _changed = true;
    }

    public void SetFloat(string key, float value)
    {
        // Bit comparison, so NaN, -0 and +0 count as the values they are.
        if (_floats.TryGetValue(Checked(key), out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _ints.Remove(key);
        _texts.Remove(key);
        _floats[key] = value;
        _changed = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_texts.TryGetValue(Checked(key), out string? old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _texts[key] = value;
        _changed = true;
    }

    public void DeleteKey(string key)
    {
        Checked(key);
        bool removed = _ints.Remove(key) | _floats.Remove(key) | _texts.Remove(key);
        _changed |= removed;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _texts.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _texts.Clear();
        _changed = true;
    }

    /// <summary>
    /// Writes the values if they changed: to a temporary file, flushed to disk, then renamed over
    /// settings.json, so a crash mid-save leaves the previous file whole. Failures are logged, never thrown.
    /// </summary>
    /// <returns>Whether settings.json now holds these values.</returns>
    public bool Save()
    {
        if (!_changed) return true;
        if (_badFileInTheWay && !TryKeepBadFileAside(out _)) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = StoredSettingsFormat.Write(_ints, _floats, _texts);
            using (var stream = new FileStream(TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryFilePath, FilePath, overwrite: true);
            _changed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the stored settings to '{FilePath}': {LogText.Clause(e.Message)}. The game keeps running with the values in memory.");
            RemoveTemporaryFile();
            return false;
        }
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            Log.Error($"Stored settings '{FilePath}' is a folder, not a file; starting with default settings, and saving will fail until it is moved.");
            return;
        }
        var problems = new List<string>();
        bool refused = false;
        switch (RegularFileReader.TryRead(FilePath, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.Failed:
                // The file may hold good values this run cannot see, so a later save keeps it aside rather than replacing it.
                Log.Error($"Could not read the stored settings '{FilePath}': {LogText.Clause(problem)}. Starting with default settings; the file is kept aside before the next save.");
                _badFileInTheWay = true;
                return;
            case FileReadOutcome.Refused:
                // A pipe or device is never opened, only renamed: the move takes its name away and touches nothing behind it.
                problems.Add(problem);
                refused = true;
                break;
            default:
                StoredSettingsFormat.Read(bytes, _ints, _floats, _texts, problems);
                break;
        }
        if (problems.Count == 0) return;

        _badFileInTheWay = true;
        string kept = TryKeepBadFileAside(out string? aside) ? $"the file was kept as '{aside}'" : "the file was left in place";
        int readable = _ints.Count + _floats.Count + _texts.Count;
        string recovered = refused ? "It was not read, so every setting starts from its default"
            : readable == 0 ? "Nothing in it was readable, so every setting starts from its default" : $"Its {readable} readable entries are kept and the rest start from their defaults";
        Log.Warning($"Stored settings '{FilePath}' could not be read whole: {string.Join("; ", problems)}. {recovered}; {kept}.");
        // Writing the readable entries back now means they survive even if this run never saves.
        _changed = true;
        if (!_badFileInTheWay) Save();
    }

    private bool TryKeepBadFileAside(out string? aside)
    {
        aside = null;
        string stamp = _clock().ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (!File.Exists(FilePath))
            {
                _badFileInTheWay = false;
                return true;
            }
            for (int counter = 1; ; counter++)
            {
                aside = $"{FilePath}.bad-{stamp}-{counter}";
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                try
                {
                    File.Move(FilePath, aside, overwrite: false);
                }
                catch (IOException) when (File.Exists(aside) && File.Exists(FilePath))
                {
                    // Another run took this name between the check and the move; take the next one.
                    continue;
                }
                KeptAsidePath = aside;
                _badFileInTheWay = false;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the bad stored settings '{FilePath}' aside: {LogText.Clause(e.Message)}. It is left in place and will not be overwritten.");
            aside = null;
            return false;
        }
    }

    private void RemoveTemporaryFile()
    {
        try
        {
            if (File.Exists(TemporaryFilePath)) File.Delete(TemporaryFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished settings file '{TemporaryFilePath}': {LogText.Clause(e.Message)}.");
        }
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
