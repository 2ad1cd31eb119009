/*
 * Checks that loading a broken or missing data file logs a single message and falls back as that
 * message says. Each row of Files sets up one file in a temporary content folder, runs the loader
 * for its kind, and compares the recorded log line's level, reason and ending. The recorder and
 * folder are fields, so every row gets fresh ones and they are disposed after it.
 */
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Foundation;

/// <summary>A data file that cannot be read is reported once, saying which file, why, and what the game does instead.</summary>
[Collection("Engine")]
public sealed class UnreadableDataFileTests : IDisposable
{
    /// <summary>
    /// The byte 0xFF can never occur in UTF-8, so decoding has to fail whatever follows it.
    /// </summary>
    private static readonly byte[] NotUtf8 = [0xFF, 0xFE, (byte)'{'];

    private readonly TempFolder _root = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Accepts the wording of both possible reports, so a file reported twice in different words
    /// still breaks the single-message check.
    /// </summary>
    private static bool SaysUnreadable(string line) =>
        line.Contains("could not be read", StringComparison.OrdinalIgnoreCase) || line.Contains("Could not read content file", StringComparison.Ordinal);

    /// <summary>
    /// Columns are kind, relative path, whether the file exists, log level, reason and ending. The
    /// reason stops at "(" and the ending starts at ")" so the decoder's own detail between them is
    /// not fixed by the test.
    /// </summary>
    public static TheoryData<string, string, bool, LogLevel, string, string> Files => new()
    {
        { "factions", "data/factions/a.json", true, LogLevel.Error, "it is not UTF-8 text (", "); the faction is left out." },
        { "weapons", "data/weapons/mine.json", true, LogLevel.Error, "it is not UTF-8 text (", "); the weapon 'mine' is left out." },
        { "fleets", "data/fleets/test.json", true, LogLevel.Error, "it is not UTF-8 text (", "); every loaded faction gets an equal share of arrivals, with the default pause and ships per gate." },
        { "fleets", "data/fleets/test.json", false, LogLevel.Error, "it is missing", "; every loaded faction gets an equal share of arrivals, with the default pause and ships per gate." },
        { "opinions", "data/opinions/test.json", true, LogLevel.Warning, "it is not UTF-8 text (", "); every pair of factions starts at 0." },
        { "opinions", "data/opinions/test.json", false, LogLevel.Warning, "it is missing", "; every pair of factions starts at 0." },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unreadable_data_file_gets_one_message_with_the_reason_and_the_consequence(string kind, string file, bool present, LogLevel level, string why, string consequence)
    {
        string full = _root.File(file);
        // The folder is made even when the file is not, so a missing row tests a missing file
        // rather than a missing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (present) File.WriteAllBytes(full, NotUtf8);
        var content = new ContentFiles(_root.Path);
        List<Faction> factions = [new Faction { ID = 1 }];

        switch (kind)
        {
            case "factions": Assert.Empty(FactionFiles.LoadAll(content)); break;
            case "weapons": Assert.False(WeaponDataFiles.TryLoad(content, "mine", out _)); break;
            // Only the log is checked here; the load just has to return without throwing.
            case "fleets": SpawnSettingsFiles.Load(content, "test", factions); break;
            default: Assert.Empty(OpinionFiles.Load(content, "test", factions)); break;
        }

        (LogLevel Level, string Line) line = Assert.Single(_log.Lines, l => l.Message.Contains(file, StringComparison.Ordinal) && SaysUnreadable(l.Message));
        Assert.Equal(level, line.Level);
        Assert.Contains($"'{file}' could not be read: {why}", line.Line);
        Assert.EndsWith(consequence, line.Line);
        // Catches a reason that ends with its own full stop running into another one.
        Assert.DoesNotContain("..", line.Line);
    }
}
