/*
 * Checks that SceneObject.Destroy only marks an object, and that the engine removes it while
 * running frames, either at the end of the current one or after a delay in game time.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class DestructionTests
{
    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_children_first()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.AddBehaviour<CallbackProbe>(p => { p.Journal = journal; p.Label = "parent"; });
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddBehaviour<CallbackProbe>(p => { p.Journal = journal; p.Label = "child"; });
        // Drops the created and enabled entries, so that the list is empty until destruction
        // begins.
        journal.Clear();

        SceneObject.Destroy(parent);
        Assert.True(SceneObject.Exists(parent));
        Assert.Empty(journal);

        // The frame carries out the pending destruction. The child is disabled and destroyed
        // before its parent, although only the parent was passed to Destroy.
        f.Frames(1);
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        Assert.Equal(["child.disabled", "child.destroyed", "parent.disabled", "parent.destroyed"],
            journal.Where(e => e.EndsWith("disabled") || e.EndsWith("destroyed")));
        Assert.DoesNotContain(parent, f.Engine.Objects);
    }

    [Fact]
    public void Touching_a_destroyed_object_raises_the_destroyed_object_error()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("gone");
        SceneObject.Destroy(obj);
        f.Frames(1);
        Assert.Throws<DestroyedObjectException>(() => obj.Position = Vector3.One);
        Assert.Throws<DestroyedObjectException>(() => obj.GetBehaviour<CallbackProbe>());
        // Exists is the one query here that accepts a destroyed object or null and answers false
        // instead of throwing.
        Assert.False(SceneObject.Exists(obj));
        Assert.False(SceneObject.Exists(null));
    }

    [Fact]
    public void A_delayed_destruction_uses_game_time()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("later");
        SceneObject.Destroy(obj, 0.5f);
        // Twenty frames make 0.4 s, short of the 0.5 s delay. Six more bring game time to 0.52 s.
        f.Frames(20, 0.02);
        Assert.True(SceneObject.Exists(obj));
        f.Frames(6, 0.02);
        Assert.False(SceneObject.Exists(obj));
    }
}
