/*
 * Checks what switching a collider's Enabled does to queries and contacts. Off and on again
 * between two steps, it vanishes from queries while its contact and the body's mass stay; left off
 * during a step, it loses the contact and lets bodies through.
 */
using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class ColliderSwitchTests
{
    [Fact]
    public void Switching_a_collider_off_for_a_query_hides_it_without_ending_its_contact()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ship = scene.Ball("ship", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        CircleCollider hull = ship.SceneObject.GetBehaviour<CircleCollider>()!;
        var ears = ship.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));
        // The ship moves 0.4 a step and meets the wall's face at x = 0.5, so six steps leave it in
        // contact.
        scene.Run(6);
        float massBefore = ship.Mass;

        for (int i = 0; i < 5; i++)
        {
            hull.Enabled = false;
            Assert.Equal(0, scene.World.OverlapPoint(ship.SceneObject.Position2D, new Collider2D[4]));
            // The line runs from the ship's centre away from the wall, so the hull is all it could
            // hit.
            Assert.Equal(0, scene.World.Linecast(ship.SceneObject.Position2D, ship.SceneObject.Position2D + new Vector2(-3f, 0f), new RaycastHit2D[4]));
            // The hull must be back on before the step, because a step that finds it off ends the
            // contact.
            hull.Enabled = true;
            scene.Run();
        }

        Assert.Single(ears.Calls, c => c == "begin wall");
        Assert.DoesNotContain("end wall", ears.Calls);
        Assert.Equal(massBefore, ship.Mass, 3);
    }

    [Fact]
    public void A_collider_left_off_over_a_step_lets_bodies_through_and_ends_its_contacts()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        var ears = ball.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider wall = scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));
        scene.Run(6);

        wall.Enabled = false;
        ball.Velocity = new Vector2(20f, 0f);
        scene.Run(10);

        Assert.Equal("end wall", ears.Calls.Last(c => c.EndsWith("wall")));
        // The wall's far face is at 2, so past 2.5 the ball of radius 0.5 is clear of it.
        Assert.True(ball.SceneObject.Position.X > 2.5f);

        wall.Enabled = true;
        // No step runs in between, so the wall must answer queries at once. The point lies above
        // the ball's path.
        Assert.Same(wall, scene.World.OverlapPoint(new Vector2(1.5f, 1.5f)));
    }
}
