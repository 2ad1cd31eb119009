using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>A contact change waiting for dispatch; normal from A to B, velocity of B relative to A.</summary>
internal struct ContactEvent
{
    public Collider2D A;
    public Collider2D B;
    public ContactPhase Phase;
    public bool IsTrigger;
    public Vector2 Normal;
    public int PointCount;
    public Vector2 Point0;
    public Vector2 Point1;
    public Vector2 RelativeVelocity;
}
