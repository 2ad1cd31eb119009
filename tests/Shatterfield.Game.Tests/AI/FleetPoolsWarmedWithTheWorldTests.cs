/*
 * Checks that ship pools are filled during world building rather than at the first arrival. Each
 * test runs against a headless game that has already advanced three frames, finds the fleet
 * manager in it and asks the static pool manager for the pool behind a ship template. A pool's
 * whole stock is compared with its idle part to tell whether clones were lent out or newly made.
 */
using Quarrin.AI;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The star system's fleet fills its ship pools while the world is built, not when the first ship arrives.</summary>
[Collection("Engine")]
public sealed class FleetPoolsWarmedWithTheWorldTests : IDisposable
{
    private readonly HeadlessGame _game = new(7, "Game");

    public FleetPoolsWarmedWithTheWorldTests() => _game.Frames(3);

    public void Dispose() => _game.Dispose();

    private AIManager Fleet => _game.Engine.FindBehaviour<AIManager>() ?? throw new InvalidOperationException("the star system has no fleet");

    private static int Capacity(Template template) => template.Prototype.GetBehaviour<Poolable>()!.initialPoolCapacity;

    [Fact]
    public void The_ship_and_battleship_pools_are_full_and_idle_before_the_first_arrival()
    {
        AIManager fleet = Fleet;
        // No ship has arrived yet, so whatever the pools hold below was made ahead of demand.
        Assert.Empty(fleet.sceneShips);
        foreach (Template template in new[] { fleet.shipObj!, fleet.battleshipObj! })
        {
            Assert.True(ObjectPoolManager.instance!.TryGetPool(template, out AutoComponentPrefabPool<Poolable> pool), template.Name);
            Assert.Equal(Capacity(template), pool.All.Count);
            Assert.Equal(pool.All.Count, pool.Available.Count);
            Assert.All(pool.All, p => Assert.False(p.SceneObject.ActiveInHierarchy));
        }
    }

    [Fact]
    public void The_first_ship_through_a_gate_comes_out_of_the_filled_pool()
    {
        AIManager fleet = Fleet;
        Assert.True(ObjectPoolManager.instance!.TryGetPool(fleet.shipObj!, out AutoComponentPrefabPool<Poolable> pool));
        // Taken before any arrival, so a pool that grows to serve the first ship shows up as a
        // larger count afterwards.
        int made = pool.All.Count;

        // The first arrival is due a second after the world opens.
        for (int i = 0; i < 180 && fleet.sceneShips.Count == 0; i++) _game.Frames(1);

        Ship first = Assert.Single(fleet.sceneShips);
        Assert.Contains(first.SceneObject.GetBehaviour<Poolable>()!, pool.All);
        Assert.Equal(made, pool.All.Count);
        // One idle clone fewer with an unchanged total means the ship was borrowed, not built.
        Assert.Equal(made - 1, pool.Available.Count);
    }

    [Fact]
    public void Filling_the_pools_draws_no_random_number_plays_no_sound_and_leaves_nothing_active()
    {
        AIManager fleet = Fleet;
        ObjectPoolManager pools = ObjectPoolManager.instance!;
        // As a world swap leaves them: forgotten, their idle clones gone at the end of the frame.
        pools.Clear();
        _game.Frames(1);
        // Proves the pool is really gone; otherwise the prewarming below would have nothing to
        // build and the comparisons would pass trivially.
        Assert.False(pools.TryGetPool(fleet.shipObj!, out _));
        AudioMixer mixer = _game.Engine.GetSystem<AudioSystem>()!.Mixer;
        (uint, uint, uint, uint) random = GameRandom.State;
        int playing = mixer.PlayingVoiceCount;
        int active = _game.Engine.Objects.Count(o => o.ActiveInHierarchy);

        Assert.True(pools.Prewarm(fleet.shipObj));
        Assert.True(pools.Prewarm(fleet.battleshipObj));

        Assert.Equal(random, GameRandom.State);
        Assert.Equal(playing, mixer.PlayingVoiceCount);
        Assert.Equal(active, _game.Engine.Objects.Count(o => o.ActiveInHierarchy));
    }
}
