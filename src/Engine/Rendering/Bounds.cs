using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>An axis-aligned box given by its corners; <see cref="Empty"/> holds no point.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public static Bounds FromCentre(Vector3 centre, Vector3 size) => new(centre - size * 0.5f, centre + size * 0.5f);

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Vector3 Centre => (Min + Max) * 0.5f;

    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    public Vector3 Extents => Size * 0.5f;

    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => other.IsEmpty ? this : IsEmpty ? other : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Whether the boxes overlap in the plane (x, y); depth is ignored, as the camera is orthographic.</summary>
    public bool Intersects2D(RectF rect) =>
        !IsEmpty && Max.X >= rect.X && Min.X <= rect.XMax && Max.Y >= rect.Y && Min.Y <= rect.YMax;

    /// <summary>The box around this box after a transform (all eight corners are transformed).</summary>
    public Bounds Transform(in Matrix4x4 matrix)
    {
        if (IsEmpty) return this;
        Vector3 centre = Vector3.Transform(Centre, matrix);
        Vector3 e = Extents;
        // The new half-extents are the absolute matrix applied to the old ones.
        Vector3 extents = new(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(centre - extents, centre + extents);
    }

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => IsEmpty ? "(empty)" : $"({Min} .. {Max})";
}
