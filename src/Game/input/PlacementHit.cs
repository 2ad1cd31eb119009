using System.Numerics;

/// <summary>
/// Where the pointer's ray from the camera met the placement plane. An empty record (the ray met
/// nothing) is all zero, so its point is the world origin.
/// </summary>
public readonly struct PlacementHit
{
    public PlacementHit(Vector3 point, Vector3 normal, float distance, PlacementPlane collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The 3D world point hit; weapons take their placement from its x and y (and a charge its depth).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit, pointing out of the box.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance along the ray from its origin to the hit.</summary>
    public float Distance { get; }

    /// <summary>The plane hit; null in an empty record.</summary>
    public PlacementPlane? Collider { get; }

    public bool IsHit => Collider is not null;

    public override string ToString() => IsHit ? $"hit {Collider!.Name} at {Point}" : "no hit";
}
