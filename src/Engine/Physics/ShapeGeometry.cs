/*
 * Answers distance and swept-circle queries against one shape by moving the query into the shape's
 * local frame, where its centre, vertices and normals are stored, and moving the result back to
 * world space. CircleCast first asks ClosestPoint whether the start already overlaps, and only
 * then solves for the first contact along the path. For a polygon, the swept circle shrinks to a
 * moving point while the outline grows: each edge is pushed out by the radius and each vertex
 * becomes a circle, solved by RayCircle. No state is kept between calls. Shapes other than circles
 * and polygons come back as float.MaxValue away, or as not hit.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Exact closest-point and swept-circle tests against circle and convex polygon shapes, in Aether units.
/// Polygons are taken as drawn: Aether's collision skin is left out so a query sees the outline the game set.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Distance from <paramref name="point"/> to the shape (0 inside it) and the closest point on or in it.</summary>
    public static float ClosestPoint(Shape shape, ref Transform xf, AVector2 point, out AVector2 closest)
    {
        AVector2 local = Transform.Divide(ref point, ref xf);
        AVector2 localClosest;
        float distance;
        if (shape is CircleShape circle)
        {
            AVector2 offset = local - circle.Position;
            float length = offset.Length();
            // A point at the exact centre has length 0 and leaves here, so the division below does
            // not meet a zero length.
            if (length <= circle.Radius)
            {
                closest = point;
                return 0f;
            }
            // Scales the offset to the rim. With radius 2 and offset (3, 4), length is 5, the rim
            // point lies at offset (1.2, 1.6) and the distance is 3.
            localClosest = circle.Position + offset * (circle.Radius / length);
            distance = length - circle.Radius;
        }
        else if (shape is PolygonShape polygon)
        {
            Vertices vertices = polygon.Vertices;
            Vertices normals = polygon.Normals;
            bool inside = true;
            for (int i = 0; i < vertices.Count; i++)
            {
                // The polygon is convex with outward normals, so being in front of any one edge
                // proves the point is outside. A point exactly on an edge gives 0 and counts as
                // inside.
                if (PhysicsUnits.Dot(normals[i], local - vertices[i]) > 0f)
                {
                    inside = false;
                    break;
                }
            }
            if (inside)
            {
                closest = point;
                return 0f;
            }
            float best = float.MaxValue;
            localClosest = local;
            for (int i = 0; i < vertices.Count; i++)
            {
                AVector2 a = vertices[i];
                AVector2 b = vertices[i + 1 < vertices.Count ? i + 1 : 0];
                AVector2 candidate = ClosestOnSegment(a, b, local);
                // Squared distances are enough for comparing edges; the one square root is taken
                // after the loop.
                float d = PhysicsUnits.DistanceSquared(candidate, local);
                if (d < best)
                {
                    best = d;
                    localClosest = candidate;
                }
            }
            distance = MathF.Sqrt(best);
        }
        else
        {
            closest = point;
            return float.MaxValue;
        }
        closest = Transform.Multiply(ref localClosest, ref xf);
        return distance;
    }

    /// <summary>
    /// The first touch of a circle of <paramref name="radius"/> swept from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/>. A circle that starts overlapping hits at 0.
    /// </summary>
    public static bool CircleCast(Shape shape, ref Transform xf, AVector2 origin, AVector2 direction, float maxDistance, float radius,
        out float distance, out AVector2 point, out AVector2 normal)
    {
        distance = 0f;
        point = origin;
        // Kept when the circle's centre starts inside or on the shape: the closest point is then
        // the origin itself and gives no direction to push away in.
        normal = -direction;
        float startGap = ClosestPoint(shape, ref xf, origin, out AVector2 startClosest);
        if (startGap <= radius)
        {
            point = startClosest;
            AVector2 away = origin - startClosest;
            float length = away.Length();
            if (length > 1e-6f) normal = away / length;
            return true;
        }
        AVector2 o = Transform.Divide(ref origin, ref xf);
        // A direction is only rotated, not translated. It stays unit length, so t below is a
        // distance in both local and world space.
        AVector2 d = Complex.Divide(ref direction, ref xf.q);
        float best = float.MaxValue;
        AVector2 bestPoint = default;
        AVector2 bestNormal = default;
        if (shape is CircleShape circle)
        {
            // Growing the target by the swept radius lets the moving circle be treated as a point.
            // Radii 1 and 0.5 with centres 10 apart, head-on, touch at t = 8.5.
            if (RayCircle(o, d, circle.Position, circle.Radius + radius, out float t) && t <= maxDistance)
            {
                best = t;
                bestNormal = o + d * t - circle.Position;
                bestNormal.Normalize();
                bestPoint = circle.Position + bestNormal * circle.Radius;
            }
        }
        else if (shape is PolygonShape polygon)
        {
            Vertices vertices = polygon.Vertices;
            Vertices normals = polygon.Normals;
            int count = vertices.Count;
            for (int i = 0; i < count; i++)
            {
                AVector2 a = vertices[i];
                AVector2 b = vertices[i + 1 < count ? i + 1 : 0];
                AVector2 n = normals[i];
                float denominator = PhysicsUnits.Dot(n, d);
                // Only edges whose normal opposes the motion can be entered; this also rules out a
                // zero denominator for a parallel path.
                if (denominator < 0f)
                {
                    // Time at which the centre is one radius in front of the edge line. For an
                    // edge on y = 0 with normal (0, 1), radius 1 and a start at y = 5 moving down,
                    // t = (0 + 1 - 5) / -1 = 4.
                    float t = (PhysicsUnits.Dot(n, a) + radius - PhysicsUnits.Dot(n, o)) / denominator;
                    if (t >= 0f && t < best && t <= maxDistance)
                    {
                        AVector2 centre = o + d * t;
                        AVector2 edge = b - a;
                        // Contact position as a fraction of the edge. Outside 0..1 the flat side
                        // is missed, and only a vertex circle can still be touched.
                        float s = PhysicsUnits.Dot(centre - n * radius - a, edge) / edge.LengthSquared();
                        if (s >= 0f && s <= 1f)
                        {
                            best = t;
                            bestNormal = n;
                            bestPoint = centre - n * radius;
                        }
                    }
                }
                // Each vertex is tested once, as the start of its own edge.
                if (RayCircle(o, d, a, radius, out float tv) && tv < best && tv <= maxDistance)
                {
                    best = tv;
                    bestNormal = (o + d * tv - a) / radius;
                    bestPoint = a;
                }
            }
        }
        if (best == float.MaxValue) return false;
        distance = best;
        point = Transform.Multiply(ref bestPoint, ref xf);
        normal = Complex.Multiply(ref bestNormal, ref xf.q);
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for a ray of unit direction and returns the nearer root, or 0 when
    /// the origin is already inside. With m = (-5, 0), direction (1, 0) and radius 1: b = -5, c =
    /// 24, the discriminant is 1 and t = 4.
    /// </summary>
    private static bool RayCircle(AVector2 origin, AVector2 direction, AVector2 centre, float radius, out float t)
    {
        AVector2 m = origin - centre;
        float b = PhysicsUnits.Dot(m, direction);
        float c = PhysicsUnits.Dot(m, m) - radius * radius;
        t = 0f;
        // The origin is outside and moving away, so both roots lie behind it.
        if (c > 0f && b > 0f) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    private static AVector2 ClosestOnSegment(AVector2 a, AVector2 b, AVector2 p)
    {
        AVector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // Coinciding end points would otherwise divide by zero.
        if (lengthSquared <= 0f) return a;
        float s = Math.Clamp(PhysicsUnits.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * s;
    }
}
