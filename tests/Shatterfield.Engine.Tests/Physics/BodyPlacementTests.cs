/*
 * Checks that scene objects, their bodies and their colliders stay in step when they are moved,
 * switched off, destroyed, reparented or given a new mass. The tests set up a PhysicsScene,
 * usually run some frames and compare the result with hand-worked numbers. A frame advances the
 * simulation by 0.02, so a velocity of 10 moves a body 0.2 a frame. OverlapPoint serves as the
 * probe for whether the world really has a shape at a place, apart from what the scene object
 * says.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class BodyPlacementTests
{
    [Fact]
    public void The_object_follows_its_body_in_position_and_angle()
    {
        using var scene = new PhysicsScene();
        PhysicsBody body = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(10f, 5f));
        // The simulation is flat, so the depth of 7 must survive when the body writes its position
        // back.
        body.SceneObject.Position = new Vector3(0f, 0f, 7f);
        body.AngularVelocity = 90f;

        scene.Run();

        // One frame of 0.02: 10 gives 0.2, 5 gives 0.1, and 90 degrees a second gives 1.8 degrees.
        Assert.Equal(0.2f, body.SceneObject.Position.X, 3);
        Assert.Equal(0.1f, body.SceneObject.Position.Y, 3);
        Assert.Equal(7f, body.SceneObject.Position.Z);
        Assert.Equal(1.8f, body.SceneObject.AngleZ, 2);
        Assert.Equal(1.8f, body.Rotation, 2);
    }

    [Fact]
    public void Moving_the_object_puts_the_body_there_and_it_flies_on()
    {
        using var scene = new PhysicsScene();
        PhysicsBody body = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(10f, 0f));
        scene.Run();

        body.SceneObject.Position = new Vector3(50f, 20f, 0f);
        body.SceneObject.AngleZ = 45f;
        scene.Run();

        // The body starts from the new place and still takes its own step of 0.2, so moving the
        // object does not stop it.
        Assert.Equal(50.2f, body.Position.X, 3);
        Assert.Equal(20f, body.Position.Y, 3);
        Assert.Equal(45f, body.Rotation, 2);
        Assert.Equal(10f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_deactivated_object_leaves_the_simulation_and_comes_back_as_it_was()
    {
        using var scene = new PhysicsScene();
        // Moves 0.6 a frame towards the block. With radii 0.5 and 1 they would touch when the
        // ball's centre reaches x -1.5.
        PhysicsBody ball = scene.Ball("ball", new Vector2(-3f, 0f), 0.5f, new Vector2(30f, 0f));
        PhysicsBody block = scene.Ball("block", Vector2.Zero, 1f, new Vector2(0f, 1f));
        scene.Run();
        Assert.Equal(2, scene.World.ActiveBodyCount);

        block.SceneObject.SetActive(false);
        scene.Run(10);

        Assert.Equal(1, scene.World.ActiveBodyCount);
        // Unhindered, the ball goes from -2.4 to 3.6 in these ten frames; past 1.5 it is clear of
        // the block's far side.
        Assert.True(ball.SceneObject.Position.X > 1.5f, "the ball was stopped by an inactive body");
        Assert.Null(scene.World.OverlapPoint(block.SceneObject.Position2D));
        // The block moved 0.02 in the first frame and then held still while inactive.
        Assert.Equal(0.02f, block.SceneObject.Position.Y, 3);

        block.SceneObject.SetActive(true);
        scene.Run();

        Assert.Equal(2, scene.World.ActiveBodyCount);
        Assert.Equal(1f, block.Velocity.Y, 3);
        Assert.NotNull(scene.World.OverlapPoint(block.SceneObject.Position2D));
    }

    [Fact]
    public void A_destroyed_object_takes_its_body_out_of_the_world()
    {
        using var scene = new PhysicsScene();
        PhysicsBody ball = scene.Ball("ball", new Vector2(-3f, 0f), 0.5f, new Vector2(30f, 0f));
        PhysicsBody block = scene.Ball("block", Vector2.Zero, 1f);
        scene.Run();

        SceneObject.Destroy(block.SceneObject);
        scene.Run(10);

        Assert.Equal(1, scene.World.ActiveBodyCount);
        // The collider has to go with the body, or an unseen shape would still stop the ball.
        Assert.Equal(1, scene.World.ColliderCount);
        Assert.True(ball.SceneObject.Position.X > 1.5f);
        Assert.Null(scene.World.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_body_with_simulation_off_stays_put_and_resumes_when_switched_on()
    {
        using var scene = new PhysicsScene();
        PhysicsBody body = scene.Ball("ship", Vector2.Zero, 0.5f, new Vector2(10f, 0f));
        body.Simulated = false;
        scene.Run(5);
        Assert.Equal(0f, body.SceneObject.Position.X);
        Assert.Null(scene.World.OverlapPoint(Vector2.Zero));

        // Moved while simulation is off, the body must resume from 5, not 0, and with its old
        // velocity: 5 + 0.2.
        body.SceneObject.Position = new Vector3(5f, 0f, 0f);
        body.Simulated = true;
        scene.Run();

        Assert.Equal(5.2f, body.SceneObject.Position.X, 3);
    }

    [Fact]
    public void Mass_set_directly_overrides_the_density_and_zero_gives_it_back()
    {
        using var scene = new PhysicsScene();
        PhysicsBody body = scene.Ball("ball", Vector2.Zero, 1f);
        scene.Run();
        // A circle of radius 1 has area pi, so the mass equals pi at a density of 1.
        Assert.Equal(MathF.PI, body.Mass, 2);

        body.Mass = 50f;
        Assert.Equal(50f, body.Mass, 3);
        body.AddImpulse(new Vector2(100f, 0f));
        // An impulse of 100 on a mass of 50 changes the velocity by 2.
        Assert.Equal(2f, body.Velocity.X, 3);

        // Zero does not mean weightless; it drops the override and the mass comes from the density
        // again.
        body.Mass = 0f;
        Assert.Equal(MathF.PI, body.Mass, 2);
    }

    [Fact]
    public void Values_set_before_the_body_joins_the_world_are_kept()
    {
        using var scene = new PhysicsScene();
        // Holds the new object back until EndBuild, so the values below are set before the body
        // joins the world.
        scene.Engine.BeginBuild();
        SceneObject obj = scene.Object("late", Vector2.Zero);
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>();
        obj.AddBehaviour<CircleCollider>();
        body.Velocity = new Vector2(5f, 0f);
        body.Mass = 3f;
        body.AddImpulse(new Vector2(15f, 0f));
        scene.Engine.EndBuild();

        scene.Run();

        Assert.Equal(3f, body.Mass, 3);
        // The impulse adds 15 / 3 = 5 to the 5 set before, which holds only if the early mass was
        // used.
        Assert.Equal(10f, body.Velocity.X, 3);
        Assert.Equal(0.2f, obj.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_pushes_what_is_in_its_way()
    {
        using var scene = new PhysicsScene();
        PhysicsBody pusher = scene.Ball("pusher", Vector2.Zero, 0.5f);
        pusher.IsKinematic = true;
        // Both radii are 0.5, so a gap of 0.2 has to close before the pusher touches the crate.
        PhysicsBody crate = scene.Ball("crate", new Vector2(1.2f, 0f), 0.5f);

        for (int i = 1; i <= 20; i++)
        {
            pusher.MovePosition(new Vector2(0.1f * i, 0f));
            scene.Run();
        }

        Assert.Equal(2f, pusher.Position.X, 2);
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // With the pusher at x 2 the centres must be about 1 apart, which puts the crate near 3;
        // the limit of 2.9 leaves some slack.
        Assert.True(crate.Position.X > 2.9f);
    }

    [Fact]
    public void Active_bodies_are_counted_per_layer()
    {
        using var scene = new PhysicsScene();
        scene.Ball("p1", new Vector2(0f, 0f), layer: 3);
        scene.Ball("p2", new Vector2(5f, 0f), layer: 3);
        scene.Ball("ship", new Vector2(10f, 0f), layer: 8);
        PhysicsBody parked = scene.Ball("parked", new Vector2(15f, 0f), layer: 8);
        // Neither this body nor the wall, which has a collider but no body, may be counted.
        parked.Simulated = false;
        scene.Wall("wall", new Vector2(20f, 0f), Vector2.One, layer: 3);
        var byLayer = new Dictionary<int, int>();
        Span<int> counts = stackalloc int[LayerMask.LayerCount];

        Assert.Equal(3, scene.World.CountActiveBodiesPerLayer(byLayer));
        // The span is indexed by layer number and needs a slot for each layer; both overloads
        // return the same total.
        Assert.Equal(3, scene.World.CountActiveBodiesPerLayer(counts));

        Assert.Equal(new Dictionary<int, int> { [3] = 2, [8] = 1 }, byLayer);
        Assert.Equal(2, counts[3]);
        Assert.Equal(1, counts[8]);
        Assert.Equal(3, scene.World.ActiveBodyCount);
    }

    [Fact]
    public void A_collider_on_a_child_moves_and_turns_with_the_body()
    {
        using var scene = new PhysicsScene();
        SceneObject ship = scene.Object("ship", Vector2.Zero);
        PhysicsBody body = ship.AddBehaviour<PhysicsBody>();
        // Makes a child with a collider but no body of its own, so the shape belongs to the ship's
        // body.
        SceneObject Wing(string name, float x)
        {
            var wing = new SceneObject(scene.Engine, name);
            wing.SetParent(ship, keepWorldPlacement: false);
            wing.LocalPosition = new Vector3(x, 0f, 0f);
            wing.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
            return wing;
        }
        SceneObject left = Wing("left", -2f);
        SceneObject right = Wing("right", 2f);

        // 450 degrees a second is 9 degrees a frame, so ten frames make 90.
        body.AngularVelocity = 90f * 50f / 10f;
        scene.Run(10);

        // A quarter turn about the ship's middle: the right wing went from (2, 0) to (0, 2).
        Assert.Equal(90f, ship.AngleZ, 0);
        Assert.Equal("right", scene.World.OverlapPoint(new Vector2(0f, 2f))?.Name);
        Assert.Equal("left", scene.World.OverlapPoint(new Vector2(0f, -2f))?.Name);
        Assert.Null(scene.World.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Equal(0f, right.Position.X, 1);
        Assert.Equal(2f, right.Position.Y, 1);
        Assert.Equal(-2f, left.Position.Y, 1);
    }

    [Fact]
    public void A_collider_keeps_working_when_its_body_is_removed()
    {
        using var scene = new PhysicsScene();
        SceneObject obj = scene.Object("rock", Vector2.Zero);
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>();
        CircleCollider shape = obj.AddBehaviour<CircleCollider>();
        scene.Run();
        Assert.Same(body, shape.AttachedBody);

        // Removes only the body; the object and its collider stay and must still be found by the
        // world.
        body.DestroyBehaviour();
        scene.Run();

        Assert.Null(shape.AttachedBody);
        Assert.Same(shape, scene.World.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_put_under_a_moving_body_moves_with_it()
    {
        using var scene = new PhysicsScene();
        PhysicsBody carrier = scene.Ball("carrier", Vector2.Zero, 0.5f, new Vector2(10f, 0f));
        BoxCollider cargo = scene.Wall("cargo", new Vector2(0f, 3f), Vector2.One);
        scene.Run();
        Assert.Null(cargo.AttachedBody);

        // Put under the carrier where it is: 0.2 behind the carrier's centre.
        cargo.SceneObject.SetParent(carrier.SceneObject);
        scene.Run(10);

        Assert.Same(carrier, cargo.AttachedBody);
        // After eleven frames the carrier is at 2.2 and the cargo at 2, so the offset at the
        // moment of parenting was kept.
        Assert.Equal(carrier.Position.X - 0.2f, cargo.SceneObject.Position.X, 3);
        Assert.Same(cargo, scene.World.OverlapPoint(new Vector2(carrier.Position.X - 0.2f, 3f)));
        Assert.Null(scene.World.OverlapPoint(new Vector2(0f, 3f)));
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_along()
    {
        using var scene = new PhysicsScene();
        SceneObject rock = scene.Object("rock", Vector2.Zero);
        CircleCollider shape = rock.AddBehaviour<CircleCollider>();
        scene.Run();

        PhysicsBody body = rock.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(10f, 0f));
        scene.Run(5);

        Assert.Same(body, shape.AttachedBody);
        // Five frames at 0.2 each.
        Assert.Equal(1f, rock.Position.X, 3);
        Assert.Same(shape, scene.World.OverlapPoint(new Vector2(1f, 0f)));
        // This point is 0.3 from the old centre and 1.3 from the new one, so a hit would mean the
        // shape had stayed behind.
        Assert.Null(scene.World.OverlapPoint(new Vector2(-0.3f, 0f)));
    }
}
