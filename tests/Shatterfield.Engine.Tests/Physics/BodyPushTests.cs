/*
 * Pushes a body through forces, impulses, torques and a kinematic turn, then compares the speeds
 * and angles it ends with against hand-worked values. Each test builds its own scene, puts balls
 * into it, runs some steps and reads the body or its scene object. Forces and torques need a step
 * to show, while impulses are read at once.
 */
using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class BodyPushTests
{
    private const float Step = PhysicsScene.Step;

    // A disc of radius 1 and density 1: mass pi, moment of inertia pi / 2 about its centre, in world units.
    public static TheoryData<string, float, float, float> Pushes => new()
    {
        { "force", 10f / MathF.PI * Step, 0f, 0f },
        { "impulse", 10f / MathF.PI, 0f, 0f },
        { "torque", 0f, 0f, Step * 180f / MathF.PI },
        { "angular impulse", 0f, 0f, 180f / MathF.PI },
        { "force at the rim", 0f, 10f / MathF.PI * Step, 10f / (MathF.PI / 2f) * Step * 180f / MathF.PI },
        { "impulse at the rim", 0f, 10f / MathF.PI, 10f / (MathF.PI / 2f) * 180f / MathF.PI },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_changes_the_velocities_by_push_over_mass(string push, float vx, float vy, float spin)
    {
        using var scene = new PhysicsScene();
        PhysicsBody disc = scene.Ball("disc", Vector2.Zero, 1f);
        scene.Run();

        // With a step of 0.02, the force of 10 gives 10 / pi * 0.02, about 0.064, and the impulse
        // of 10 gives 10 / pi, about 3.18.
        switch (push)
        {
            case "force": disc.AddForce(new Vector2(10f, 0f)); break;
            case "impulse": disc.AddImpulse(new Vector2(10f, 0f)); break;
            case "torque": disc.AddTorque(MathF.PI / 2f); break;
            case "angular impulse": disc.AddAngularImpulse(MathF.PI / 2f); break;
            case "force at the rim": disc.AddForceAtPosition(new Vector2(0f, 10f), new Vector2(1f, 0f)); break;
            case "impulse at the rim": disc.AddImpulseAtPosition(new Vector2(0f, 10f), new Vector2(1f, 0f)); break;
        }
        // The word also occurs in "angular impulse" and "impulse at the rim", so those cases are
        // read without a step that could hide a delayed effect.
        bool instant = push.Contains("impulse");
        if (!instant) scene.Run();

        Assert.Equal(vx, disc.Velocity.X, 3);
        Assert.Equal(vy, disc.Velocity.Y, 3);
        // The spin is compared in degrees per second, hence the 180 / pi in the expected values.
        Assert.Equal(spin, disc.AngularVelocity, 2);
    }

    [Fact]
    public void A_force_lasts_one_step_only()
    {
        using var scene = new PhysicsScene();
        PhysicsBody disc = scene.Ball("disc", Vector2.Zero, 1f);
        disc.Mass = 2f;
        disc.AddForce(new Vector2(10f, 0f));

        scene.Run(3);

        // One step of 0.02 gives 10 / 2 * 0.02 = 0.1; a force that lasted all three steps would
        // give 0.3.
        Assert.Equal(0.1f, disc.Velocity.X, 3);
    }

    [Fact]
    public void Drag_slows_a_body_down_and_frozen_rotation_keeps_it_from_turning()
    {
        using var scene = new PhysicsScene();
        PhysicsBody dragged = scene.Ball("dragged", Vector2.Zero, 0.5f, new Vector2(10f, 0f));
        dragged.Drag = 2f;
        PhysicsBody frozen = scene.Ball("frozen", new Vector2(0f, 5f));
        frozen.FreezeRotation = true;
        // The push acts 0.5 to the right of the centre, a torque of 50 that would spin a free
        // body.
        frozen.AddForceAtPosition(new Vector2(0f, 100f), new Vector2(0.5f, 5f));

        scene.Run(50);

        // Fifty steps make one second, and a drag of 2 leaves about 10 * e^-2, or 1.35.
        Assert.InRange(dragged.Velocity.X, 1f, 2f);
        Assert.Equal(0f, frozen.AngularVelocity);
        Assert.Equal(0f, frozen.SceneObject.AngleZ);
    }

    [Fact]
    public void Move_rotation_turns_a_kinematic_body_by_the_next_step()
    {
        using var scene = new PhysicsScene();
        PhysicsBody arm = scene.Ball("arm", Vector2.Zero);
        arm.IsKinematic = true;

        arm.MoveRotation(45f);
        scene.Run();

        Assert.Equal(45f, arm.Rotation, 2);
        Assert.Equal(45f, arm.SceneObject.AngleZ, 2);
        // The turn must not leave a spin behind that would carry the arm past 45 degrees.
        Assert.Equal(0f, arm.AngularVelocity);
    }
}
