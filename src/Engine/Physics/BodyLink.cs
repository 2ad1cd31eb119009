using nkast.Aether.Physics2D.Dynamics;
using Shatterfield.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// An Aether body and the scene object it follows: a PhysicsBody's, or the implicit static body of a
/// collider that has no PhysicsBody above it.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(Body body, SceneObject obj, PhysicsBody? owner)
    {
        Body = body;
        Object = obj;
        Owner = owner;
    }

    public readonly Body Body;
    public readonly SceneObject Object;
    public readonly PhysicsBody? Owner;
    public readonly List<Collider2D> Colliders = new();
    public int Slot = -1;

    /// <summary>The object's placement version right after the physics last wrote or read it.</summary>
    public int SeenVersion = int.MinValue;
    public AVector2 WrittenPosition;
    public float WrittenAngle;

    public bool HasMoveTarget;
    public AVector2 MoveTarget;
    public bool HasRotateTarget;
    public float RotateTarget;
    public bool RestoreVelocity;
    public AVector2 VelocityBeforeMove;
    public float AngularVelocityBeforeMove;

    /// <summary>Velocity a swept body had before its sweep slowed it for one step.</summary>
    public AVector2 SweptVelocity;

    public bool IsStatic => Owner == null;
}
