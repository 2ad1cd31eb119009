using Shatterfield.Engine.Physics;

namespace Quarrin.Utilities;

/// <summary>
/// Result buffers shared by every non-allocating physics query of the game. A buffer's contents are
/// valid only within the call that filled it.
/// </summary>
public static class PhysicsPool
{
    public const int Capacity = 100;

    public static readonly Collider2D[] colliders2D = new Collider2D[Capacity];

    public static readonly RaycastHit2D[] hits2D = new RaycastHit2D[Capacity];
}
