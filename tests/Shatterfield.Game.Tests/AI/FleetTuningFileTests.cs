/*
 * Checks how fleet JSON becomes a usable tuning, from parsing text through loading a file by world
 * name to building gates from the result. Most tests feed a small JSON string to the parser with a
 * fixed list of factions, then compare the logged errors or warnings and the number of draws each
 * faction wins. A false result still comes with a tuning that covers every draw, and the tests
 * check both sides of that. The later tests go through real files, first in a temporary content
 * folder and then those shipped beside the executable.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Fleet files: a world's faction weights, arrival pause and ships per gate, and how broken files still leave a usable fleet.</summary>
[Collection("Engine")]
public sealed class FleetTuningFileTests : IDisposable
{
    /// <summary>
    /// Serves both as the path the parser must name in its errors and as the place a test writes a
    /// file; its bare name, "test", is the world name that loads it.
    /// </summary>
    private const string File = "data/fleets/test.json";

    /// <summary>
    /// Ranges include both ends, but the last top, 100, is never drawn. The draws 0 to 99 therefore
    /// split into 40 (0–39), 35 (40–74) and 25 (75–99).
    /// </summary>
    private const string Good = """
        { "_about": "three sides",
          "spawnSettings": [ { "faction": 1, "from": 0, "to": 39 }, { "faction": 2, "from": 40, "to": 74 }, { "faction": 3, "from": 75, "to": 100 } ],
          "spawnEvery": [2.5, 8], "shipsPerGate": 4, "stayFor": [30, 90] }
        """;

    /// <summary>The player's side and three others, as the game loads them.</summary>
    private static readonly Faction[] Loaded = [GateField.Faction(0), GateField.Faction(1), GateField.Faction(2), GateField.Faction(3)];

    private readonly TempFolder _content = new();
    private readonly LogRecorder _log;

    public FleetTuningFileTests()
    {
        Directory.CreateDirectory(_content.Folder("data/fleets"));
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    private IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>How many of the draw values 0 … end − 1 each faction wins, going by first match as the fleet manager does.</summary>
    private static Dictionary<int, int> Shares(FleetTuning tuning)
    {
        var shares = new Dictionary<int, int>();
        // Walks every possible draw rather than sampling, so the counts are exact and a gap cannot
        // slip through. For ranges 0–59 and 40–100 the draws 40 to 59 go to the first entry,
        // giving 60 and 40.
        for (int draw = 0; draw < tuning.DrawEnd; draw++)
        {
            AIManager.SpawnSettings? entry = tuning.SpawnSettings.FirstOrDefault(s => s.Contains(draw));
            // Makes each call a coverage check as well: a single draw without a faction fails the
            // test, even where the caller ignores the counts.
            Assert.True(entry?.faction != null, $"the draw {draw} picks no faction");
            shares[entry!.faction!.ID] = shares.GetValueOrDefault(entry.faction.ID) + 1;
        }
        return shares;
    }

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces stay as JSON.
    /// </summary>
    private static string Table(string entries) => $$"""{ "spawnSettings": [ {{entries}} ] }""";

    private static string Entry(int faction, int from, int to) => $$"""{ "faction": {{faction}}, "from": {{from}}, "to": {{to}} }""";

    [Fact]
    public void A_fleet_file_gives_its_weights_pause_and_ships_per_gate()
    {
        Assert.True(SpawnSettingsFiles.TryParse(Good, File, Loaded, out FleetTuning tuning));

        Assert.Equal(100, tuning.DrawEnd);
        Assert.Equal(new Dictionary<int, int> { [1] = 40, [2] = 35, [3] = 25 }, Shares(tuning));
        // The entry must hold the very faction object passed in, not an equal copy.
        Assert.Same(Loaded[2], tuning.SpawnSettings[1].faction);
        Assert.Equal(new Vector2(2.5f, 8f), tuning.SpawnEvery);
        Assert.Equal(4, tuning.ShipsPerGate);
        Assert.Equal(new Vector2(30f, 90f), tuning.StayFor);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_pause_or_ships_per_gate_the_gate_defaults_apply()
    {
        Assert.True(SpawnSettingsFiles.TryParse(Table(Entry(2, 0, 10)), File, Loaded, out FleetTuning tuning));

        Assert.Equal(new Vector2(5f, 15f), tuning.SpawnEvery);
        Assert.Equal(10, tuning.ShipsPerGate);
        Assert.Equal(FleetTuning.DefaultStayFor, tuning.StayFor);
        // The range 0–10 has eleven values, but its top is the end of the draw, so ten count.
        Assert.Equal(new Dictionary<int, int> { [2] = 10 }, Shares(tuning));
    }

    /// <summary>
    /// Each row pairs a whole JSON text with a fragment of the error it must cause. Indexes in the
    /// messages count from zero, so a fault in the second entry is reported as 'spawnSettings[1]'.
    /// A top of 0 is refused because no draw lies below it.
    /// </summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { "{ \"spawnSettings\": [ ", "not valid JSON" },
        { "[ 1, 2 ]", "must hold a JSON object" },
        { "{ \"shipsPerGate\": 3 }", "'spawnSettings' is missing" },
        { "{ \"spawnSettings\": { \"faction\": 1 } }", "'spawnSettings' must be a list" },
        { Table(""), "'spawnSettings' is empty" },
        { Table("7"), "'spawnSettings[0]' must be an object" },
        { Table("{ \"faction\": \"ember\", \"from\": 0, \"to\": 9 }"), "'spawnSettings[0].faction' must be a whole number" },
        { Table(Entry(1, 0, 9) + ", { \"faction\": 2, \"to\": 20 }"), "'spawnSettings[1].from' is missing" },
        { Table(Entry(1, 0, 9) + ", { \"faction\": 2, \"from\": 10 }"), "'spawnSettings[1].to' is missing" },
        { Table(Entry(1, -5, 9)), "'spawnSettings[0].from' is -5, negative" },
        { Table("{ \"faction\": 1, \"from\": 0, \"to\": 9.5 }"), "'spawnSettings[0].to' must be a whole number" },
        { Table("{ \"faction\": 1, \"from\": 0, \"to\": null }"), "'spawnSettings[0].to' must be a whole number" },
        { Table(Entry(1, 0, 2000000)), "'spawnSettings[0].to' is 2000000, above" },
        { Table(Entry(1, 0, 49) + ", " + Entry(2, 80, 30)), "'spawnSettings[1].to' is 30, below the entry's \"from\" 80" },
        { Table(Entry(1, 0, 0)), "'spawnSettings[0].to' is 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_reported_by_file_and_field_and_every_loaded_side_gets_an_equal_share(string json, string problem)
    {
        Assert.False(SpawnSettingsFiles.TryParse(json, File, Loaded, out FleetTuning tuning));

        // One error, and only one, may mention the problem; the file path must be in that same
        // message.
        string error = Assert.Single(Errors, e => e.Contains(problem));
        Assert.Contains(File, error);
        // The broken table is dropped as a whole, including entries that were valid. The three
        // sides other than faction 0 get 100 draws each.
        Assert.Equal(new Dictionary<int, int> { [1] = 100, [2] = 100, [3] = 100 }, Shares(tuning));
    }

    /// <summary>
    /// Each row gives the entries and the gap the error must describe, or null when the table is
    /// complete. In the fourth row 81 to 89 is uncovered too, but only the first gap is looked for.
    /// </summary>
    public static TheoryData<string, string?> Coverage => new()
    {
        { Entry(1, 0, 39) + ", " + Entry(2, 50, 100), "draw values 40 to 49 in no entry's range" },
        { Entry(1, 10, 100), "draw values 0 to 9 in no entry's range" },
        { Entry(1, 0, 48) + ", " + Entry(2, 50, 100), "draw value 49 in no entry's range" },
        { Entry(1, 0, 50) + ", " + Entry(2, 70, 80) + ", " + Entry(3, 90, 100), "draw values 51 to 69 in no entry's range" },
        // The last entry's top is never drawn, so a range ending just below it still covers everything.
        { Entry(1, 0, 98) + ", " + Entry(2, 99, 100), null },
        // Entries need not come in order or meet end to end; overlaps are fine.
        { Entry(2, 50, 99) + ", " + Entry(1, 0, 60) + ", " + Entry(3, 90, 100), null },
        { Entry(1, 0, 100) + ", " + Entry(2, 20, 30), null },
    };

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Every_draw_value_below_the_last_entrys_top_must_lie_in_some_range(string entries, string? gap)
    {
        bool ok = SpawnSettingsFiles.TryParse(Table(entries), File, Loaded, out FleetTuning tuning);

        // Called for its assertion alone: even when a gap is reported, the tuning handed back must
        // leave no draw without a faction.
        Shares(tuning);
        if (gap == null)
        {
            Assert.True(ok);
            Assert.Empty(Errors);
        }
        else
        {
            Assert.False(ok);
            // A single message has to carry the file, the field and the gap; three separate errors
            // would not satisfy this.
            Assert.Contains(Errors, e => e.Contains(File) && e.Contains("'spawnSettings'") && e.Contains(gap));
        }
    }

    [Fact]
    public void Overlapping_ranges_favour_the_earlier_entry_as_written()
    {
        Assert.True(SpawnSettingsFiles.TryParse(Table(Entry(1, 0, 59) + ", " + Entry(2, 40, 100)), File, Loaded, out FleetTuning tuning));

        // Draws 40 to 59 lie in both ranges and go to the first entry, leaving the second only 60
        // to 99.
        Assert.Equal(new Dictionary<int, int> { [1] = 60, [2] = 40 }, Shares(tuning));
    }

    [Fact]
    public void An_entry_earlier_entries_hide_completely_is_warned_about()
    {
        // The first entry already takes every draw. That is worth a warning but not a failure, so
        // parsing still returns true.
        Assert.True(SpawnSettingsFiles.TryParse(Table(Entry(1, 0, 100) + ", " + Entry(2, 20, 30) + ", " + Entry(3, 0, 100)), File, Loaded, out _));

        Assert.Contains(_log.Warnings, w => w.Contains("'spawnSettings[1]' is never drawn"));
    }

    /// <summary>
    /// The last column is a flat list of faction ID and share in turn: [1, 40, 3, 25] means side 1
    /// wins 40 draws and side 3 wins 25. In that row the 35 draws of the unknown side 9 vanish, so
    /// the total shrinks to 65 instead of being refilled to 100.
    /// </summary>
    public static TheoryData<string, string, int[]> UnknownFactions => new()
    {
        // The missing side's share goes; the others keep theirs relative to one another.
        { Entry(1, 0, 39) + ", " + Entry(9, 40, 74) + ", " + Entry(3, 75, 100), "'spawnSettings[1].faction' is 9", [1, 40, 3, 25] },
        { Entry(9, 0, 49) + ", " + Entry(2, 50, 100), "'spawnSettings[0].faction' is 9", [2, 50] },
        // Only the part of the range the missing side did not already hold counts as the survivor's share.
        { Entry(9, 0, 49) + ", " + Entry(1, 0, 100), "'spawnSettings[0].faction' is 9", [1, 50] },
        // No loaded side is left: every loaded side but the player's gets an equal share.
        { Entry(9, 0, 49) + ", " + Entry(8, 50, 100), "'spawnSettings[0].faction' is 9", [1, 100, 2, 100, 3, 100] },
        { Entry(9, 0, 100) + ", " + Entry(2, 10, 20), "'spawnSettings[0].faction' is 9", [1, 100, 2, 100, 3, 100] },
    };

    [Theory]
    [MemberData(nameof(UnknownFactions))]
    public void An_entry_for_a_faction_that_is_not_loaded_is_left_out_and_the_table_still_covers_every_draw(string entries, string error, int[] shares)
    {
        // False reports that something was wrong in the file, not that the tuning is unusable.
        Assert.False(SpawnSettingsFiles.TryParse(Table(entries), File, Loaded, out FleetTuning tuning));

        Assert.Contains(Errors, e => e.Contains(File) && e.Contains(error) && e.Contains("not loaded"));
        var expected = new Dictionary<int, int>();
        // Steps by two to turn the flat pairs back into a dictionary.
        for (int i = 0; i < shares.Length; i += 2) expected[shares[i]] = shares[i + 1];
        Assert.Equal(expected, Shares(tuning));
    }

    /// <summary>
    /// Columns are the settings as JSON, the expected error, the two pause bounds and the ships per
    /// gate. Each row breaks one setting and gives the other a valid value that differs from its
    /// default, so a reset of both would be caught: a bad pause goes back to 5–15 while the ships
    /// per gate stay at 3, and a bad count goes back to 10 while the pause stays at 2–4.
    /// </summary>
    public static TheoryData<string, string, float, float, int> BrokenSettings => new()
    {
        { "\"spawnEvery\": \"often\", \"shipsPerGate\": 3", "'spawnEvery' must be a list of two numbers", 5f, 15f, 3 },
        { "\"spawnEvery\": [4], \"shipsPerGate\": 3", "'spawnEvery' must be a list of two numbers", 5f, 15f, 3 },
        { "\"spawnEvery\": [20, 10], \"shipsPerGate\": 3", "'spawnEvery' has its lower bound 20 above its upper bound 10", 5f, 15f, 3 },
        { "\"spawnEvery\": [0, 10], \"shipsPerGate\": 3", "'spawnEvery[0]' is 0, outside 0.1 to 3600 seconds;", 5f, 15f, 3 },
        { "\"spawnEvery\": [2, \"x\"], \"shipsPerGate\": 3", "'spawnEvery[1]' must be a number", 5f, 15f, 3 },
        { "\"spawnEvery\": [2, 4], \"shipsPerGate\": -1", "'shipsPerGate' is -1, negative", 2f, 4f, 10 },
        { "\"spawnEvery\": [2, 4], \"shipsPerGate\": 2.5", "'shipsPerGate' must be a whole number", 2f, 4f, 10 },
        { "\"spawnEvery\": [2, 4], \"shipsPerGate\": \"ten\"", "'shipsPerGate' must be a whole number", 2f, 4f, 10 },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_broken_pause_or_ships_per_gate_keeps_only_that_value_at_its_default(string settings, string problem, float lower, float upper, int perGate)
    {
        string json = $$"""{ "spawnSettings": [ {{Entry(1, 0, 59)}}, {{Entry(3, 60, 100)}} ], {{settings}} }""";

        Assert.False(SpawnSettingsFiles.TryParse(json, File, Loaded, out FleetTuning tuning));

        Assert.Contains(Errors, e => e.Contains(File) && e.Contains(problem));
        Assert.Equal(new Vector2(lower, upper), tuning.SpawnEvery);
        Assert.Equal(perGate, tuning.ShipsPerGate);
        // The weights survive a broken setting: 0–59 gives 60 draws and 60–99 gives 40, not the
        // equal fallback shares.
        Assert.Equal(new Dictionary<int, int> { [1] = 60, [3] = 40 }, Shares(tuning));
    }

    [Theory]
    [InlineData("\"stayFor\": \"a while\"", "'stayFor' must be a list of two numbers")]
    [InlineData("\"stayFor\": [300, 100]", "'stayFor' has its lower bound 300 above its upper bound 100")]
    [InlineData("\"stayFor\": [0, 100]", "'stayFor[0]' is 0, outside")]
    [InlineData("\"stayFor\": [60, 99999]", "'stayFor[1]' is 99999, outside")]
    public void A_broken_stay_keeps_the_default_stay_and_the_rest_of_the_file(string stay, string problem)
    {
        // The valid pause of 2 to 4 differs from the default, so its survival shows that only the
        // stay was replaced.
        string json = $$"""{ "spawnSettings": [ {{Entry(1, 0, 59)}}, {{Entry(3, 60, 100)}} ], "spawnEvery": [2, 4], {{stay}} }""";

        Assert.False(SpawnSettingsFiles.TryParse(json, File, Loaded, out FleetTuning tuning));

        Assert.Contains(Errors, e => e.Contains(File) && e.Contains(problem));
        Assert.Equal(FleetTuning.DefaultStayFor, tuning.StayFor);
        Assert.Equal(new Vector2(2f, 4f), tuning.SpawnEvery);
        Assert.Equal(new Dictionary<int, int> { [1] = 60, [3] = 40 }, Shares(tuning));
    }

    [Fact]
    public void Unknown_fields_are_warned_about_and_ignored()
    {
        // Adds one unknown field at the top level and one inside the first entry. The replacements
        // depend on the exact wording of Good; if that text changes they match nothing, and the
        // warnings checked below never appear.
        string json = Good.Replace("\"shipsPerGate\": 4", "\"shipsPerGate\": 4, \"gates\": 3").Replace("\"faction\": 1,", "\"faction\": 1, \"weight\": 2,");

        Assert.True(SpawnSettingsFiles.TryParse(json, File, Loaded, out _));

        Assert.Contains(_log.Warnings, w => w.Contains("'gates'"));
        Assert.Contains(_log.Warnings, w => w.Contains("'spawnSettings[0].weight'"));
    }

    /// <summary>
    /// Each row lists the loaded faction IDs and the IDs expected to share the draws. Side 0 is
    /// left out unless it stands alone; with no factions there must be no draws at all, since any
    /// draw without a faction fails in Shares.
    /// </summary>
    public static TheoryData<int[], int[]> FallbackSides => new()
    {
        { [0, 1, 2], [1, 2] },
        { [0], [0] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(FallbackSides))]
    public void A_missing_file_gives_equal_shares_to_the_loaded_sides_but_the_players_unless_it_is_the_only_one(int[] loaded, int[] sides)
    {
        Faction[] factions = loaded.Select(id => GateField.Faction(id)).ToArray();

        // Nothing was written to the temporary folder, so the load has to report the missing path
        // and build the fallback from the factions it was given.
        FleetTuning tuning = SpawnSettingsFiles.Load(new ContentFiles(_content.Path), "nowhere", factions);

        Assert.Contains(Errors, e => e.Contains("data/fleets/nowhere.json") && e.Contains("missing"));
        Assert.Equal(sides.ToDictionary(id => id, _ => SpawnSettingsFiles.FallbackShareSize), Shares(tuning));
        Assert.Equal(new Vector2(5f, 15f), tuning.SpawnEvery);
        Assert.Equal(10, tuning.ShipsPerGate);
    }

    [Theory]
    [InlineData("../factions/0-union")]
    [InlineData("")]
    public void A_world_name_that_is_not_a_plain_name_is_refused_without_reading_outside_the_folder(string world)
    {
        FleetTuning tuning = SpawnSettingsFiles.Load(new ContentFiles(_content.Path), world, Loaded);

        Assert.Contains(Errors, e => e.Contains("not a plain world name"));
        // A refused name ends in the same fallback as a missing file: the three loaded sides other
        // than the player's.
        Assert.Equal(3, Shares(tuning).Count);
    }

    [Fact]
    public void A_file_in_the_fleet_folder_is_read_by_its_world_name()
    {
        _content.Write(File, Good);

        FleetTuning tuning = SpawnSettingsFiles.Load(new ContentFiles(_content.Path), "test", Loaded);

        // The default is 10, so 4 can only have come from the file.
        Assert.Equal(4, tuning.ShipsPerGate);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(FleetFiles.StarSystem, new[] { 1, 2, 3 })]
    [InlineData(FleetFiles.EmberBinary, new[] { 1, 2 })]
    [InlineData(FleetFiles.FrostReach, new[] { 2, 3 })]
    public void The_shipped_fleet_files_load_cleanly_with_the_shipped_factions(string world, int[] sides)
    {
        // Uses the shipped factions instead of the hand-made list, so a fleet file naming an ID
        // without a faction file fails here.
        List<Faction> factions = FactionFiles.LoadAll(ContentFiles.BesideExecutable());

        FleetTuning tuning = SpawnSettingsFiles.Load(ContentFiles.BesideExecutable(), world, factions);

        Assert.Empty(Errors);
        // Sorted because the dictionary's keys follow the order in which the sides first win a
        // draw.
        Assert.Equal(sides, Shares(tuning).Keys.Order());
        // Using the upper bound as the limit also checks that the two bounds are in order.
        Assert.InRange(tuning.SpawnEvery.X, SpawnSettingsFiles.ShortestPause, tuning.SpawnEvery.Y);
        Assert.True(tuning.ShipsPerGate > 0);
    }

    [Fact]
    public void The_shipped_worlds_differ_in_mix_and_rhythm()
    {
        List<Faction> factions = FactionFiles.LoadAll(ContentFiles.BesideExecutable());
        FleetTuning[] worlds = [.. new[] { FleetFiles.StarSystem, FleetFiles.EmberBinary, FleetFiles.FrostReach }
            .Select(w => SpawnSettingsFiles.Load(ContentFiles.BesideExecutable(), w, factions))];

        Assert.Equal(new Dictionary<int, int> { [1] = 40, [2] = 35, [3] = 25 }, Shares(worlds[0]));
        // Joins each world's shares in order of faction ID and expects three different strings.
        // The IDs are not part of the string, so two worlds giving the same shares to different
        // sides would count as equal.
        Assert.Equal(3, worlds.Select(w => string.Join(",", Shares(w).OrderBy(p => p.Key).Select(p => p.Value))).Distinct().Count());
        Assert.Equal(3, worlds.Select(w => (w.SpawnEvery, w.ShipsPerGate)).Distinct().Count());
    }

    [Fact]
    public void A_world_built_from_its_fleet_file_tunes_its_gates_and_keeps_the_tuning_through_a_reset()
    {
        _content.Write(File, Good);
        using var field = new GateField();
        // Points the engine's content at the temporary folder, and must come before the load
        // below, which gets only the engine and a name.
        field.engine.AddSystem(new StorageSystem(new StoredSettings(_content.Folder("settings")), new ContentFiles(_content.Path)));
        // This list is static, hence the finally block that empties it even when an assertion
        // throws.
        AllegianceManager.allFactions.AddRange(Loaded);
        try
        {
            FleetTuning tuning = FleetFiles.Load(field.engine, "test.json");
            var world = new SceneObject(field.engine, "World");
            GateManager gates = FleetFiles.Create(field.engine, world, FleetContent.GateRing(3, 80f), tuning, withBattleship: false);
            // Runs a frame before the gates' and the fleet manager's values are read.
            field.Frames(1);

            // The limit covers the whole scene: three gates in the ring times four ships per gate.
            Assert.Equal(3 * 4, GateManager.shipsAllowedOnScene);
            Assert.Equal(new Vector2(2.5f, 8f), gates.shipSpawnRate);
            Assert.Equal(new Vector2(30f, 90f), gates.shipStayTime);
            Assert.Equal(100, AIManager.manager!.spawnNumMax);
            // 99 is the highest value that can be drawn, and it falls in the last range, 75–100.
            Assert.Same(Loaded[3], AIManager.manager.FactionFor(99));

            // Spoils the static limit on purpose, so the 12 below must be worked out again from
            // the tuning by ConfigureGates.
            GateManager.shipsAllowedOnScene = 1;
            gates.ConfigureGates();
            Assert.Equal(3 * 4, GateManager.shipsAllowedOnScene);
        }
        finally
        {
            AllegianceManager.allFactions.Clear();
        }
    }
}
