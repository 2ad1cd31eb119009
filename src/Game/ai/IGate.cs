using System.Numerics;
using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// A warp gate as a ship sees it: where it stands, which way it faces and its portal flash. The gate
/// behaviour of the fleet side implements this, so ships need not know it.
/// </summary>
public interface IGate
{
    /// <summary>The gate's object; a gate whose object is gone no longer counts.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Flashes the portal for a body passing at a world position.</summary>
    void PlayGateEffect(Vector3 position);
}
