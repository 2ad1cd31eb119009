/*
 * Checks the generated asteroid outlines and the flat meshes built from them, once for each shape
 * index below ShapeCount. Both tests take the shape's radius and build the outline from seed 1000
 * plus the index, so a failing shape can be rebuilt exactly. The second test feeds that outline on
 * into the mesh builder.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;

namespace Shatterfield.Game.Tests.Voxel;

public class AsteroidShapeTests
{
    public static TheoryData<int> Shapes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AsteroidTemplates.ShapeCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_asteroid_outline_is_a_lumpy_ring_around_its_centre_winding_counter_clockwise(int shape)
    {
        float radius = AsteroidTemplates.RadiusOf(shape);
        Vector2[] outline = AsteroidArt.Outline(1000 + shape, radius);
        // Distances are bounded by 0.65 and 1.1 times the radius; the 1e-4 leaves room for
        // rounding at either end.
        Assert.All(outline, p => Assert.InRange(p.Length(), 0.65f * radius - 1e-4f, 1.1f * radius + 1e-4f));
        // Sums the cross products of neighbouring points, which gives twice the signed area:
        // positive when counter-clockwise. The modulo joins the last point to the first.
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        Assert.True(area > 0f, "the outline winds clockwise");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_an_asteroid_face_turns_toward_the_camera(int shape)
    {
        float radius = AsteroidTemplates.RadiusOf(shape);
        Vector2[] outline = AsteroidArt.Outline(1000 + shape, radius);
        var mesh = AsteroidArt.Mesh("rock", outline, shape, AsteroidTemplates.RockLight, AsteroidTemplates.RockDark);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> t = mesh.Triangles;
        // Each outline point accounts for three triangles, so 12 points would give 36.
        Assert.Equal(outline.Length * 3, mesh.TriangleCount);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // This is the z part of the cross product of two edges. Corners (0,0), (1,0), (0,1)
            // give 1; swapping the last two gives -1, and a flat triangle gives 0.
            float z = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(z > 0f, $"triangle {i / 3} is turned away or flat");
        }
    }
}
