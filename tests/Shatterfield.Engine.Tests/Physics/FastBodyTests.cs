/*
 * Drives balls so fast that one 0.02 s step can carry them past a thin wall, and checks that they
 * still travel the right distance, hit what is in their way and keep their speed. Each test builds
 * its own PhysicsScene, places balls and walls, runs frames and then reads positions, velocities
 * or recorded contacts. The last two tests also hold stepping to zero allocations once a scene has
 * warmed up.
 */
using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class FastBodyTests
{
    [Theory]
    [InlineData(300f)]
    [InlineData(-300f)]
    [InlineData(800f)] // beyond what one Aether step allows: the world cuts the step and keeps the speed
    public void A_fast_body_covers_its_speed_times_the_step(float speed)
    {
        using var scene = new PhysicsScene();
        PhysicsBody meteor = scene.Ball("meteor", Vector2.Zero, 0.5f, new Vector2(speed, 0f));

        scene.Run();

        // One step moves the ball 6 units at 300 and 16 units at 800, so a step that is cut
        // internally must still add up to the full distance within a single frame.
        Assert.Equal(speed * PhysicsScene.Step, meteor.SceneObject.Position.X, 2);
        Assert.Equal(speed, meteor.Velocity.X, 1);
    }

    [Theory]
    [InlineData(false, 300f)]
    [InlineData(true, 300f)]
    [InlineData(false, 800f)]
    public void A_meteor_strikes_a_thin_wall_instead_of_passing_it(bool wallIsABody, float speed)
    {
        // The wall spans x = 4.0 to 4.2, while the first step alone would take the ball to x = 6.
        // Testing only the end positions of a step would miss the hit.
        using var scene = new PhysicsScene();
        PhysicsBody meteor = scene.Ball("meteor", Vector2.Zero, 0.5f, new Vector2(speed, 0f));
        var recorder = meteor.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider wall = scene.Wall("wall", new Vector2(4.1f, 0f), new Vector2(0.2f, 10f));
        if (wallIsABody) wall.SceneObject.AddBehaviour<PhysicsBody>(b => b.Mass = 100000f);

        scene.Run(5);

        Assert.Contains("begin wall", recorder.Calls);
        Assert.True(meteor.SceneObject.Position.X < 4.1f, $"the meteor passed the wall: x = {meteor.SceneObject.Position.X}");
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(12f, false)]
    [InlineData(14f, true)]
    [InlineData(300f, true)]
    public void Only_a_step_with_a_body_fast_enough_to_skip_a_thin_shape_runs_continuous_collision(float speed, bool continuous)
    {
        // The wall stands 30 units away, so no hit is near for the slower speeds and the ball's
        // speed decides the outcome. The switch lies between 12 (0.24 units a step) and 14 (0.28
        // units a step) for this radius of 0.5.
        using var scene = new PhysicsScene();
        scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(speed, 0f));
        scene.Wall("wall", new Vector2(30f, 0f), new Vector2(0.2f, 10f));

        scene.Run();

        Assert.Equal(continuous, scene.World.LastStepWasContinuous);
    }

    [Fact]
    public void Fast_round_bodies_bouncing_between_thin_walls_strike_them_every_time_without_allocating()
    {
        using var scene = new PhysicsScene();
        scene.Wall("left", new Vector2(-6f, 0f), new Vector2(0.2f, 30f));
        scene.Wall("right", new Vector2(6f, 0f), new Vector2(0.2f, 30f));
        var balls = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++)
        {
            // The rows are 2 units apart and the radius is 0.2, so neighbours flying in opposite
            // directions meet the walls and not each other.
            PhysicsBody ball = scene.Ball($"bolt{i}", new Vector2(-3f + i * 0.5f, -12f + i * 2f), 0.2f, new Vector2(i % 2 == 0 ? 300f : -300f, 0f));
            ball.SceneObject.GetBehaviour<CircleCollider>()!.Bounciness = 1f;
            balls.Add(ball);
        }
        // The first 60 steps let buffers grow to their working size, so the measured 60 show only
        // what steady stepping allocates on this thread.
        scene.Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Six units a step against walls twelve apart: a bolt that slipped through one would be far outside.
        Assert.All(balls, b => Assert.InRange(b.SceneObject.Position.X, -6f, 6f));
        Assert.All(balls, b => Assert.True(MathF.Abs(b.Velocity.X) > 200f, $"{b.SceneObject.Name} slowed to {b.Velocity}"));
    }

    [Fact]
    public void A_slow_crowd_against_walls_steps_without_allocating()
    {
        using var scene = new PhysicsScene();
        scene.Wall("floor", new Vector2(0f, -3f), new Vector2(40f, 1f));
        // The balls start in three staggered rows just above the floor's top at y = -2.5 and fall
        // at 4 units a second, so many contacts begin during the warm-up.
        for (int i = 0; i < 60; i++) scene.Ball($"ball{i}", new Vector2(-15f + i * 0.5f, -2f + (i % 3) * 1.05f), 0.25f, new Vector2(0f, -4f));
        scene.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
