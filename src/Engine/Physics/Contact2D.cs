using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// A contact between two colliders as a behaviour sees it: the other collider, points, relative velocity.
/// The physics world reuses one instance for every callback, so read it during the callback and keep copies only.
/// </summary>
public sealed class Contact2D
{
    /// <summary>The collider of the other object.</summary>
    public Collider2D Collider { get; set; } = null!;

    /// <summary>This object's collider that took part.</summary>
    public Collider2D OwnCollider { get; set; } = null!;

    /// <summary>Velocity of the other body relative to this one, world units per second.</summary>
    public Vector2 RelativeVelocity { get; set; }

    /// <summary>Contact normal, pointing from this collider towards the other.</summary>
    public Vector2 Normal { get; set; }

    public int PointCount { get; set; }

    public Vector2 Point0 { get; set; }

    public Vector2 Point1 { get; set; }

    public Vector2 GetPoint(int index) => index == 0 ? Point0 : Point1;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject => Collider.SceneObject;

    /// <summary>The other collider's body, or null for a collider on no body.</summary>
    public PhysicsBody? OtherBody => Collider.AttachedBody;
}
