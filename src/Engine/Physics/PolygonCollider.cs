using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Shatterfield.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// An outline in the object's local space. A concave outline is cut into convex pieces once, when it is set;
/// the outline itself stays readable as it was given.
/// </summary>
public sealed class PolygonCollider : Collider2D
{
    private const int MaxPieceVertices = 8;
    private Vector2[] _points = Array.Empty<Vector2>();
    private readonly List<Vector2[]> _pieces = new();

    /// <summary>The outline as set, in the object's local space.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Number of convex pieces the outline was cut into.</summary>
    public int PieceCount => _pieces.Count;

    /// <summary>Sets the outline (either winding); fewer than 3 points, or an outline that cannot be cut, gives no shape.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        // A pooled ship given its outline again each time it comes back would cut it again each time.
        if (points.SequenceEqual(_points)) return;
        _points = points.ToArray();
        Decompose();
        MarkShapeChanged();
    }

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (SameAsSet(points)) return;
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        SetPoints(copy);
    }

    private bool SameAsSet(IReadOnlyList<Vector2> points)
    {
        if (points.Count != _points.Length) return false;
        for (int i = 0; i < _points.Length; i++)
            if (points[i] != _points[i]) return false;
        return true;
    }

    /// <summary>The convex piece at <paramref name="index"/> in the object's local space.</summary>
    public ReadOnlySpan<Vector2> GetPiece(int index) => _pieces[index];

    internal override void WriteShapes(ShapeWriter writer)
    {
        for (int i = 0; i < _pieces.Count; i++) writer.Polygon(_pieces[i]);
    }

    private void Decompose()
    {
        _pieces.Clear();
        var outline = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            AVector2 v = PhysicsUnits.Raw(p);
            if (outline.Count > 0 && PhysicsUnits.DistanceSquared(outline[^1], v) < 1e-10f) continue;
            outline.Add(v);
        }
        if (outline.Count > 1 && PhysicsUnits.DistanceSquared(outline[0], outline[^1]) < 1e-10f) outline.RemoveAt(outline.Count - 1);
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-8f) return;
        if (!outline.IsCounterClockWise()) outline.Reverse();

        if (outline.IsConvex())
        {
            AddFan(outline);
            return;
        }
        List<Vertices>? pieces = TryPartition(outline, TriangulationAlgorithm.Bayazit) ?? TryPartition(outline, TriangulationAlgorithm.Earclip);
        if (pieces == null)
        {
            string name = SceneObject.Name;
            Log.Warning($"The polygon outline of \"{name}\" could not be cut into convex pieces (is it self-crossing?); it has no shape.");
            return;
        }
        foreach (Vertices piece in pieces)
        {
            if (piece.Count < 3) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            AddFan(piece);
        }
    }

    private static List<Vertices>? TryPartition(Vertices outline, TriangulationAlgorithm algorithm)
    {
        try
        {
            List<Vertices> pieces = Triangulate.ConvexPartition(new Vertices(outline), algorithm, true, 0.001f);
            if (pieces.Count == 0) return null;
            float area = 0f;
            foreach (Vertices piece in pieces) area += MathF.Abs(piece.GetSignedArea());
            // A partition that lost part of the outline is worse than trying the next method.
            return MathF.Abs(area - MathF.Abs(outline.GetSignedArea())) <= 0.01f * MathF.Abs(outline.GetSignedArea()) ? pieces : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Splits a convex outline with more points than Aether takes into fans that share its first point.</summary>
    private void AddFan(Vertices convex)
    {
        if (convex.Count <= MaxPieceVertices)
        {
            _pieces.Add(ToArray(convex, 0, convex.Count));
            return;
        }
        int start = 1;
        while (start < convex.Count - 1)
        {
            int count = Math.Min(MaxPieceVertices - 1, convex.Count - start);
            var piece = new Vector2[count + 1];
            piece[0] = PhysicsUnits.Raw(convex[0]);
            for (int i = 0; i < count; i++) piece[i + 1] = PhysicsUnits.Raw(convex[start + i]);
            if (piece.Length >= 3) _pieces.Add(piece);
            start += count - 1;
        }
    }

    private static Vector2[] ToArray(Vertices vertices, int from, int count)
    {
        var result = new Vector2[count];
        for (int i = 0; i < count; i++) result[i] = PhysicsUnits.Raw(vertices[from + i]);
        return result;
    }
}
