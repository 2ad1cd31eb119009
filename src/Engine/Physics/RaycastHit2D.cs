using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Physics;

/// <summary>One hit of a ray, line or circle cast, in world units.</summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit; null in an empty record.</summary>
    public Collider2D? Collider;

    /// <summary>Where the cast touched the collider.</summary>
    public Vector2 Point;

    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector2 Normal;

    /// <summary>Distance travelled along the cast before the hit.</summary>
    public float Distance;

    /// <summary>Distance as a fraction of the cast's length.</summary>
    public float Fraction;

    /// <summary>The scene object of the collider hit.</summary>
    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The body the collider hit belongs to, if any.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;

    public readonly bool IsHit => Collider is not null;
}
