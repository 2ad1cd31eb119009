using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// A collider made of many circles that is replaced as a whole (the destructible pieces' surface).
/// Replacing reshapes the existing circles in place and updates the body's mass once.
/// </summary>
public sealed class CircleGroupCollider : Collider2D
{
    private Vector2[] _centres = Array.Empty<Vector2>();
    private float[] _radii = Array.Empty<float>();
    private int _count;

    /// <summary>Number of circles in the group.</summary>
    public int CircleCount => _count;

    /// <summary>The circles' centres in the object's local space.</summary>
    public ReadOnlySpan<Vector2> Centres => _centres.AsSpan(0, _count);

    /// <summary>The circles' radii in the object's local space.</summary>
    public ReadOnlySpan<float> Radii => _radii.AsSpan(0, _count);

    /// <summary>Replaces every circle with circles of one radius.</summary>
    public void SetCircles(ReadOnlySpan<Vector2> localCentres, float radius)
    {
        Reserve(localCentres.Length);
        localCentres.CopyTo(_centres);
        _radii.AsSpan(0, localCentres.Length).Fill(radius);
        _count = localCentres.Length;
        MarkShapeChanged();
    }

    /// <summary>Replaces every circle with circles of their own radii; both spans must be as long.</summary>
    public void SetCircles(ReadOnlySpan<Vector2> localCentres, ReadOnlySpan<float> radii)
    {
        if (radii.Length != localCentres.Length)
            throw new ArgumentException($"{localCentres.Length} centres but {radii.Length} radii.", nameof(radii));
        Reserve(localCentres.Length);
        localCentres.CopyTo(_centres);
        radii.CopyTo(_radii);
        _count = localCentres.Length;
        MarkShapeChanged();
    }

    /// <summary>Removes every circle.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        _count = 0;
        MarkShapeChanged();
    }

    internal override void WriteShapes(ShapeWriter writer)
    {
        for (int i = 0; i < _count; i++) writer.Circle(_centres[i], _radii[i]);
    }

    private void Reserve(int count)
    {
        if (_centres.Length >= count) return;
        int size = Math.Max(count, _centres.Length * 2);
        Array.Resize(ref _centres, size);
        Array.Resize(ref _radii, size);
    }
}
