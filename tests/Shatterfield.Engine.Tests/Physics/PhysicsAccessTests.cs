/*
 * Reaches the physics world the way game code does, through the static Physics2D, and checks what
 * happens with no world and with a body asleep. Physics2D looks up the current engine, which is
 * shared by the whole process, so the class belongs to a collection that does not run beside other
 * tests.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Physics;

[Collection(nameof(CurrentEngineCollection))]
public sealed class PhysicsAccessTests
{
    [Fact]
    public void Game_code_reaches_the_running_engines_world_through_the_static_door()
    {
        using var scene = new PhysicsScene();
        scene.Object("rock", new Vector2(3f, 0f)).AddBehaviour<CircleCollider>();
        // There is room for two results, so a collider reported twice would show up as a count of
        // 2.
        var found = new Collider2D[2];

        Assert.Same(scene.World, Physics2D.World);
        Assert.Same(scene.World, PhysicsWorld.Of(scene.Engine));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.1f, found));
    }

    [Fact]
    public void An_engine_without_a_world_says_so_once_and_its_bodies_keep_their_values()
    {
        Log.WriteToStandardError = false;
        using var log = new LogRecorder();
        // The engine is built by hand because a PhysicsScene would add a world. Both the body and
        // the collider lack one here, yet the log must hold a single warning about it.
        using var engine = new GameEngine();
        var obj = new SceneObject(engine, "drifter");
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(1f, 2f));
        obj.AddBehaviour<CircleCollider>();
        engine.RunFrame(0.02);

        Assert.Equal(new Vector2(1f, 2f), body.Velocity);
        Assert.Throws<InvalidOperationException>(() => Physics2D.World);

        Assert.Single(log.Warnings, w => w.Contains("PhysicsWorld"));
    }

    [Fact]
    public void A_trigger_moved_onto_a_sleeping_body_still_notices_it()
    {
        using var scene = new PhysicsScene();
        PhysicsBody sleeper = scene.Ball("sleeper", Vector2.Zero);
        var ears = sleeper.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider zone = scene.Wall("zone", new Vector2(20f, 0f), new Vector2(2f, 2f));
        zone.IsTrigger = true;
        // The ball is left at rest for 1.2 seconds so that it falls asleep, with the zone 20 units
        // away and no overlap yet. The later begin call can then come only from moving the zone.
        scene.Run(60);
        Assert.True(sleeper.IsSleeping);

        zone.SceneObject.Position = Vector3.Zero;
        scene.Run(2);

        Assert.Contains("trigger begin zone", ears.Calls);
    }
}
