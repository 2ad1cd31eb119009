/*
 * Follows contact and trigger callbacks from the physics step to the behaviours on both objects.
 * The tests throw a ball at a box, run enough steps for it to arrive, and read what
 * ContactRecorder noted on either side. They cover the order and content of the calls, handlers
 * that change the world or throw, objects that go away while touching, colliders on child objects,
 * and triggers.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class ContactDispatchTests
{
    [Fact]
    public void Both_sides_hear_begin_then_stay_then_end_in_that_order()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        var ballEars = ball.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider wall = scene.Wall("wall", new Vector2(2f, 0f), new Vector2(1f, 4f));
        var wallEars = wall.SceneObject.AddBehaviour<ContactRecorder>();

        scene.Run(10);
        // Placing the ball far away breaks the contact without a bounce; the end is heard in the
        // steps that follow.
        ball.SceneObject.Position = new Vector3(-10f, 0f, 0f);
        scene.Run(2);

        // The recorder's own Distinct folds only neighbouring repeats, so this checks the order
        // too: a second begin after the end would show up.
        Assert.Equal(["begin wall", "stay wall", "end wall"], ballEars.Distinct());
        Assert.Equal(["begin ball", "stay ball", "end ball"], wallEars.Distinct());
    }

    [Fact]
    public void Begin_carries_the_impact_velocity_the_point_and_the_normal_and_comes_after_the_step()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        var ears = ball.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));

        scene.Run(6);

        // The index into Calls also fits the other lists here, because the scene has no triggers,
        // whose callbacks write to Calls alone.
        int begin = ears.Calls.IndexOf("begin wall");
        Assert.True(begin >= 0);
        // Seen from the ball, the wall comes at it at the speed of impact.
        Assert.Equal(-20f, ears.RelativeVelocities[begin].X, 0);
        Assert.True(ears.PointCounts[begin] >= 1);
        // The wall's near face is at x = 1, and the point may lie slightly to either side of it.
        Assert.InRange(ears.Points[begin].X, 0.85f, 1.1f);
        // The normal given to the ball points from the ball towards the wall.
        Assert.Equal(1f, ears.Normals[begin].X, 1);
        // The object was already moved by the step when the callback ran.
        Assert.InRange(ears.OwnPositionsAtCall[begin].X, 0.3f, 0.55f);
    }

    [Fact]
    public void A_contact_handler_may_change_the_world_and_destroy_objects()
    {
        using var scene = new PhysicsScene();
        using var log = new LogRecorder();
        // Both balls have the same x and speed, so they reach the wall in the same step and the
        // handler for one can affect the other's contact while it is still waiting.
        PhysicsBody first = scene.Ball("first", new Vector2(0f, 1f), 0.5f, new Vector2(20f, 0f));
        PhysicsBody second = scene.Ball("second", new Vector2(0f, -1f), 0.5f, new Vector2(20f, 0f));
        BoxCollider wall = scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 6f));
        var wallEars = wall.SceneObject.AddBehaviour<ContactRecorder>();
        // Stands far from the balls, so the collider it gets from the handler takes no part in
        // their contacts.
        SceneObject spawned = scene.Object("spawned", new Vector2(50f, 0f));
        wallEars.OnBegin = contact =>
        {
            // Everything Aether forbids while it steps: add shapes, deactivate, set velocities, destroy.
            if (spawned.GetBehaviour<CircleCollider>() == null) spawned.AddBehaviour<CircleCollider>(c => c.Radius = 1f);
            contact.OtherBody!.Velocity = Vector2.Zero;
            // When the first ball is heard first, the second is switched off while its own contact
            // may still be due.
            if (contact.OtherObject == first.SceneObject) second.SceneObject.SetActive(false);
            SceneObject.Destroy(contact.OtherObject);
        };

        scene.Run(8);

        // Other tests log into the same log at the same time; only this scene's handlers count.
        Assert.DoesNotContain(log.Errors, e => e.Contains(nameof(ContactRecorder)));
        // Which ball is heard first is left open. If it is the first, the second may only be
        // deactivated and never destroyed, so one destroyed ball is enough.
        Assert.True(first.SceneObject.IsDestroyed || second.SceneObject.IsDestroyed);
        // The shape added inside the handler must have reached the world and answer queries.
        Assert.Equal(spawned.GetBehaviour<CircleCollider>(), scene.World.OverlapPoint(new Vector2(50f, 0f)));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("remove collider")]
    public void The_other_side_hears_the_end_when_a_touching_object_goes_away(string how)
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        BoxCollider wall = scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));
        var wallEars = wall.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(6);
        // Without a begin on record, the end expected below would prove nothing.
        Assert.Contains("begin ball", wallEars.Calls);

        // The first two ways take the whole object out; the last removes just the collider and
        // leaves the object and its body in place.
        if (how == "destroy") SceneObject.Destroy(ball.SceneObject);
        else if (how == "deactivate") ball.SceneObject.SetActive(false);
        else ball.SceneObject.GetBehaviour<CircleCollider>()!.DestroyBehaviour();
        scene.Run(2);

        // The end must also be the last call, so no stay may follow once the ball is gone.
        Assert.Equal("end ball", wallEars.Calls[^1]);
        Assert.Equal(0, scene.World.ContactCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        using var scene = new PhysicsScene();
        using var log = new LogRecorder();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        var failing = ball.SceneObject.AddBehaviour<ContactRecorder>();
        // The recorder notes the call before it runs this handler, so the exception comes after
        // its own entry.
        failing.OnBegin = _ => throw new InvalidOperationException("boom");
        var listening = ball.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));

        scene.Run(6);

        Assert.Contains("begin wall", listening.Calls);
        // The log entry has to name the callback, the object in quotes and the exception's
        // message, so that a failing handler can be found.
        Assert.Contains(log.Errors, e => e.Contains("OnContactBegin") && e.Contains("\"ball\"") && e.Contains("boom"));
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_body_object()
    {
        using var scene = new PhysicsScene();
        SceneObject ship = scene.Object("ship", Vector2.Zero);
        ship.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(20f, 0f));
        var shipEars = ship.AddBehaviour<ContactRecorder>();
        var hull = new SceneObject(scene.Engine, "hull");
        // With the world placement not kept, the hull's local position counts from the ship, and
        // it moves along with the ship's body.
        hull.SetParent(ship, keepWorldPlacement: false);
        hull.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        var hullEars = hull.AddBehaviour<ContactRecorder>();
        scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));

        scene.Run(6);

        // The hull owns the collider and the ship owns the body, so the same contact has to be
        // heard on both objects.
        Assert.Contains("begin wall", hullEars.Calls);
        Assert.Contains("begin wall", shipEars.Calls);
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_leave_and_lets_the_body_through()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(50f, 0f));
        var ballEars = ball.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider zone = scene.Wall("zone", new Vector2(3f, 0f), new Vector2(2f, 4f));
        // Set before the first step, so the zone never acts as a solid wall.
        zone.IsTrigger = true;
        var zoneEars = zone.SceneObject.AddBehaviour<ContactRecorder>();

        // The ball moves 1 a step and overlaps the zone while its x is between 1.5 and 4.5. That
        // spans several steps, so there is a stay between enter and leave.
        scene.Run(12);

        Assert.Equal(["trigger begin zone", "trigger stay zone", "trigger end zone"], ballEars.Distinct());
        Assert.Equal(["trigger begin ball", "trigger stay ball", "trigger end ball"], zoneEars.Distinct());
        // A trigger must not slow the ball, so the starting speed is still there after the
        // crossing.
        Assert.Equal(50f, ball.Velocity.X, 2);
        Assert.True(ball.SceneObject.Position.X > 5f);
    }

    [Fact]
    public void A_solid_collider_turned_into_a_trigger_stops_pushing()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        var ears = ball.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider shield = scene.Wall("shield", new Vector2(1.5f, 0f), new Vector2(1f, 4f));
        scene.Run(5);
        // The shield's face is at 1 and stops the ball near 0.5, which shows that it was solid
        // before the switch.
        Assert.True(ball.SceneObject.Position.X < 1f);

        shield.IsTrigger = true;
        // The impact took the ball's speed, so it is thrown again; ten steps of 0.4 carry it well
        // past the far face.
        ball.Velocity = new Vector2(20f, 0f);
        scene.Run(10);

        Assert.True(ball.SceneObject.Position.X > 2.5f);
        // The solid contact has to end and a trigger overlap begin, even though the ball never
        // left the shield in between.
        Assert.Contains("end shield", ears.Calls);
        Assert.Contains("trigger begin shield", ears.Calls);
    }
}
