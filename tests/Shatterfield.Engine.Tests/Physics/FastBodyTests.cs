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

        Assert.Equal(speed * PhysicsScene.Step, meteor.SceneObject.Position.X, 2);
        Assert.Equal(speed, meteor.Velocity.X, 1);
    }

    [Theory]
    [InlineData(false, 300f)]
    [InlineData(true, 300f)]
    [InlineData(false, 800f)]
    public void A_meteor_strikes_a_thin_wall_instead_of_passing_it(bool wallIsABody, float speed)
    {
        using var scene = new PhysicsScene();
        PhysicsBody meteor = scene.Ball("meteor", Vector2.Zero, 0.5f, new Vector2(speed, 0f));
        var recorder = meteor.SceneObject.AddBehaviour<ContactRecorder>();
        BoxCollider wall = scene.Wall("wall", new Vector2(4.1f, 0f), new Vector2(0.2f, 10f));
        if (wallIsABody) wall.SceneObject.AddBehaviour<PhysicsBody>(b => b.Mass = 100000f);

        scene.Run(5);

        Assert.Contains("begin wall", recorder.Calls);
        Assert.True(meteor.SceneObject.Position.X < 4.1f, $"the meteor passed the wall: x = {meteor.SceneObject.Position.X}");
    }
}
