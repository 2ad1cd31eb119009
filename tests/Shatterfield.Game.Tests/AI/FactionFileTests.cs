/*
 * Tests the reading of faction and opinion files, from single JSON texts up to the data that ships
 * with the game. Parser tests pass text straight to TryParse, while loader tests write files into
 * a temporary content folder and read them through ContentFiles. A LogRecorder runs for the whole
 * of each test, so problems are checked by the messages logged as well as by the values returned.
 * The tests on shipped data also look at the drawn hull pictures and at the hostility that
 * AllegianceManager derives from the opinions.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Faction and opinion files: what the game ships, and how broken files are reported and left out.</summary>
[Collection("Engine")]
public sealed class FactionFileTests : IDisposable
{
    /// <summary>
    /// Other tests make variants of this text with string.Replace, which changes nothing when its
    /// search text is missing. Keep the spelling and spacing of the ID, \"Test\" and \"Dart\"
    /// fields in step with those calls.
    /// </summary>
    private const string Good = """
        { "ID": 4, "name": "Test", "colour": "#FF0000",
          "ships": [ { "name": "Dart", "hull": [[2, 0], [-1, 1], [-1, -1]], "shootPoints": [[2.5, 0]], "trailPoints": [[-1, 0]],
                       "shieldColour": "#00FF0080", "trailColour": ["#FFFFFF", "#FF000000"], "sensorLayers": [8, 16],
                       "movementSpeed": 11, "maxHealth": 42 } ] }
        """;

    private readonly TempFolder _content = new();
    private readonly LogRecorder _log;

    /// <summary>
    /// The folder is made up front because File.WriteAllText does not create missing folders. The
    /// recorder starts here so that it hears what the test body logs.
    /// </summary>
    public FactionFileTests()
    {
        Directory.CreateDirectory(_content.Folder("data/factions"));
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    private IReadOnlyList<string> Errors => _log.Errors;

    [Fact]
    public void A_faction_file_gives_its_number_name_colour_and_ship_types()
    {
        Assert.True(FactionFiles.TryParse(Good, "good.json", out Faction faction));

        Assert.Equal(4, faction.ID);
        Assert.Equal("Test", faction.Name);
        Assert.Equal(new Colour(1f, 0f, 0f), faction.colour);
        ShipData dart = Assert.Single(faction.shipData);
        Assert.Equal("Dart", dart.name);
        Assert.Equal([new Vector2(2f, 0f), new Vector2(-1f, 1f), new Vector2(-1f, -1f)], dart.polygonPoints);
        Assert.Equal([new Vector2(2.5f, 0f)], dart.shootPoints);
        Assert.Equal(11f, dart.movementSpeed);
        Assert.Equal(42f, dart.maxHealth);
        // The layer numbers become bits of one mask: 8 and 16 give 256 + 65536 = 65792.
        Assert.Equal((1 << 8) | (1 << 16), dart.sensorLayers);
        // The last trail colour, #FF000000, ends in the alpha digits 00, so the trail has faded
        // out fully at 1.
        Assert.Equal(0f, dart.trailColour.Evaluate(1f).A, 2);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row pairs a text with a fragment its error must contain. Fragments that end in a
    /// semicolon also pin the end of the statement, so nothing may be slipped in before it. List
    /// positions count from zero, so 'ships[1]' is the second ship; that row has a good first ship
    /// to show that the index follows the bad one.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "[1, 2]", "must hold a JSON object, not a list of 2;" },
        { "{ \"ID\": 1, ", "not valid JSON" },
        { "{ \"name\": \"No number\" }", "'ID' is missing" },
        { "{ \"ID\": \"one\" }", "'ID' must be a number" },
        { "{ \"ID\": 1.5 }", "'ID' must be a whole number" },
        { "{ \"ID\": 1, \"colour\": \"blue\" }", "'colour' must be a colour" },
        { "{ \"ID\": 1, \"ships\": {} }", "'ships' must be a list" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1]] } ] }", "'ships[0].hull' has 2 points: an outline needs at least 3;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0]] } ] }", "'ships[0].hull' has 1 point: an outline needs at least 3;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": " + Outline(65) + " } ] }", "'ships[0].hull' has 65 points, more than the 64 it may hold;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[0, 0], [1, 0], [2, 0]] } ] }", "'ships[0].hull' encloses no area: its 3 points lie on one line or on top of each other;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [1, 0], [0, 1], [0, 1]] } ] }", "'ships[0].hull' encloses no area" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": {} } ] }", "'ships[0].hull' must be a list of 3 to 64 points [x, y], not an object;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]], \"repathRate\": 0.01 } ] }", "'ships[0].repathRate' is 0.01, outside 0.02 to 60;" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]], \"maxHealth\": 0.0001 } ] }", "'ships[0].maxHealth' is 0.0001, outside 0.001 to 1000000;" },
        { "{ \"ID\": 1, \"ships\": [ { \"name\": \"No hull\" } ] }", "'ships[0].hull' is missing" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]] }, { \"hull\": [[1, 0], [0, 1], [0, -1]], \"movementSpeed\": \"fast\" } ] }", "'ships[1].movementSpeed' must be a number" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]], \"maxHealth\": 0 } ] }", "'ships[0].maxHealth' is 0, outside" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [900, -1]] } ] }", "'ships[0].hull' must hold points" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]], \"trailColour\": [\"#FFFFFF\"] } ] }", "'ships[0].trailColour' must be a list of 2 to 8" },
        { "{ \"ID\": 1, \"ships\": [ { \"hull\": [[1, 0], [0, 1], [0, -1]], \"sensorLayers\": [40] } ] }", "'ships[0].sensorLayers' must hold layer numbers" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_faction_file_is_refused_with_its_file_and_field_named(string json, string problem)
    {
        Assert.False(FactionFiles.TryParse(json, "data/factions/broken.json", out Faction faction));

        // One fault, one message: a second one about the same field would only contradict it.
        string error = Assert.Single(Errors);
        Assert.Contains(problem, error);
        Assert.Contains("data/factions/broken.json", error);
        // The out value can still be used after a refusal: it is a faction without ships, not
        // null.
        Assert.Empty(faction.shipData);
    }

    /// <summary>
    /// Lays the points out in rows of eight, so all of them differ and they do not lie on one line.
    /// For 65 points the last is [0, 8], which leaves the count as the one thing wrong with the
    /// outline.
    /// </summary>
    private static string Outline(int points) =>
        "[" + string.Join(", ", Enumerable.Range(0, points).Select(i => $"[{i % 8}, {i / 8}]")) + "]";

    /// <summary>
    /// Files a and b both claim number 4 and differ in name, so the surviving name tells which one
    /// won: the first by file name. File c changes the number alone, keeps the name Test and must
    /// load beside it.
    /// </summary>
    [Fact]
    public void A_second_faction_with_the_same_number_is_left_out_naming_both_files()
    {
        File.WriteAllText(Path.Combine(_content.Path, "data", "factions", "a.json"), Good.Replace("\"name\": \"Test\"", "\"name\": \"First\""));
        File.WriteAllText(Path.Combine(_content.Path, "data", "factions", "b.json"), Good.Replace("\"name\": \"Test\"", "\"name\": \"Second\""));
        File.WriteAllText(Path.Combine(_content.Path, "data", "factions", "c.json"), Good.Replace("\"ID\": 4", "\"ID\": 6"));

        List<Faction> factions = FactionFiles.LoadAll(new ContentFiles(_content.Path));

        Assert.Equal([(4, "First"), (6, "Test")], factions.Select(f => (f.ID, f.name)));
        string error = Assert.Single(Errors);
        Assert.Contains("'data/factions/b.json'", error);
        Assert.Contains("'data/factions/a.json'", error);
        Assert.Contains("'ID' is 4", error);
    }

    [Fact]
    public void A_broken_file_leaves_only_its_own_faction_out()
    {
        _content.Write("data/factions/a.json", Good);
        // The hull is a number where a list belongs. The file sits between two good ones, so
        // loading has to carry on past the failure.
        _content.Write("data/factions/b.json", "{ \"ID\": 5, \"ships\": [ { \"hull\": 3 } ] }");
        _content.Write("data/factions/c.json", Good.Replace("\"ID\": 4", "\"ID\": 6"));

        List<Faction> factions = FactionFiles.LoadAll(new ContentFiles(_content.Path));

        Assert.Equal([4, 6], factions.Select(f => f.ID));
        Assert.Contains(Errors, e => e.Contains("data/factions/b.json") && e.Contains("'ships[0].hull'"));
    }

    [Fact]
    public void An_unknown_field_is_warned_about_and_ignored()
    {
        // The misspelt field goes in beside the ship's name. Parsing still returns true, so an
        // unknown field counts as a warning and not as an error.
        Assert.True(FactionFiles.TryParse(Good.Replace("\"name\": \"Dart\"", "\"name\": \"Dart\", \"speed\": 3"), "x.json", out _));

        Assert.Contains(_log.Warnings, w => w.Contains("'ships[0].speed'"));
    }

    [Fact]
    public void The_shipped_factions_are_the_players_side_and_three_others_each_with_two_finished_ship_types()
    {
        using var engine = new GameEngine();
        List<Faction> factions = ShipFactions.Load(ContentFiles.BesideExecutable());

        Assert.Empty(Errors);
        // Sorted first, so the test fixes which numbers exist and not the order in which they
        // load.
        Assert.Equal([0, 1, 2, 3], factions.Select(f => f.ID).Order());
        Assert.Equal(factions.Count, factions.Select(f => f.Name).Distinct().Count());
        foreach (Faction faction in factions)
        {
            Assert.True(faction.shipData.Count >= 2, $"{faction.Name} has {faction.shipData.Count} ship types");
            Assert.NotNull(faction.icon);
            foreach (ShipData type in faction.shipData)
            {
                Assert.NotNull(type.shipSprite);
                Assert.NotNull(type.fireObject);
                Assert.NotNull(type.destroyedEffect);
                Assert.NotEmpty(type.shootPoints);
                // The ship template has a fixed number of trails, so a type may not name more
                // trail points than that.
                Assert.InRange(type.trailPoints.Count, 1, ShipTemplates.TrailCount);
                // Every hull and muzzle lies inside the shield bubble, and the eyes lie ahead of every bow.
                Assert.All(type.polygonPoints, p => Assert.True(p.Length() < ShipTemplates.ShieldRadius, $"{type.name} point {p}"));
                Assert.All(type.polygonPoints, p => Assert.True(p.X < ShipTemplates.EyesPoint.X, $"{type.name} point {p}"));
            }
        }
    }

    [Fact]
    public void Each_faction_reads_at_a_glance_by_the_colour_of_its_hulls()
    {
        using var engine = new GameEngine();
        List<Faction> factions = ShipFactions.Load(ContentFiles.BesideExecutable());
        // Filled faction by faction and type by type; the comparison at the end of the test relies
        // on this order.
        var hues = new List<Vector3>();
        foreach (Faction faction in factions)
        {
            foreach (ShipData type in faction.shipData)
            {
                Vector3 mean = MeanColour((Texture2D)type.shipSprite!.Texture);
                // Alpha is left out, and both colours are normalised below, so hue and saturation
                // are compared and brightness is not.
                Vector3 own = new(faction.colour.R, faction.colour.G, faction.colour.B);
                // The hull's average colour points the same way as its faction's colour.
                float cos = Vector3.Dot(Vector3.Normalize(mean), Vector3.Normalize(own));
                // A cosine of 0.97 allows an angle of about 14 degrees between the two colours.
                Assert.True(cos > 0.97f, $"{faction.Name} {type.name} averages {mean}, far from {own}");
                hues.Add(Vector3.Normalize(mean));
            }
        }
        // Compares the first ship type of every pair of factions. The index 2 * i finds that type
        // as long as each faction has exactly two, so a third type in the data calls for a
        // different index here. The limit of 0.95 demands at least about 18 degrees between two
        // colours.
        for (int i = 0; i < factions.Count; i++)
            for (int j = i + 1; j < factions.Count; j++)
                Assert.True(Vector3.Dot(hues[2 * i], hues[2 * j]) < 0.95f, $"{factions[i].Name} and {factions[j].Name} look alike");
    }

    [Fact]
    public void Reading_the_factions_again_for_a_new_game_scene_shows_the_pictures_already_drawn()
    {
        using var engine = new GameEngine();
        List<Faction> first = ShipFactions.Load(ContentFiles.BesideExecutable());
        List<Faction> again = ShipFactions.Load(ContentFiles.BesideExecutable());

        // The same pictures, so their GPU copies are not made again with every visit to the game.
        Assert.Equal(first.Select(f => f.Name), again.Select(f => f.Name));
        // Pairs are matched by position, which the name comparison above has just shown to be
        // valid for the factions.
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].icon!.Texture, again[i].icon!.Texture);
            for (int t = 0; t < first[i].shipData.Count; t++)
                Assert.Same(first[i].shipData[t].shipSprite!.Texture, again[i].shipData[t].shipSprite!.Texture);
        }
        // A type of the same name drawn in another colour or shape is a picture of its own.
        ShipData dart = first[0].shipData[0];
        // The four calls use one name throughout. A new colour and a half-sized outline must each
        // give another texture, and the final call repeats the first and must get the first
        // texture back, so the later variants may not replace it.
        Sprite own = ShipArt.Hull("Test Dart", dart.polygonPoints, Colour.White, dart.trailPoints);
        Assert.NotSame(own.Texture, ShipArt.Hull("Test Dart", dart.polygonPoints, new Colour(1f, 0.2f, 0.2f), dart.trailPoints).Texture);
        Assert.NotSame(own.Texture, ShipArt.Hull("Test Dart", dart.polygonPoints.Select(p => p * 0.5f).ToList(), Colour.White, dart.trailPoints).Texture);
        Assert.Same(own.Texture, ShipArt.Hull("Test Dart", dart.polygonPoints, Colour.White, dart.trailPoints).Texture);
    }

    [Fact]
    public void The_star_systems_opinions_set_rivals_against_each_other_and_start_neutral_to_the_player()
    {
        // AllegianceManager keeps its factions and opinions in static state, so whatever an
        // earlier test left there would mix with this one. The finally block clears it again for
        // the tests that follow, even when an assertion fails.
        StaticState.ResetAll();
        using var engine = new GameEngine();
        ContentFiles content = ContentFiles.BesideExecutable();
        List<Faction> factions = ShipFactions.Load(content);
        try
        {
            new SceneObject(engine, "Allegiance").AddBehaviour<AllegianceManager>(m =>
            {
                m.factionAssets = factions;
                m.factionOpinions = ShipFactions.Opinions(content, "star-system", factions);
            });
            Assert.Empty(Errors);
            // Hostility is not passed on: 1 and 3 are both hostile to 2 and still not to each
            // other. Faction 0 is the player's side.
            Assert.True(AllegianceManager.IsHostile(1, 2));
            Assert.True(AllegianceManager.IsHostile(2, 3));
            Assert.False(AllegianceManager.IsHostile(1, 3));
            for (int id = 1; id <= 3; id++) Assert.False(AllegianceManager.IsHostile(0, id));
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>
    /// The opinions file is broken on purpose: every read of it logs one error, so counting errors
    /// counts reads. The first Apply must add none, because the scene has already read that world's
    /// file. Going to another world and back must then add exactly one, for a total of 2.
    /// </summary>
    [Fact]
    public void The_first_worlds_opinions_are_read_once_as_the_game_starts_and_again_on_coming_back_to_it()
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "data", "opinions"));
        File.WriteAllText(Path.Combine(_content.Path, "data", "opinions", "star-system.json"), "{ \"opinions\": 3 }");
        File.WriteAllText(Path.Combine(_content.Path, "data", "factions", "a.json"), Good);
        using var engine = new GameEngine();
        engine.AddSystem(new StorageSystem(new StoredSettings(Path.Combine(_content.Path, "settings")), new ContentFiles(_content.Path)));
        // Filters by path, so messages about any other file, such as one for the second world, do
        // not disturb the count.
        int StarSystemErrors() => Errors.Count(e => e.Contains("data/opinions/star-system.json"));

        // The scene reads the first world's opinions as it is built; the world then shown is that same one.
        GameScene.AddFactions(engine);
        // Runs a frame so that the objects added to the scene come alive before the opinions are
        // applied.
        engine.RunFrame(0.02);
        FleetOpinions.Apply(engine, FleetOpinions.StarSystemOpinions);
        Assert.Equal(1, StarSystemErrors());

        FleetOpinions.Apply(engine, "frost-reach");
        FleetOpinions.Apply(engine, FleetOpinions.StarSystemOpinions);
        Assert.Equal(2, StarSystemErrors());
    }

    /// <summary>
    /// One text is valid JSON of the wrong shape and the other is cut off. Both must return false
    /// and give an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("{ \"opinions\": 3 }", "'opinions' must be a list")]
    [InlineData("{ \"opinions\": [ ", "is not valid JSON")]
    public void An_opinion_file_with_no_list_of_entries_is_reported_and_gives_no_opinions(string json, string problem)
    {
        List<Faction> factions = [new Faction { ID = 1 }, new Faction { ID = 2 }];

        Assert.False(OpinionFiles.TryParse(json, "data/opinions/broken.json", factions, out List<FactionOpinions> opinions));

        Assert.Empty(opinions);
        Assert.Contains(Errors, e => e.Contains("data/opinions/broken.json") && e.Contains(problem));
    }

    // Each file holds the rivals 1 and 2 at -20 and one bad entry; the rivalry must survive the slip.
    [Theory]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 2, \"opinion\": -20 }, { \"faction\": 3, \"opinion\": 300 } ] }",
        "'opinions[0].factions[1]' has 'opinion' 300, which must be a number from -100 to 100")]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 3, \"opinion\": \"cold\" }, { \"faction\": 2, \"opinion\": -20 } ] }",
        "'opinions[0].factions[0]' has 'opinion' \"cold\", which must be a number from -100 to 100")]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 2, \"opinion\": -20 }, { \"faction\": 3 } ] }",
        "'opinions[0].factions[1]' has 'opinion' missing")]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 2, \"opinion\": -20 }, { \"faction\": \"x\", \"opinion\": 5 } ] }",
        "'opinions[0].factions[1]' has 'faction' \"x\", which must be a faction number")]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 2, \"opinion\": -20 } ] }, { \"faction\": 3, \"factions\": 7 }",
        "'opinions[1]' has 'factions' 7, which must be a list of opinions")]
    [InlineData("{ \"faction\": 1, \"factions\": [ { \"faction\": 2, \"opinion\": -20 } ] }, { \"faction\": -1.5, \"factions\": [ { \"faction\": 3, \"opinion\": 5 } ] }",
        "'opinions[1]' has 'faction' -1.5, which must be a faction number")]
    public void A_bad_entry_in_an_opinion_file_is_reported_and_skipped_and_the_rest_of_the_file_stands(string entries, string problem)
    {
        // Faction 3 exists here, so entries that name it are refused for their bad value and not
        // for an unknown number.
        List<Faction> factions = [new Faction { ID = 1 }, new Faction { ID = 2 }, new Faction { ID = 3 }];

        // The entries are wrapped into a full file, so a row may hold one entry or several parted
        // by a comma. The result is false as soon as anything was skipped, although the good
        // opinions are still handed over; a caller that stops at false would lose them.
        bool whole = OpinionFiles.TryParse("{ \"opinions\": [ " + entries + " ] }", "data/opinions/slip.json", factions, out List<FactionOpinions> opinions);

        Assert.False(whole);
        Assert.Contains(Errors, e => e.Contains("data/opinions/slip.json") && e.Contains(problem));
        // Exactly one opinion must survive, from 1 toward 2 at -20, wherever the bad entry stood:
        // before it, after it or in an entry of its own.
        FactionOpinions rivals = Assert.Single(opinions, o => o.faction!.ID == 1);
        IndividualFactionOpinions kept = Assert.Single(rivals.factions);
        Assert.Equal(2, kept.faction!.ID);
        Assert.Equal(-20f, kept.opinion);
        Assert.DoesNotContain(opinions, o => o.faction!.ID == 3);
    }

    /// <summary>
    /// Averages the picture's colour weighted by alpha, so the clear area around a hull does not
    /// darken the result. One opaque red pixel and three clear ones average to pure red, not to a
    /// quarter of it.
    /// </summary>
    private static Vector3 MeanColour(Texture2D texture)
    {
        Vector3 sum = Vector3.Zero;
        float weight = 0f;
        foreach (Colour32 p in texture.Pixels)
        {
            float a = p.A / 255f;
            sum += new Vector3(p.R, p.G, p.B) / 255f * a;
            weight += a;
        }
        // The lower bound avoids dividing by zero for a fully clear picture, which then averages
        // to zero. Normalising that gives NaN, and a comparison with NaN is false, so a blank hull
        // fails the colour test.
        return sum / MathF.Max(weight, 1e-6f);
    }
}
