using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>
/// The shield bubble's mesh: a disc of rings around the centre, fine enough that a hit's glow falls off
/// smoothly across it. Its first uv set gives each vertex its distance from the centre (0 to 1) and its
/// angle (0 to 1); the second set starts at zero and takes the shield's per-vertex glow times.
/// </summary>
public static class ShieldMesh
{
    public const int Segments = 40;
    public const int Rings = 6;

    /// <summary>A new mesh for one shield; every shield owns its mesh, since each glows on its own.</summary>
    public static Mesh Create(float radius)
    {
        int count = 1 + Segments * Rings;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var colours = new Colour32[count];
        vertices[0] = Vector3.Zero;
        for (int ring = 1; ring <= Rings; ring++)
            for (int s = 0; s < Segments; s++)
            {
                int i = 1 + (ring - 1) * Segments + s;
                float along = ring / (float)Rings;
                // Rings crowd toward the rim, where the bubble shows most.
                float r = MathF.Sqrt(along);
                float angle = MathF.Tau * s / Segments;
                vertices[i] = new Vector3(MathF.Cos(angle) * r * radius, MathF.Sin(angle) * r * radius, 0f);
                uv[i] = new Vector2(r, s / (float)Segments);
            }
        for (int i = 0; i < count; i++) colours[i] = new Colour32(255, 255, 255, 255);
        var triangles = new List<int>();
        for (int s = 0; s < Segments; s++)
        {
            int next = (s + 1) % Segments;
            triangles.Add(0);
            triangles.Add(1 + s);
            triangles.Add(1 + next);
        }
        for (int ring = 1; ring < Rings; ring++)
            for (int s = 0; s < Segments; s++)
            {
                int next = (s + 1) % Segments;
                int a = 1 + (ring - 1) * Segments + s, b = 1 + (ring - 1) * Segments + next;
                int c = 1 + ring * Segments + s, d = 1 + ring * Segments + next;
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(d);
                triangles.Add(a);
                triangles.Add(d);
                triangles.Add(b);
            }
        var mesh = new Mesh("Shield");
        mesh.SetVertices(vertices);
        mesh.SetUV(uv);
        mesh.SetUV2(new Vector2[count]);
        mesh.SetColours(colours);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

}
