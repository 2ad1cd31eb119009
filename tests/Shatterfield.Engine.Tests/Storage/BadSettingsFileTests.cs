/*
 * Checks what StoredSettings does when settings.json cannot be read in full. Opening it moves the
 * bad file to a name built from a time stamp and a counter, logs one warning, keeps the entries
 * that still make sense and writes those back. The tests plant a file, open the settings under a
 * fixed clock, and compare the name, the kept bytes and the values. Each works in its own
 * temporary folder.
 */
using System.Text;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

[Collection(ProcessWideStateCollection.Name)]
public sealed class BadSettingsFileTests : IDisposable
{
    /// <summary>
    /// Must agree with the stamp spelled out in KeptAside: 05:16:00 on 23 December 2026 becomes
    /// 20261223T051600.
    /// </summary>
    private static readonly DateTime SimulatedNow = new(2026, 12, 23, 5, 16, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call loads from disk again, so a second call in a test stands for a restart of the
    /// game.
    /// </summary>
    private StoredSettings Open() => new(_folder.Path, () => SimulatedNow);

    private string SettingsFile => _folder.File("settings.json");

    /// <summary>
    /// The counter starts at 1 and goes up when a name with the same stamp is already taken.
    /// </summary>
    private string KeptAside(int counter) => SettingsFile + $".bad-20261223T051600-{counter}";

    /// <summary>A bad file, and the entries in it that are still readable (key=kind:value).</summary>
    public static TheoryData<string, byte[], string[]> BadFiles => new()
    {
        { "truncated mid-save", Utf8("{\"ints\": {\"Resolution\": 2}, \"floats\": {\"sfxVol\": 0."), [] },
        { "not JSON", Utf8("sfxVol=0.5\nmusicVol=1\n"), [] },
        { "empty", [], [] },
        { "only whitespace", Utf8("  \n"), [] },
        { "top-level array", Utf8("[{\"ints\": {\"Resolution\": 2}}]"), [] },
        { "top-level text", Utf8("\"settings\""), [] },
        { "not UTF-8", [0x7B, 0x22, 0x74, 0x65, 0x78, 0x74, 0x73, 0x22, 0x3A, 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D, 0x7D], [] },
        {
            "a float that is a word",
            Utf8("{\"ints\": {\"ShownCustomPlanetHelper\": 1}, \"floats\": {\"sfxVol\": \"loud\", \"musicVol\": 0.25}, \"texts\": {\"USER_LOCALE\": \"English\"}}"),
            ["ShownCustomPlanetHelper=int:1", "musicVol=float:0.25", "USER_LOCALE=text:English"]
        },
        { "an int with a fraction", Utf8("{\"ints\": {\"Resolution\": 2.5, \"TimesLoaded\": 7}}"), ["TimesLoaded=int:7"] },
        { "an int beyond 32 bits", Utf8("{\"ints\": {\"TimesLoaded\": 4294967296, \"ReviewLeft\": 1}}"), ["ReviewLeft=int:1"] },
        { "a float beyond float range", Utf8("{\"floats\": {\"sfxVol\": 1e39, \"musicVol\": 0.5}}"), ["musicVol=float:0.5"] },
        { "a text that is a number", Utf8("{\"texts\": {\"Version\": 12, \"USER_LOCALE\": \"Deutsch\"}}"), ["USER_LOCALE=text:Deutsch"] },
        { "a null value", Utf8("{\"texts\": {\"Version\": null}, \"ints\": {\"Resolution\": 1}}"), ["Resolution=int:1"] },
        { "a section that is not an object", Utf8("{\"ints\": [1, 2], \"texts\": {\"Version\": \"1.2\"}}"), ["Version=text:1.2"] },
        { "an unknown section", Utf8("{\"bools\": {\"muted\": true}, \"floats\": {\"musicVol\": 0}}"), ["musicVol=float:0"] },
        { "one key in two sections", Utf8("{\"ints\": {\"GridAlpha\": 1}, \"floats\": {\"GridAlpha\": 0.5}}"), ["GridAlpha=int:1"] },
    };

    /// <summary>
    /// Bad entries cost only themselves: a float that is a word is dropped while its neighbours
    /// stay. A file that fails as a whole, by syntax, encoding or top-level type, yields nothing.
    /// When one key stands in two sections, the int is the one kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_settings_file_is_kept_aside_and_the_game_starts_with_what_it_could_read(string why, byte[] contents, string[] readable)
    {
        // Written as raw bytes, so that the row with invalid UTF-8 reaches the disk unchanged.
        File.WriteAllBytes(SettingsFile, contents);
        using var log = new LogRecorder(_folder.Path);

        var settings = Open();

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(SettingsFile, warning);
        Assert.Equal(KeptAside(1), settings.KeptAsidePath);
        // The file kept aside must match byte for byte, so a player can still rescue by hand what
        // the game could not read.
        Assert.Equal(contents, File.ReadAllBytes(KeptAside(1)));
        Assert.Empty(log.Errors);
        AssertHolds(settings, readable, why);
        // What could be read is written back at once, so it survives even a run that never saves.
        using var restartLog = new LogRecorder(_folder.Path);
        // This open reads the file written back by the first one; the empty warning list shows
        // that it now parses cleanly.
        AssertHolds(Open(), readable, why);
        Assert.Empty(restartLog.Warnings);
    }

    /// <summary>
    /// Checks both directions: the probed keys that are not listed as readable must be absent, and
    /// every listed entry must be present with its kind and value. The text in why only labels
    /// failures.
    /// </summary>
    private static void AssertHolds(StoredSettings settings, string[] readable, string why)
    {
        foreach (string key in new[] { "Resolution", "sfxVol", "Version", "TimesLoaded" })
        {
            // The "=" is part of the match, so a key that merely begins another key's name is not
            // taken for it.
            if (readable.Any(entry => entry.StartsWith(key + "=", StringComparison.Ordinal))) continue;
            Assert.False(settings.HasKey(key), $"{why}: '{key}' should fall back to its default");
            // Asks for a float and an int with non-zero defaults, so a dropped entry that left a
            // zero behind would be noticed.
            Assert.Equal(1f, settings.GetFloat(key, 1f));
            Assert.Equal(3, settings.GetInt(key, 3));
        }
        foreach (string entry in readable)
        {
            // For "musicVol=float:0.25" the key is "musicVol", the kind is the text between "="
            // and ":", and the value is "0.25". The cuts fall at the first "=" and the first ":",
            // so a key must contain neither.
            string key = entry[..entry.IndexOf('=')];
            string kind = entry[(key.Length + 1)..entry.IndexOf(':')];
            string value = entry[(entry.IndexOf(':') + 1)..];
            switch (kind)
            {
                // The defaults here and below differ from every value in the rows, so a missing
                // key cannot pass as a match.
                case "int": Assert.Equal(int.Parse(value), settings.GetInt(key, -999)); break;
                case "float": Assert.Equal(float.Parse(value), settings.GetFloat(key, -999f)); break;
                default: Assert.Equal(value, settings.GetString(key, "absent")); break;
            }
        }
    }

    [Fact]
    public void Two_bad_files_in_the_same_second_are_both_kept()
    {
        byte[] first = Utf8("{\"floats\": {\"sfxVol\": ");
        byte[] second = Utf8("[\"second\"]");
        File.WriteAllBytes(SettingsFile, first);
        // Opened only for its effect: it moves the first bad file to counter 1.
        Open();
        File.WriteAllBytes(SettingsFile, second);

        var settings = Open();

        // The clock stands still, so both files get the same stamp and only the counter keeps the
        // second from replacing the first.
        Assert.Equal(KeptAside(2), settings.KeptAsidePath);
        Assert.Equal(first, File.ReadAllBytes(KeptAside(1)));
        Assert.Equal(second, File.ReadAllBytes(KeptAside(2)));
    }

    [Fact]
    public void A_bad_file_never_takes_the_name_of_something_already_kept_aside()
    {
        File.WriteAllText(KeptAside(1), "kept by an earlier run");
        // A folder blocks a name just as a file does, so a search that looked only for files would
        // wrongly settle on 2.
        Directory.CreateDirectory(KeptAside(2));
        File.WriteAllText(SettingsFile, "not JSON");

        var settings = Open();

        Assert.Equal(KeptAside(3), settings.KeptAsidePath);
        Assert.Equal("kept by an earlier run", File.ReadAllText(KeptAside(1)));
        Assert.Equal("not JSON", File.ReadAllText(KeptAside(3)));
    }

    [Fact]
    public void The_time_stamp_of_a_kept_bad_file_comes_from_the_games_clock()
    {
        File.WriteAllText(SettingsFile, "{");

        // Builds the settings directly, because Open always passes SimulatedNow; another time
        // shows that the stamp follows the clock handed in.
        var settings = new StoredSettings(_folder.Path, () => new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc));

        Assert.Equal(SettingsFile + ".bad-20310203T040506-1", settings.KeptAsidePath);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
