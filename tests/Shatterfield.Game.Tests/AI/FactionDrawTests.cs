/*
 * Tests how AIManager turns a drawn number into a faction through a table of number ranges, and
 * what an arrival does when no range matches. Fleet builds a manager from such a table inside a
 * GateField, which also collects warnings and runs the gates. FactionFor is tested with chosen
 * numbers and RetrieveFaction with random ones, while the last test follows a failed draw as far
 * as the ship pool.
 */
using Quarrin.AI;

namespace Shatterfield.Game.Tests.AI;

public sealed class FactionDrawTests : IDisposable
{
    /// <summary>
    /// Shared by all tests here and told apart by name, which is what the assertions compare.
    /// </summary>
    private static readonly Faction A = GateField.Faction(1, "A"), B = GateField.Faction(2, "B"), C = GateField.Faction(3, "C"), D = GateField.Faction(4, "D");

    private readonly GateField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Keeps the order of the table, which matters because an earlier entry wins where ranges
    /// overlap.
    /// </summary>
    private AIManager Fleet(params (Faction faction, int from, int to)[] table) =>
        _field.Fleet(GateField.ShipTemplate(), table.Select(t => new AIManager.SpawnSettings(t.faction, t.from, t.to)));

    /// <summary>
    /// Both ends of a range belong to it: 59 still gives A and 60 gives B. A null expectation means
    /// that no faction is picked.
    /// </summary>
    public static TheoryData<string, int, string?> Draws => new()
    {
        // The example weights: A 0..59, B 60..89, C 90..100.
        { "A0-59 B60-89 C90-100", 0, "A" },
        { "A0-59 B60-89 C90-100", 59, "A" },
        { "A0-59 B60-89 C90-100", 60, "B" },
        { "A0-59 B60-89 C90-100", 89, "B" },
        { "A0-59 B60-89 C90-100", 90, "C" },
        { "A0-59 B60-89 C90-100", 99, "C" },
        // Overlapping ranges favour the earlier entry.
        { "A0-50 B40-99", 45, "A" },
        { "A0-50 B40-99", 51, "B" },
        // A gap in the ranges picks none.
        { "A0-10 B20-99", 15, null },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_picks_the_first_entry_whose_range_holds_it(string table, int draw, string? expected)
    {
        AIManager fleet = Fleet(Parse(table));
        Assert.Equal(expected, fleet.FactionFor(draw)?.name);
    }

    [Fact]
    public void The_weights_share_the_draws_and_the_top_value_itself_is_never_drawn()
    {
        // The ranges hold 60, 30 and 10 values, hence the expected shares of 0.6, 0.3 and 0.1. D
        // owns just the value 100, which equals spawnNumMax, so its count shows whether the top is
        // ever drawn.
        AIManager fleet = Fleet((A, 0, 59), (B, 60, 89), (C, 90, 99), (D, 100, 100));
        Assert.Equal(100, fleet.spawnNumMax);
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0, ["D"] = 0 };

        // With 20000 even draws the allowed margins are about six standard deviations or wider, so
        // chance alone should practically never fail the test.
        for (int i = 0; i < 20000; i++) counts[fleet.RetrieveFaction()!.name]++;

        Assert.InRange(counts["A"] / 20000f, 0.57f, 0.63f);
        Assert.InRange(counts["B"] / 20000f, 0.28f, 0.32f);
        Assert.InRange(counts["C"] / 20000f, 0.085f, 0.115f);
        Assert.Equal(0, counts["D"]);
    }

    [Fact]
    public void Draws_that_no_range_covers_pick_none_and_warn_once()
    {
        AIManager fleet = Fleet((A, 0, 10), (B, 20, 99));
        // Nine uncovered draws, 11 to 19, must leave a single warning between them.
        for (int draw = 11; draw < 20; draw++) Assert.Null(fleet.FactionFor(draw));
        Assert.Single(_field.warnings);
    }

    [Fact]
    public void An_arrival_whose_draw_picks_none_brings_no_ship_and_leaves_the_pool_untouched()
    {
        // Neither entry covers 0 to 9 or 11 to 19.
        AIManager fleet = Fleet((A, 20, 29), (B, 10, 10));
        _field.SpawningGates(new System.Numerics.Vector2(0.2f, 0.2f), new System.Numerics.Vector2(-40f, 0f), new System.Numerics.Vector2(40f, 0f));
        // The fleet filled its ship pool as it came alive; a draw that picks none takes nothing out of it.
        Assert.True(ObjectPoolManager.instance!.TryGetPool(fleet.shipObj!, out AutoComponentPrefabPool<Poolable> pool));
        int made = pool.All.Count;

        _field.Frames(300);

        Assert.Empty(fleet.sceneShips);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        // An unchanged total means that no ship was made, and an equal available count means that
        // none was taken out and kept.
        Assert.Equal(made, pool.All.Count);
        Assert.Equal(made, pool.Available.Count);
    }

    /// <summary>
    /// Reads "A0-59" as the letter A and the bounds 0 and 59. The dash is the separator, so
    /// negative bounds cannot be written, and any letter other than A, B or C means D.
    /// </summary>
    private static (Faction, int, int)[] Parse(string table) =>
        table.Split(' ').Select(part =>
        {
            Faction f = part[0] switch { 'A' => A, 'B' => B, 'C' => C, _ => D };
            string[] range = part[1..].Split('-');
            return (f, int.Parse(range[0]), int.Parse(range[1]));
        }).ToArray();
}
