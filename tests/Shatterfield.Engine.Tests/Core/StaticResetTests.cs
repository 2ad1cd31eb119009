/*
 * Tests the registry that puts static fields back to their starting values by scope. Small private
 * classes register their resets in static constructors, which run once, when a test first touches
 * the class; from then on the registrations stay for the later tests. A reset covers its own scope
 * and the narrower ones, with World the narrowest and Run the widest. Each test therefore dirties
 * the fields, triggers a reset or a scene load, and compares the values and the recorded log
 * errors.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public sealed class StaticResetTests : IDisposable
{
    private readonly LogRecorder _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>One static per scope, each registered by its own class the way the game's classes do it.</summary>
    private static class Layered
    {
        /// <summary>
        /// The fields start at 1 while the resets write 0, so a reset that ran can be told from one
        /// that did not.
        /// </summary>
        public static int world = 1, scene = 1, run = 1;

        static Layered()
        {
            StaticState.Register(StaticScope.World, typeof(Layered), static () => world = 0, nameof(world));
            StaticState.Register(StaticScope.Scene, typeof(Layered), static () => scene = 0, nameof(scene));
            StaticState.Register(StaticScope.Run, typeof(Layered), static () => run = 0, nameof(run));
        }

        /// <summary>
        /// Calling this also runs the static constructor if nothing has yet, so the registrations
        /// exist before the test resets anything.
        /// </summary>
        public static void Dirty() => world = scene = run = 1;

        public static (int, int, int) Values => (world, scene, run);
    }

    [Theory]
    [InlineData(StaticScope.World, 0, 1, 1)]
    [InlineData(StaticScope.Scene, 0, 0, 1)]
    [InlineData(StaticScope.Run, 0, 0, 0)]
    public void A_scope_reset_puts_back_that_scope_and_the_narrower_ones_only(StaticScope scope, int world, int scene, int run)
    {
        Layered.Dirty();
        StaticState.Reset(scope);
        Assert.Equal((world, scene, run), Layered.Values);
    }

    [Fact]
    public void The_fixture_reset_puts_back_every_scope()
    {
        Layered.Dirty();
        StaticState.ResetAll();
        Assert.Equal((0, 0, 0), Layered.Values);
    }

    /// <summary>Writes the scene static as it dies, the way a manager clears its slot.</summary>
    private sealed class WritesOnDestroy : SceneBehaviour
    {
        /// <summary>
        /// If the scene load reset statics before destroying the old objects, this 5 would survive
        /// and the new scene's builder would see it.
        /// </summary>
        protected override void OnDestroyed() => Layered.scene = 5;
    }

    [Fact]
    public void A_scene_load_resets_world_and_scene_statics_after_the_old_scene_is_gone_and_before_the_new_one_is_built()
    {
        using var engine = new GameEngine();
        int builtWith = -1;
        engine.Scenes.Register("Old", e => new SceneObject(e, "Manager").AddBehaviour<WritesOnDestroy>());
        engine.Scenes.Register("New", e =>
        {
            builtWith = Layered.scene;
            Layered.scene = 7;
        });
        engine.LoadSceneNow("Old");
        // Dirtied only after the old scene is loaded, since that load performs resets of its own.
        Layered.Dirty();

        engine.LoadSceneNow("New");

        Assert.Equal(0, builtWith);
        // World was reset, the 7 was written by the builder and not wiped afterwards, and the Run
        // static kept its 1 because a scene load does not reach that scope.
        Assert.Equal((0, 7, 1), Layered.Values);
    }

    private static class Failing
    {
        public static bool armed;
        public static int after = 1;

        static Failing()
        {
            // The throwing reset is registered ahead of the one for after, so a loop that stopped
            // at the exception would leave after at 1.
            StaticState.Register(StaticScope.Run, typeof(Failing), static () =>
            {
                if (armed) throw new InvalidOperationException("the art cache is locked");
            }, nameof(armed));
            StaticState.Register(StaticScope.Run, typeof(Failing), static () => after = 0, nameof(after));
        }
    }

    [Fact]
    public void A_reset_that_throws_is_logged_with_its_class_and_the_resets_after_it_still_run()
    {
        Failing.after = 1;
        Failing.armed = true;
        try
        {
            StaticState.ResetAll();
        }
        finally
        {
            // The registration outlives this test, so an armed flag left behind would make later
            // resets throw as well.
            Failing.armed = false;
        }
        Assert.Equal(0, Failing.after);
        string error = Assert.Single(_log.Errors);
        Assert.Contains("Failing", error);
        Assert.Contains("the art cache is locked", error);
    }

    private static class Doubled
    {
        public static int value = 1;
        public static int resetBy;

        static Doubled()
        {
            // The two resets differ only in resetBy, which tells afterwards which registration
            // took effect.
            StaticState.Register(StaticScope.Scene, typeof(Doubled), static () => { value = 0; resetBy = 1; }, nameof(value));
            StaticState.Register(StaticScope.World, typeof(Doubled), static () => { value = 0; resetBy = 2; }, nameof(value));
        }
    }

    [Fact]
    public void A_member_registered_twice_is_refused_with_an_error_and_the_first_registration_stands()
    {
        // This first touch runs the static constructor, and with it the double registration, so
        // the recorder must already be listening. The constructor runs once per process, so the
        // error appears once.
        Doubled.value = 1;
        Assert.Single(_log.Errors, e => e.Contains("Doubled.value is registered twice"));
        StaticState.Reset(StaticScope.World);
        // A World reset would have cleared the value had the second registration been kept.
        Assert.Equal(1, Doubled.value);
        StaticState.Reset(StaticScope.Scene);
        Assert.Equal((0, 1), (Doubled.value, Doubled.resetBy));
        Assert.Single(StaticState.Registrations, r => r.Owner == typeof(Doubled));
    }

    private static class TouchedByAReset
    {
        public static int value = 1;

        static TouchedByAReset() => StaticState.Register(StaticScope.Run, typeof(TouchedByAReset), static () => value = 0, nameof(value));
    }

    private static class TouchesAnother
    {
        public static bool touch;

        static TouchesAnother() => StaticState.Register(StaticScope.World, typeof(TouchesAnother), static () =>
        {
            // A reset may reach a class nothing has touched yet, whose static constructor then registers mid-reset.
            if (touch) TouchedByAReset.value = 2;
            // Cleared so that the second ResetAll does not write 2 again and hide whether the
            // newly registered reset ran.
            touch = false;
        }, nameof(touch));
    }

    [Fact]
    public void A_class_first_touched_by_a_reset_registers_without_breaking_the_reset()
    {
        TouchesAnother.touch = true;
        StaticState.ResetAll();
        Assert.Empty(_log.Errors);
        Assert.Contains(StaticState.Registrations, r => r.Owner == typeof(TouchedByAReset));
        // The first pass only has to survive the registration made in its midst; by the second
        // pass the new reset must take part.
        StaticState.ResetAll();
        Assert.Equal(0, TouchedByAReset.value);
    }
}
