/*
 * Exercises scene changes and template instancing on a live engine. Scenes are registered as
 * builder callbacks; LoadScene accepts a name and swaps during the next frame, while LoadSceneNow
 * swaps before it returns. Objects are looked up by root name to see which survived. Two tests
 * also watch the garbage collector through weak references, so they must hold no strong reference
 * to an old scene's objects themselves.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class SceneLoadingTests
{
    [Fact]
    public void Loading_a_scene_replaces_everything_but_the_kept_objects()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("One", e => _ = new SceneObject(e, "one-thing"));
        f.Engine.Scenes.Register("Two", e => _ = new SceneObject(e, "two-thing"));
        f.Engine.LoadSceneNow("One");
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        var loaded = new List<string>();
        f.Engine.SceneLoaded += loaded.Add;

        Assert.True(f.Engine.LoadScene("Two"));
        // The old root is still there after LoadScene returns true: the request waits for the next
        // frame, so code that runs later in the current frame keeps its objects.
        Assert.NotNull(f.Engine.FindRoot("one-thing"));
        f.Frames(1);
        Assert.Null(f.Engine.FindRoot("one-thing"));
        Assert.NotNull(f.Engine.FindRoot("two-thing"));
        Assert.True(SceneObject.Exists(kept));
        Assert.Equal("Two", f.Engine.ActiveSceneName);
        Assert.Equal(["Two"], loaded);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_naming_it_and_the_current_scene_stays()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("One", e => _ = new SceneObject(e, "one-thing"));
        f.Engine.LoadSceneNow("One");
        using var log = new LogRecorder();
        // The refusal comes back as false at once, and the frame that follows must not unload
        // anything.
        Assert.False(f.Engine.LoadScene("Nowhere"));
        f.Frames(1);
        Assert.Contains(log.Errors, e => e.Contains("\"Nowhere\""));
        Assert.Equal("One", f.Engine.ActiveSceneName);
        Assert.NotNull(f.Engine.FindRoot("one-thing"));
    }

    [Fact]
    public void Template_instances_are_built_afresh_with_values_in_place_before_they_are_created()
    {
        using var f = new EngineFixture();
        var template = new Template("Rock", root =>
        {
            // This builder runs for the prototype and again for each instance, so the probe, its
            // journal and the child are new objects every time rather than copies.
            root.Tag = "Rock";
            root.AddBehaviour<CallbackProbe>(p => p.Label = "rock");
            var child = new SceneObject(root.Engine, "core");
            child.SetParent(root, keepWorldPlacement: false);
        });
        var a = template.Instantiate(new System.Numerics.Vector3(1, 2, 0), System.Numerics.Quaternion.Identity);
        var b = template.Instantiate();
        Assert.Equal("Rock", a.Name);
        // The "rock." prefix proves the order: the configure callback sets Label before the
        // created callback writes its entry.
        Assert.Equal(["rock.created", "rock.enabled"], a.GetBehaviour<CallbackProbe>()!.Journal);
        Assert.NotSame(a.GetBehaviour<CallbackProbe>()!.Journal, b.GetBehaviour<CallbackProbe>()!.Journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), a.Position);
        Assert.Same(template, a.SourceTemplate);
        Assert.NotNull(a.FindChild("core"));

        // The prototype goes through the same builder, yet its journal stays empty and the engine
        // does not list it, so it never takes part in a frame.
        SceneObject prototype = template.Prototype;
        Assert.Empty(prototype.GetBehaviour<CallbackProbe>()!.Journal);
        Assert.DoesNotContain(prototype, f.Engine.Objects);
    }

    [Fact]
    public void A_scene_load_leaves_nothing_of_the_old_scene_for_a_collection_during_play()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("One", e => _ = new SceneObject(e, "one-thing"));
        f.Engine.Scenes.Register("Two", e => _ = new SceneObject(e, "two-thing"));
        f.Engine.LoadSceneNow("One");
        WeakReference old = WeakRootOf(f.Engine, "one-thing");

        f.Engine.LoadSceneNow("Two");

        // Nothing here calls the collector, so the load itself must have dropped the old scene and
        // collected it before returning.
        Assert.False(old.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_heap_settle_asked_for_in_a_frame_runs_once_its_destructions_are_done(bool asked)
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("One", e => _ = new SceneObject(e, "swapped-out"));
        f.Engine.LoadSceneNow("One");
        WeakReference old = WeakRootOf(f.Engine, "swapped-out");
        // The destruction completes during the next frame. A settle that ran before it would find
        // the object still referenced and leave the weak reference alive.
        SceneObject.Destroy(f.Engine.FindRoot("swapped-out"));
        if (asked) f.Engine.RequestHeapSettle();
        int before = GC.CollectionCount(GC.MaxGeneration);

        f.Frames(1);

        // Without the request the count must not move, so a plain frame causes no full collection.
        Assert.Equal(asked, GC.CollectionCount(GC.MaxGeneration) > before);
        if (asked) Assert.False(old.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the strong reference from FindRoot ends with this method's stack
    /// frame. Inlined, it could linger in the calling test and keep the object alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakRootOf(GameEngine engine, string name) => new(engine.FindRoot(name));
}
