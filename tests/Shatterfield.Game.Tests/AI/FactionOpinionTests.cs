/*
 * Exercises the static opinion table that AllegianceManager keeps. The constructor resets the
 * static state, builds an engine and subscribes a recorder to the opinion event, and Dispose takes
 * these down again. A test calls Manager to author factions and opinions, then reads or changes
 * the table through the static calls. Because the table and the event are static, whatever a test
 * leaves behind would reach the next one.
 */
using Shatterfield.Testing;
using Quarrin.AI;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The opinion table: one value per unordered pair, clamped, with an event each time a pair crosses 0.</summary>
[Collection("Engine")]
public sealed class FactionOpinionTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly List<int> _raised = new();
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly AllegianceManager.FactionOpinionChanged _handler;

    public FactionOpinionTests()
    {
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        _engine = new GameEngine();
        _handler = id => _raised.Add(id);
        AllegianceManager.onFactionOpinionChangeE += _handler;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // recording during later tests.
        AllegianceManager.onFactionOpinionChangeE -= _handler;
        _engine.Dispose();
        StaticState.ResetAll();
    }

    private static Faction F(int id) => new() { ID = id, name = "F" + id };

    private AllegianceManager Manager(IEnumerable<Faction> assets, params (Faction A, Faction B, float Opinion)[] opinions)
    {
        // Each tuple becomes an entry of its own, so a pair passed twice reaches the manager as
        // two separate entries.
        var table = opinions.Select(o => new FactionOpinions
        {
            faction = o.A,
            factions = { new IndividualFactionOpinions { faction = o.B, opinion = o.Opinion } },
        }).ToList();
        // The lists are set inside the configure callback because the table is built from them by
        // the time AddBehaviour returns: tests read it at once, without running a frame.
        AllegianceManager manager = new SceneObject(_engine, "Allegiance").AddBehaviour<AllegianceManager>(m =>
        {
            m.factionAssets = assets.ToList();
            m.factionOpinions = table;
        });
        return manager;
    }

    [Fact]
    public void A_pair_reads_the_same_in_either_order_and_an_unset_pair_reads_zero()
    {
        Faction two = F(2), five = F(5);
        Manager([two, five], (five, two, -30f));

        Assert.Equal(-30f, AllegianceManager.CheckFactionOpinion(2, 5));
        Assert.Equal(-30f, AllegianceManager.CheckFactionOpinion(5, 2));
        // Faction 3 was never authored. Numbers 2 and 5 are not below the count of two either, so
        // opinions do not depend on a faction being listed.
        Assert.Equal(0f, AllegianceManager.CheckFactionOpinion(2, 3));
        Assert.True(AllegianceManager.IsHostile(5, 2));
    }

    /// <summary>
    /// Zero counts as not hostile, so 0 to -1 raises the event while -1 to -2 does not. Clamping
    /// shows in -99.5 - 5 = -104.5, held at -100, and in 99 + 5 = 104, held at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -1f, true)]
    [InlineData(-1f, -1f, -2f, false)]
    [InlineData(0.5f, -1f, -0.5f, true)]
    [InlineData(-100f, -1f, -100f, false)]
    [InlineData(-99.5f, -5f, -100f, false)]
    [InlineData(-0.5f, 1f, 0.5f, true)]
    [InlineData(99f, 5f, 100f, false)]
    [InlineData(10f, -1f, 9f, false)]
    public void An_update_clamps_to_the_range_and_raises_the_event_only_when_the_sign_flips(float start, float change, float expected, bool raised)
    {
        Faction a = F(0), b = F(1);
        Manager([a, b], (a, b, start));

        // The pair is authored as (0, 1) and updated as (1, 0), and the event is expected to carry
        // 1, the first argument.
        AllegianceManager.UpdateOpinion(1, 0, change);

        Assert.Equal(expected, AllegianceManager.CheckFactionOpinion(0, 1), 4);
        Assert.Equal(raised ? [1] : [], _raised);
    }

    [Fact]
    public void An_opinion_of_ten_needs_six_hits_of_two_steps_to_turn_hostile()
    {
        Faction a = F(0), b = F(1);
        Manager([a, b], (a, b, 10f));
        int hits = 0;
        // Five hits bring 10 down to 0, which is not yet hostile. The sixth crosses to -1 on its
        // first step and ends at -2, so the event comes once.
        while (!AllegianceManager.IsHostile(0, 1))
        {
            AllegianceManager.UpdateOpinion(1, 0, -1f);
            AllegianceManager.UpdateOpinion(1, 0, -1f);
            hits++;
        }
        Assert.Equal(6, hits);
        Assert.Single(_raised);
    }

    /// <summary>
    /// The bound is the number of assets: three assets drop number 3, and { 1, 2 } drops 2. That
    /// last case leaves faction 1 at position 0, so FactionOf has to look up by number and not by
    /// position.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 0 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, -1 }, new[] { 0 })]
    [InlineData(new[] { 2, 0, 1 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 2 }, new[] { 1 })]
    public void Factions_are_listed_by_number_leaving_out_numbers_that_are_negative_or_not_below_the_count(int[] ids, int[] listed)
    {
        Manager(ids.Select(F));

        Assert.Equal(listed, AllegianceManager.allFactions.Select(f => f.ID));
        foreach (int id in listed) Assert.Equal(id, AllegianceManager.FactionOf(id)!.ID);
    }

    [Fact]
    public void A_pair_authored_twice_keeps_the_first_value_and_is_reported()
    {
        // The recorder has to be open before Manager runs, since the error is logged while the
        // table is built.
        using var log = new LogRecorder();
        Faction a = F(0), b = F(1);
        Manager([a, b], (a, b, 20f), (b, a, -40f));
        Assert.Equal(20f, AllegianceManager.CheckFactionOpinion(0, 1));
        Assert.Contains(log.Errors, e => e.Contains("given twice"));
    }

    [Fact]
    public void Building_the_world_again_puts_every_opinion_back_at_its_authored_value()
    {
        Faction a = F(0), b = F(1), c = F(2);
        AllegianceManager manager = Manager([a, b, c], (a, b, 15f));
        AllegianceManager.UpdateOpinion(0, 1, -50f);
        // This pair has no authored value, so the rebuild must drop its entry and not merely
        // overwrite the authored ones.
        AllegianceManager.UpdateOpinion(2, 1, -3f);

        manager.Initialise();

        Assert.Equal(15f, AllegianceManager.CheckFactionOpinion(0, 1));
        Assert.Equal(0f, AllegianceManager.CheckFactionOpinion(1, 2));
    }

    [Fact]
    public void A_destroyed_manager_empties_the_table_only_while_it_is_the_current_one()
    {
        Faction a = F(0), b = F(1);
        AllegianceManager old = Manager([a, b], (a, b, -5f));
        _engine.RunFrame(0.02);
        // The second manager takes over while the first still exists, so the first one's later
        // destruction must leave the new table alone.
        AllegianceManager next = Manager([a, b], (a, b, 40f));
        _engine.RunFrame(0.02);

        SceneObject.Destroy(old.SceneObject);
        _engine.RunFrame(0.02);
        Assert.Equal(40f, AllegianceManager.CheckFactionOpinion(0, 1));
        Assert.Equal(2, AllegianceManager.allFactions.Count);

        SceneObject.Destroy(next.SceneObject);
        _engine.RunFrame(0.02);
        Assert.Equal(0f, AllegianceManager.CheckFactionOpinion(0, 1));
        Assert.Empty(AllegianceManager.allFactions);
    }
}
