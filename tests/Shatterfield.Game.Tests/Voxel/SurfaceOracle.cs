using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// An independent picture of where a square is solid: walk round its outline, keep the solid corners and the
/// points where the surface crosses an edge. For a saddle this walk joins the two solid corners, as the game does.
/// </summary>
internal static class SurfaceOracle
{
    private static readonly Vector2[] Corners = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    public static Vector2[] SquarePolygon(float[] corners, float iso, Vector2 origin)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            bool a = corners[i] > iso, b = corners[j] > iso;
            if (a) outline.Add(origin + Corners[i]);
            if (a != b)
            {
                float t = (iso - corners[i]) / (corners[j] - corners[i]);
                outline.Add(origin + Corners[i] + t * (Corners[j] - Corners[i]));
            }
        }
        return outline.ToArray();
    }

    public static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static bool NearOutline(Vector2[] polygon, Vector2 p, float margin)
    {
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], ab = polygon[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.Distance(p, a + t * ab) < margin) return true;
        }
        return false;
    }
}
