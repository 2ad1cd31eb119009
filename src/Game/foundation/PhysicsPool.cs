using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Utilities;

/// <summary>
/// Result buffers shared by every non-allocating physics query of the game. A buffer's contents are
/// valid only within the call that filled it.
/// </summary>
[NotGameState("scratch for one query: what a buffer holds is good only inside the call that filled it")]
public static class PhysicsPool
{
    public const int Capacity = 100;

    public static readonly Collider2D[] colliders2D = new Collider2D[Capacity];

    public static readonly RaycastHit2D[] hits2D = new RaycastHit2D[Capacity];
}
