/*
 * Switches collision off and on for a single pair of colliders and checks that the change affects
 * that pair alone. A moving ball carries a ContactRecorder, whose list of calls shows which walls
 * it touched and in what order, and the list keeps growing over the whole test.
 */
using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class IgnoreCollisionTests
{
    [Fact]
    public void A_pair_told_to_ignore_each_other_passes_through_and_collides_again_when_told_so()
    {
        using var scene = new PhysicsScene();
        PhysicsBody bolt = scene.Ball("bolt", Vector2.Zero, 0.3f, new Vector2(30f, 0f));
        CircleCollider boltShape = bolt.SceneObject.GetBehaviour<CircleCollider>()!;
        BoxCollider hull = scene.Wall("hull", new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        // In 10 steps the bolt can cover 6 units, enough to clear the hull and reach this second
        // wall. Hitting it shows that the bolt still collides with everything but the hull.
        BoxCollider other = scene.Wall("other", new Vector2(6f, 0f), new Vector2(0.5f, 4f));
        var ears = bolt.SceneObject.AddBehaviour<ContactRecorder>();

        scene.World.IgnoreCollision(boltShape, hull);
        scene.Run(10);

        // The pair is asked for in the opposite order from the one it was set in, so the order of
        // the two colliders must not matter.
        Assert.True(scene.World.IsCollisionIgnored(hull, boltShape));
        Assert.True(bolt.SceneObject.Position.X > 2.5f);
        Assert.DoesNotContain("begin hull", ears.Calls);
        Assert.Contains("begin other", ears.Calls);

        scene.World.IgnoreCollision(boltShape, hull, ignore: false);
        // The hit on the other wall changed the bolt's motion, so both place and speed are set
        // again. The recorder held no hull entry until now, so one found below must come from this
        // second flight.
        bolt.SceneObject.Position = new Vector3(0f, 0f, 0f);
        bolt.Velocity = new Vector2(30f, 0f);
        scene.Run(10);

        Assert.True(bolt.SceneObject.Position.X < 2f);
        Assert.Contains("begin hull", ears.Calls);
    }

    [Fact]
    public void Ignoring_a_pair_already_in_contact_ends_their_contact()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
        BoxCollider wall = scene.Wall("wall", new Vector2(1.5f, 0f), new Vector2(1f, 4f));
        var ears = ball.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(6);
        Assert.Contains("begin wall", ears.Calls);

        // The ball reaches the wall's face after about 0.5 units, well within the 6 steps, so the
        // pair is touching when it is told to ignore each other.
        scene.World.IgnoreCollision(ball.SceneObject.GetBehaviour<CircleCollider>()!, wall);
        scene.Run();

        Assert.Equal("end wall", ears.Calls[^1]);
    }
}
