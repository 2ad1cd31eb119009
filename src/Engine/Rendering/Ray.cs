using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>A 3D ray: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane z = <paramref name="z"/>, or false when the ray runs parallel to it or away from it.</summary>
    public bool IntersectPlaneZ(float z, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(Direction.Z) < 1e-8f) return false;
        distance = (z - Origin.Z) / Direction.Z;
        return distance >= 0f;
    }

    public override string ToString() => $"(origin {Origin}, direction {Direction})";
}
