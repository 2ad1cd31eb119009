/*
 * Checks how ObjectPoolManager builds, lends, takes back and drops pooled clones, along with the
 * static helpers of Poolable and two effects that end by themselves. The constructor sets up an
 * engine with one manager and runs its first frame, and most tests then call that manager
 * directly. Two tests clear the scene and add their own manager, to see what happens before and
 * during that first frame. Clones are counted as children of the manager's scene object, and a
 * frame is run after a removal before the clones are checked for being gone.
 */
using System.Collections;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Foundation;

[Collection("Engine")]
public sealed class ObjectPoolManagerTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly ObjectPoolManager _manager;

    /// <summary>
    /// The Poolable on the root is what makes a template pooled, and its capacity sets how many
    /// clones the pool starts with.
    /// </summary>
    private static Template Pooled(string name, int capacity) =>
        new(name, root => root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = capacity));

    public ObjectPoolManagerTests()
    {
        Log.WriteToStandardError = false;
        _manager = new SceneObject("Pools").AddBehaviour<ObjectPoolManager>();
        // Gets the manager's first frame over with, so pools made in a test come from that test's
        // own calls.
        _engine.RunFrame(0.02);
    }

    public void Dispose()
    {
        _engine.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Counts idle clones. One marked for destruction may still be listed as a child, so it is left
    /// out.
    /// </summary>
    private int InactiveChildren() => _manager.SceneObject.Children.Count(c => !c.ActiveSelf && !c.IsDestroyPending);

    [Fact]
    public void Authored_templates_get_their_pools_on_the_first_frame_and_empty_entries_are_skipped()
    {
        _engine.ClearScene();
        Template bolt = Pooled("Bolt", 4);
        // The null stands ahead of the bolt, so a manager that stopped at an empty entry would end
        // with no pool at all.
        var manager = new SceneObject("Pools").AddBehaviour<ObjectPoolManager>(m => m.poolables = new List<Template?> { null, bolt });
        // Adding the manager builds nothing yet; the pools wait for the frame below.
        Assert.Empty(manager.SceneObject.Children);
        _engine.RunFrame(0.02);
        Assert.Equal(1, manager.PoolCount);
        Assert.Equal(4, manager.SceneObject.Children.Count);
        Assert.All(manager.SceneObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_prewarmed_pool_is_full_and_idle_and_the_first_request_takes_from_it_without_building()
    {
        Template bolt = Pooled("Bolt", 3);
        Assert.True(_manager.Prewarm(bolt));
        Assert.True(_manager.TryGetPool(bolt, out AutoComponentPrefabPool<Poolable> pool));
        Assert.Equal(3, InactiveChildren());
        // A second prewarm keeps the pool it has.
        Assert.True(_manager.Prewarm(bolt));
        // A second pool of 3 would bring this to 6.
        Assert.Equal(3, _manager.SceneObject.Children.Count);

        Poolable first = _manager.GetPoolable(bolt);

        Assert.Same(pool, first.pool);
        // All still counts the clone that was lent out: 3 in the pool, 1 in use, 2 idle.
        Assert.Equal(3, pool.All.Count);
        Assert.Equal(2, InactiveChildren());
    }

    [Fact]
    public void Prewarming_what_is_not_pooled_builds_nothing()
    {
        // No Poolable on the root, so this template is turned down just as null is, by returning
        // false and not by throwing.
        var loose = new Template("Loose", _ => { });
        Assert.False(_manager.Prewarm(loose));
        Assert.False(_manager.Prewarm(null));
        Assert.Equal(0, _manager.PoolCount);
        Assert.Empty(_manager.SceneObject.Children);
    }

    [Fact]
    public void Pools_prewarmed_before_the_managers_first_frame_are_kept_beside_the_authored_ones()
    {
        _engine.ClearScene();
        Template bolt = Pooled("Bolt", 2), ship = Pooled("Ship", 3);
        var manager = new SceneObject("Pools").AddBehaviour<ObjectPoolManager>(m => m.poolables = new List<Template?> { bolt });
        // A world built in the same frame as the manager fills its ship pool before the manager's first frame.
        Assert.True(manager.Prewarm(ship));
        Assert.True(manager.TryGetPool(ship, out AutoComponentPrefabPool<Poolable> shipPool));

        _engine.RunFrame(0.02);

        Assert.Equal(2, manager.PoolCount);
        Assert.True(manager.TryGetPool(ship, out AutoComponentPrefabPool<Poolable> after));
        // It must be the very same pool, not an equal one: a rebuilt pool would leave the first
        // clones without a place to go back to.
        Assert.Same(shipPool, after);
        Assert.Same(shipPool, manager.GetPoolable(ship).pool);
        // Two bolts and three ships; building the ship pool twice would give 8.
        Assert.Equal(5, manager.SceneObject.Children.Count);
    }

    [Fact]
    public void A_first_request_builds_the_pool_and_hands_out_an_active_instance_under_the_manager()
    {
        Template bolt = Pooled("Bolt", 3);
        Poolable instance = _manager.GetPoolable(bolt);
        Assert.True(instance.SceneObject.ActiveInHierarchy);
        Assert.NotNull(instance.pool);
        Assert.Same(_manager.SceneObject, instance.SceneObject.Parent);
        // The pool is built to its full capacity of 3 even though only one clone was asked for.
        Assert.Equal(3, _manager.SceneObject.Children.Count);
        Assert.Equal(2, InactiveChildren());
    }

    [Fact]
    public void A_returned_instance_is_inactive_and_handed_out_again_next()
    {
        Template bolt = Pooled("Bolt", 2);
        Poolable a = _manager.GetPoolable(bolt);
        _manager.ReturnPoolable(a);
        Assert.False(a.SceneObject.ActiveSelf);
        // The pool's other clone is idle too, so getting this one back shows that the last
        // returned is the first handed out.
        Assert.Same(a, _manager.GetPoolable(bolt));
    }

    [Fact]
    public void An_instance_without_a_pool_is_only_deactivated()
    {
        // Made by hand and not by a pool, so its pool field is not set and there is nowhere to
        // return it to.
        var loose = new SceneObject("loose").AddBehaviour<Poolable>();
        _manager.ReturnPoolable(loose);
        Assert.False(loose.SceneObject.ActiveSelf);
        Assert.True(SceneObject.Exists(loose.SceneObject));
    }

    [Fact]
    public void After_clear_a_request_builds_a_fresh_pool_and_the_old_idle_clones_are_released()
    {
        Template bolt = Pooled("Bolt", 3);
        Poolable kept = _manager.GetPoolable(bolt);
        Pool<Poolable> oldPool = kept.pool!;
        _manager.Clear();
        _engine.RunFrame(0.02);
        // The two clones left idle by the first request are gone, while the lent one is active and
        // so not counted.
        Assert.Equal(0, InactiveChildren());

        Poolable fresh = _manager.GetPoolable(bolt);
        Assert.NotSame(oldPool, fresh.pool);
        // The new pool made 3 and lent 1. The clone kept from the old pool is still active and
        // does not blur this count.
        Assert.Equal(2, InactiveChildren());

        // An instance handed out before the clear can still be returned; it can never be handed out again, so it goes.
        _manager.ReturnPoolable(kept);
        _engine.RunFrame(0.02);
        Assert.False(SceneObject.Exists(kept.SceneObject));
    }

    [Fact]
    public void Repeated_world_switches_do_not_pile_up_clones()
    {
        Template bolt = Pooled("Bolt", 10);
        for (int world = 0; world < 5; world++)
        {
            _manager.GetPoolable(bolt);
            _manager.Clear();
            _engine.RunFrame(0.02);
        }
        // Each round lends one of 10 clones and never returns it. Clear frees the 9 idle ones, so
        // at most one clone per round remains, 5 in all; keeping the idle ones would leave up to
        // 50.
        Assert.True(_manager.SceneObject.Children.Count <= 5, $"{_manager.SceneObject.Children.Count} clones left under the manager");
    }

    [Fact]
    public void Try_pool_repools_a_pooled_instance_and_destroys_anything_else()
    {
        Template bolt = Pooled("Bolt", 1);
        Poolable instance = _manager.GetPoolable(bolt);
        var elsewhere = new SceneObject("elsewhere");
        // Moved away first, so the check below proves that pooling brings the clone back under the
        // manager.
        instance.SceneObject.SetParent(elsewhere);
        Poolable.TryPool(instance.SceneObject);
        Assert.Same(_manager.SceneObject, instance.SceneObject.Parent);
        Assert.False(instance.SceneObject.ActiveSelf);

        var plain = new SceneObject("plain");
        Poolable.TryPool(plain);
        _engine.RunFrame(0.02);
        Assert.False(SceneObject.Exists(plain));
    }

    [Fact]
    public void Try_get_poolable_clones_a_template_that_is_not_pooled()
    {
        var rock = new Template("Rock", _ => { });
        SceneObject obj = Poolable.TryGetPoolable(rock);
        // An unpooled clone stands at the root of the scene, and asking for it creates no pool.
        Assert.Null(obj.Parent);
        Assert.Equal("Rock", obj.Name);
        Assert.Equal(0, _manager.PoolCount);
    }


    [Fact]
    public void Particle_removal_destroys_after_its_time_of_game_time()
    {
        var effect = new SceneObject("effect");
        effect.AddBehaviour<ParticleRemoval>(r => r.removalTime = 0.5f);
        // At time scale 0 the 60 frames add up to 1.2 s of frame time but no game time, so the 0.5
        // s limit is not reached.
        _engine.Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) _engine.RunFrame(0.02);
        Assert.True(SceneObject.Exists(effect));
        _engine.Time.TimeScale = 1f;
        // 27 frames of 0.02 s make 0.54 s, just past the limit of 0.5 s that falls at frame 25.
        for (int i = 0; i < 27; i++) _engine.RunFrame(0.02);
        Assert.False(SceneObject.Exists(effect));
    }

    [Fact]
    public void A_pooled_particle_effect_goes_back_by_itself_in_the_frame_it_stops()
    {
        _engine.AddSystem(new RenderSystem(new NullRenderBackend()));
        var spark = new Template("Spark", root =>
        {
            root.AddBehaviour<ParticleEffect>(p =>
            {
                // One burst at time 0 with no steady emission, so the last particle dies at 0.2 s,
                // after the 0.1 s duration is over. A looping effect would not come to a stop.
                p.Looping = false;
                p.Duration = 0.1f;
                p.EmissionRate = 0f;
                p.StartLifetime = 0.2f;
                p.Bursts.Add(new ParticleBurst(0f, 5));
            });
            root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 1);
        });
        Poolable instance = _manager.GetPoolable(spark);
        var effect = instance.SceneObject.GetBehaviour<ParticleEffect>()!;
        int frames = 0;
        // The cap of 100 frames turns an effect that never goes back into a failed assertion
        // instead of an endless loop.
        while (instance.SceneObject.ActiveSelf && frames < 100)
        {
            _engine.RunFrame(0.02);
            frames++;
        }
        // Particles live 0.2 s after a burst at 0: back within a frame of the last one dying.
        Assert.False(instance.SceneObject.ActiveSelf);
        // 0.2 s at 0.02 s a frame is 10 frames, with two more allowed for the frame of the burst
        // and of the return.
        Assert.InRange(frames, 10, 12);
        Assert.True(effect.IsStopped);
        // With a capacity of 1, getting the same clone again shows that it went back to its pool
        // and was not merely switched off.
        Assert.Same(instance, _manager.GetPoolable(spark));
    }
}
