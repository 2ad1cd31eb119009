/*
 * Checks how weapon tuning is read from JSON, both from the files beside the executable and from
 * files written to a temporary content folder. TryLoad reads one kind and LoadAll reads a list,
 * leaving out the kinds that fail. Problems are reported through the log and not by exceptions, so
 * the tests read the recorder as well as the result. The recorder is created with each test
 * instance, before any load, and must be disposed with it.
 */
using Shatterfield.Content.Weapons;
using Quarrin.Weapons;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class WeaponDataFileTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly LogRecorder _log;

    public WeaponDataFileTests()
    {
        Directory.CreateDirectory(_content.Folder("data/weapons"));
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Builds a new ContentFiles over the temporary folder on each read, so a test can write its
    /// files first and load them afterwards.
    /// </summary>
    private ContentFiles Content => new(_content.Path);

    private void Write(string kind, string json) => _content.Write($"data/weapons/{kind}.json", json);

    private IReadOnlyList<string> Errors => _log.Errors;

    [Fact]
    public void Every_weapon_the_game_ships_loads_cleanly_with_its_tuning()
    {
        Dictionary<string, WeaponData> all = WeaponDataFiles.LoadAll(ContentFiles.BesideExecutable(), ShippedWeaponKinds.Palette);
        // Both sides are sorted, so the check is that the same kinds are present, whatever order
        // the dictionary gives them in.
        Assert.Equal(ShippedWeaponKinds.Palette.OrderBy(k => k), all.Keys.OrderBy(k => k));
        Assert.Empty(Errors);
        Assert.True(all["meteor"].IsTargettable);
        Assert.Equal(-1, all["meteor"].MaximumInstances);
        Assert.True(all["energy-orb"].IsTargettable);
        Assert.False(all["c4"].IsTargettable);
        Assert.All(all.Values, d => Assert.True(d.Radius > 0f));
    }

    [Fact]
    public void The_fired_weapons_ship_files_that_load_cleanly_with_damage_and_a_pace_for_their_shooters()
    {
        Dictionary<string, WeaponData> fired = WeaponDataFiles.LoadAll(ContentFiles.BesideExecutable(), ShippedWeaponKinds.Projectiles);
        Assert.Equal(ShippedWeaponKinds.Projectiles.OrderBy(k => k), fired.Keys.OrderBy(k => k));
        Assert.Empty(Errors);
        // Damage and fire rate must be above zero for each projectile, since the shooters take
        // both from these files.
        Assert.All(fired.Values, d => Assert.True(d.Intensity > 0f && d.FireRate > 0f));
        Assert.True(fired["homing-missile"].Speed > 0f);
    }

    [Fact]
    public void Fields_a_file_leaves_out_keep_their_defaults()
    {
        // The key with a leading underscore serves as a note: the log stays wholly empty, whereas
        // an ordinary unknown key draws a warning.
        Write("mine", """{ "Radius": 3, "_about": "a note" }""");
        Assert.True(WeaponDataFiles.TryLoad(Content, "mine", out WeaponData data));
        Assert.Equal(3f, data.Radius);
        Assert.Equal(1, data.MaximumInstances);
        Assert.Equal(100f, data.Force);
        Assert.Equal(0.5f, data.FireRate);
        Assert.Equal(10f, data.maxHull);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases cover negative numbers, a fraction where a whole number is needed, text for a flag
    /// or number, null, a zero hull, a number too large for a double (1e400) and an array.
    /// MaximumInstances is tried at -2 because -1 is a valid value, used by the shipped meteor.
    /// </summary>
    [Theory]
    [InlineData("""{ "Radius": -1 }""", "Radius")]
    [InlineData("""{ "MaximumInstances": -2 }""", "MaximumInstances")]
    [InlineData("""{ "bursts": 1.5 }""", "bursts")]
    [InlineData("""{ "IsTargettable": "yes" }""", "IsTargettable")]
    [InlineData("""{ "Speed": "fast" }""", "Speed")]
    [InlineData("""{ "Force": null }""", "Force")]
    [InlineData("""{ "maxHull": 0 }""", "maxHull")]
    [InlineData("""{ "Intensity": 1e400 }""", "Intensity")]
    [InlineData("""{ "Duration": [1] }""", "Duration")]
    public void A_field_of_the_wrong_kind_or_out_of_range_leaves_the_weapon_out_with_an_error_naming_file_and_field(string json, string field)
    {
        Write("mine", json);
        Assert.False(WeaponDataFiles.TryLoad(Content, "mine", out _));
        // Exactly one error is allowed, so a bad field must not set off a second, vaguer message
        // about the same file.
        string error = Assert.Single(Errors);
        Assert.Contains("data/weapons/mine.json", error);
        Assert.Contains($"'{field}'", error);
    }

    /// <summary>
    /// Only the array is well-formed JSON, so it alone is refused for not being an object. The
    /// cut-off text, the bare word and the empty file already fail in parsing.
    /// </summary>
    [Theory]
    [InlineData("{ \"Radius\": 3", "not valid JSON")]
    [InlineData("meteor", "not valid JSON")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_file_that_is_not_a_json_object_leaves_the_weapon_out_with_an_error_naming_it(string json, string reason)
    {
        Write("meteor", json);
        Assert.False(WeaponDataFiles.TryLoad(Content, "meteor", out _));
        string error = Assert.Single(Errors);
        Assert.Contains("data/weapons/meteor.json", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_bad_or_missing_file_leaves_only_that_weapon_out_and_the_rest_still_load()
    {
        // Eight of the nine palette kinds get a file. c4 has a bad field and mine has no file, so
        // seven load and two errors are logged. The empty object for missile-cluster is valid and
        // gives a weapon with default tuning.
        Write("meteor", """{ "IsTargettable": true, "Speed": 2 }""");
        Write("c4", """{ "Radius": "wide" }""");
        Write("energy-orb", """{ "MaximumInstances": 2 }""");
        Write("missile-cluster", "{}");
        Write("blackhole", """{ "Duration": 1.5 }""");
        Write("flown-ship", """{ "maxHull": 12 }""");
        Write("spaceworm", """{ "Speed": 30 }""");
        Write("planet-killer", """{ "IsTargettable": true, "maxHull": 80 }""");

        Dictionary<string, WeaponData> loaded = WeaponDataFiles.LoadAll(Content, ShippedWeaponKinds.Palette);

        // Ordinal sorting makes the expected order of the hyphenated names independent of the
        // machine's culture.
        Assert.Equal(["blackhole", "energy-orb", "flown-ship", "meteor", "missile-cluster", "planet-killer", "spaceworm"], loaded.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(2f, loaded["meteor"].Speed);
        Assert.Equal(80f, loaded["planet-killer"].maxHull);
        Assert.Equal(1.5f, loaded["blackhole"].Duration);
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("data/weapons/c4.json") && e.Contains("'Radius'"));
        Assert.Contains(Errors, e => e.Contains("data/weapons/mine.json") && e.Contains("missing"));
    }

    [Fact]
    public void An_unknown_field_is_warned_about_and_the_weapon_still_loads()
    {
        // The misspelt key stands beside the correct one, so the value 2 shows that the unknown
        // key was skipped and did not overwrite the radius.
        Write("mine", """{ "Raduis": 3, "Radius": 2 }""");
        Assert.True(WeaponDataFiles.TryLoad(Content, "mine", out WeaponData data));
        Assert.Equal(2f, data.Radius);
        Assert.Contains(_log.Warnings, w => w.Contains("'Raduis'") && w.Contains("mine.json"));
    }
}
