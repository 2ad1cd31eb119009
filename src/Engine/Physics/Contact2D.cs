using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>A contact between two colliders as a behaviour sees it: the other collider, points, relative velocity.</summary>
public sealed class Contact2D
{
    /// <summary>The collider of the other object.</summary>
    public Collider2D Collider = null!;

    /// <summary>This object's collider that took part.</summary>
    public Collider2D OwnCollider = null!;

    /// <summary>Velocity of the other body relative to this one, world units per second.</summary>
    public Vector2 RelativeVelocity;

    /// <summary>Contact normal, pointing from this collider towards the other.</summary>
    public Vector2 Normal;

    public int PointCount;

    public Vector2 Point0;

    public Vector2 Point1;

    public Vector2 GetPoint(int index) => index == 0 ? Point0 : Point1;
}
