using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench.Scene;

/// <summary>A physics rock kept inside its field by a pull back towards the centre; it counts what it hits.</summary>
public sealed class Rock : SceneBehaviour
{
    /// <summary>Half the width and height of the field the rock stays in.</summary>
    public float Extent { get; set; } = 20f;

    public float Pull { get; set; } = 4f;

    public int Hits { get; set; }

    private PhysicsBody _body = null!;

    protected override void OnCreated() => _body = SceneObject.GetBehaviour<PhysicsBody>()
        ?? throw new InvalidOperationException("A rock needs a physics body on its object.");

    protected override void OnFrame()
    {
        Vector2 p = _body.Position;
        if (MathF.Abs(p.X) > Extent || MathF.Abs(p.Y) > Extent) _body.AddForce(-Vector2.Normalize(p) * Pull * _body.Mass);
    }

    protected internal override void OnContactBegin(Contact2D contact) => Hits++;
}
