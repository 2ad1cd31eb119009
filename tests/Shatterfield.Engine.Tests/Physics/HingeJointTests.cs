/*
 * Pins balls with hinge joints, to another body or to a fixed point of the world, and checks that
 * the pin holds, limits the angle, drives a motor and lets go. A hinge with no ConnectedBody is
 * tied to the world. Anchors are given relative to the body that carries the hinge, and angles and
 * motor speeds are in degrees.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class HingeJointTests
{
    [Fact]
    public void Hinged_bodies_stay_together_when_one_is_pulled_away()
    {
        using var scene = new PhysicsScene();
        PhysicsBody head = scene.Ball("head", Vector2.Zero);
        PhysicsBody tail = scene.Ball("tail", new Vector2(2f, 0f));
        tail.SceneObject.AddBehaviour<HingeJoint>(h =>
        {
            h.ConnectedBody = head;
            // The tail sits at (2, 0), so this puts the pin at (1, 0), halfway to the head. Each
            // centre is 1 from the pin, and the distance can reach 2 only while the two stay in
            // line.
            h.Anchor = new Vector2(-1f, 0f);
        });

        for (int i = 0; i < 50; i++)
        {
            tail.AddForce(new Vector2(0f, 30f));
            scene.Run();
            Assert.Equal(2f, Vector2.Distance(head.Position, tail.Position), 1);
        }
        Assert.True(head.Position.Y > 0.5f, "the head was not pulled along");
    }

    [Fact]
    public void A_body_hinged_to_the_world_turns_about_its_pin_and_does_not_fly_off()
    {
        using var scene = new PhysicsScene();
        PhysicsBody door = scene.Ball("door", new Vector2(3f, 0f));
        // The anchor lands on the world origin, so the door's distance from its pin is simply the
        // length of its position, which must stay 3.
        var hinge = door.SceneObject.AddBehaviour<HingeJoint>(h => h.Anchor = new Vector2(-3f, 0f));
        door.Velocity = new Vector2(0f, 10f);

        scene.Run(30);

        Assert.True(hinge.IsConnected);
        Assert.Equal(3f, door.Position.Length(), 1);
        Assert.True(door.Position.Y > 1f);
    }

    [Fact]
    public void A_limited_hinge_keeps_the_angle_within_its_limits()
    {
        using var scene = new PhysicsScene();
        PhysicsBody arm = scene.Ball("arm", new Vector2(3f, 0f));
        var hinge = arm.SceneObject.AddBehaviour<HingeJoint>(h =>
        {
            h.Anchor = new Vector2(-3f, 0f);
            h.UseLimits = true;
            h.LowerAngle = -30f;
            h.UpperAngle = 30f;
        });
        // At 20 units a second on an arm of 3, a free hinge would sweep about 300 degrees in these
        // 40 steps, so only the limits can keep the angle near 30. The bounds leave 6 degrees of
        // give.
        arm.Velocity = new Vector2(0f, 20f);

        scene.Run(40);

        float angle = MathF.Atan2(arm.Position.Y, arm.Position.X) * 180f / MathF.PI;
        Assert.InRange(angle, -36f, 36f);
        Assert.InRange(MathF.Abs(hinge.JointAngle), 20f, 36f);
    }

    [Fact]
    public void A_hinge_lets_go_when_its_connected_body_is_destroyed()
    {
        using var scene = new PhysicsScene();
        PhysicsBody head = scene.Ball("head", Vector2.Zero);
        PhysicsBody tail = scene.Ball("tail", new Vector2(2f, 0f));
        var hinge = tail.SceneObject.AddBehaviour<HingeJoint>(h => h.ConnectedBody = head);
        scene.Run();
        Assert.True(hinge.IsConnected);

        SceneObject.Destroy(head.SceneObject);
        // One frame passes before the tail is pushed, so that the destruction has taken effect.
        // The free tail then covers 2 units in 10 steps, from x = 2 to about 4.
        scene.Run();
        tail.Velocity = new Vector2(10f, 0f);
        scene.Run(10);

        Assert.False(hinge.IsConnected);
        Assert.True(tail.Position.X > 3.5f);
    }

    [Fact]
    public void A_hinge_motor_turns_the_body_at_its_speed()
    {
        using var scene = new PhysicsScene();
        PhysicsBody wheel = scene.Ball("wheel", Vector2.Zero, 1f);
        var hinge = wheel.SceneObject.AddBehaviour<HingeJoint>(h =>
        {
            h.UseMotor = true;
            h.MotorSpeed = 90f;
            h.MaxMotorTorque = 10000f;
        });

        // Fifty steps make one second, so 90 degrees a second should turn the wheel by about 90
        // degrees. Only magnitudes are compared, which leaves the sign of the turn open.
        scene.Run(50);

        Assert.Equal(90f, MathF.Abs(wheel.AngularVelocity), 0);
        Assert.InRange(MathF.Abs(hinge.JointAngle), 80f, 95f);
        Assert.Equal(0f, wheel.Position.Length(), 2);
    }
}
