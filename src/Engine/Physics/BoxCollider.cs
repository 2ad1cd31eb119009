/*
 * Keeps a box as size, offset and angle, and turns them into four polygon corners only when
 * WriteShapes runs; a setter that really changes a value just stores it and calls
 * MarkShapeChanged, so several edits can share one rebuild.
 */
using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>A rectangle of a given size, centred at an offset and turned by an angle, in the object's local space.</summary>
public sealed class BoxCollider : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    private float _angle;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            MarkShapeChanged();
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Turn of the box in its object's space, degrees counter-clockwise.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            if (_angle == value) return;
            _angle = value;
            MarkShapeChanged();
        }
    }

    internal override void WriteShapes(ShapeWriter writer)
    {
        // Taking the absolute size keeps the corner order counter-clockwise when an axis is
        // negative: size (2, -4) gives half (1, 2), the same box as (2, 4).
        Vector2 half = new(MathF.Abs(_size.X) * 0.5f, MathF.Abs(_size.Y) * 0.5f);
        // Turn first, then shift, so the box spins about its own centre. In the opposite order,
        // offset (3, 0) at 90 degrees would land the centre at (0, 3).
        Matrix3x2 place = Matrix3x2.CreateRotation(_angle * PhysicsUnits.RadiansPerDegree) * Matrix3x2.CreateTranslation(_offset);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(-half.X, -half.Y), place);
        corners[1] = Vector2.Transform(new Vector2(half.X, -half.Y), place);
        corners[2] = Vector2.Transform(new Vector2(half.X, half.Y), place);
        corners[3] = Vector2.Transform(new Vector2(-half.X, half.Y), place);
        writer.Polygon(corners);
    }
}
