using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.AI;

namespace Shatterfield.Game.Tests.Voxel;

public sealed class BorderPushTests : IDisposable
{
    private readonly GateField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>A trigger block around (300, 0) carrying the border.</summary>
    private void Border()
    {
        var border = new SceneObject(_field.engine, "Border");
        border.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(200f, 200f);
            c.Offset = new Vector2(300f, 0f);
        });
        border.AddBehaviour<Borders>();
    }

    // Each push is the force for the body's mass over one 0.02 s step: 1500 or 300 toward the origin at 300 units out.
    [Theory]
    [InlineData(5f, 1500f)]
    [InlineData(20f, 300f)]
    public void A_ship_with_a_shield_around_it_is_pushed_once_per_step_by_its_hull_not_once_per_collider(float mass, float force)
    {
        Border();
        PhysicsBody plain = _field.Body(new Vector2(300f, 40f), mass);
        PhysicsBody shielded = _field.Body(new Vector2(300f, -40f), mass);
        var shield = new SceneObject(_field.engine, "Shield") { Layer = 15 };
        shield.SetParent(shielded.SceneObject, keepWorldPlacement: false);
        shield.AddBehaviour<CircleCollider>(c => c.Radius = 3f);

        _field.Frames(6);

        Assert.True(plain.Velocity.X < 0f);
        Assert.Equal(plain.Velocity.X, shielded.Velocity.X, 2);
        // Whole steps of pushing so far, each adding force / mass x 0.02 of speed.
        float steps = -plain.Velocity.X / (force / mass * 0.02f);
        Assert.Equal(MathF.Round(steps), steps, 2);
    }
}
