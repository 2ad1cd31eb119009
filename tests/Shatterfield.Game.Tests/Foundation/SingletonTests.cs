/*
 * Checks the rules of a one-per-type manager: the first stays registered, a later one takes its
 * whole scene object down, and destroying the registered one frees the slot. Objects are destroyed
 * when a frame runs, so each test calls RunFrame between the destruction and its final checks. The
 * instance slot and the log switch are static, so the class joins the "Engine" collection, whose
 * tests do not run in parallel.
 */
using Quarrin.Utilities;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Foundation;

[Collection("Engine")]
public sealed class SingletonTests : IDisposable
{
    private sealed class Manager : Singleton<Manager>
    {
        public bool SetUpRan;

        protected override void OnCreated()
        {
            base.OnCreated();
            SetUpRan = true;
        }
    }

    private readonly GameEngine _engine = new();

    public SingletonTests() => Log.WriteToStandardError = false;

    public void Dispose()
    {
        _engine.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void A_second_manager_destroys_its_whole_object_and_the_first_stays_registered()
    {
        var first = new SceneObject("first").AddBehaviour<Manager>();
        var secondObject = new SceneObject("second");
        var sibling = secondObject.AddBehaviour<Poolable>();
        var second = secondObject.AddBehaviour<Manager>();
        Assert.Same(first, Manager.instance);
        // Set-up runs on the duplicate too, because its destruction only takes effect in the next
        // frame.
        Assert.True(second.SetUpRan);
        _engine.RunFrame(0.02);
        Assert.False(SceneObject.Exists(secondObject));
        // The sibling is an unrelated behaviour on the same object; its end shows that the object
        // went, not just the extra manager.
        Assert.True(sibling.IsDestroyed);
        Assert.Same(first, Manager.instance);
        Assert.True(Manager.instanceExists);
    }

    [Fact]
    public void Destroying_the_registered_manager_clears_the_instance()
    {
        var first = new SceneObject("first").AddBehaviour<Manager>();
        SceneObject.Destroy(first.SceneObject);
        // Destroy only marks the object, so the instance is still there until RunFrame.
        Assert.True(Manager.instanceExists);
        _engine.RunFrame(0.02);
        Assert.Null(Manager.instance);
        Assert.False(Manager.instanceExists);
        var next = new SceneObject("next").AddBehaviour<Manager>();
        Assert.Same(next, Manager.instance);
    }
}
