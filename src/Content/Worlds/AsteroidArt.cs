using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// Lumpy rock outlines and their meshes, drawn from a seed: a fan of triangles shaded as if lit from
/// the upper left, with darker pits scattered over the face.
/// </summary>
public static class AsteroidArt
{
    public const int OutlinePoints = 14;

    private static readonly Vector2 LightDirection = Vector2.Normalize(new Vector2(-0.6f, 0.8f));

    /// <summary>An outline of <see cref="OutlinePoints"/> points around the origin, counter-clockwise, between 0.65 and 1.1 times <paramref name="radius"/>.</summary>
    public static Vector2[] Outline(int seed, float radius)
    {
        var random = new Random(seed);
        var points = new Vector2[OutlinePoints];
        // Two overlaid waves keep the rock lumpy but never spiky.
        float phaseA = (float)random.NextDouble() * MathF.Tau, phaseB = (float)random.NextDouble() * MathF.Tau;
        for (int i = 0; i < OutlinePoints; i++)
        {
            float angle = MathF.Tau * i / OutlinePoints;
            float wobble = 0.12f * MathF.Sin(angle * 2f + phaseA) + 0.07f * MathF.Sin(angle * 3f + phaseB);
            float r = radius * Math.Clamp(0.88f + wobble + ((float)random.NextDouble() - 0.5f) * 0.14f, 0.65f, 1.1f);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return points;
    }

    /// <summary>The rock's face: a centre, an inner ring and the outline, coloured from <paramref name="light"/> to <paramref name="dark"/>.</summary>
    public static Mesh Mesh(string name, Vector2[] outline, int seed, Colour light, Colour dark)
    {
        var random = new Random(seed ^ 0x2F6B);
        int n = outline.Length;
        var vertices = new Vector3[1 + 2 * n];
        var colours = new Colour32[vertices.Length];
        var uv = new Vector2[vertices.Length];
        float radius = 0f;
        foreach (Vector2 p in outline) radius = MathF.Max(radius, p.Length());
        vertices[0] = Vector3.Zero;
        colours[0] = Shade(Vector2.Zero, radius, light, dark, 0f);
        for (int i = 0; i < n; i++)
        {
            Vector2 inner = outline[i] * (0.55f + 0.1f * (float)random.NextDouble());
            float pit = random.NextDouble() < 0.3 ? 0.35f : 0f;
            vertices[1 + i] = new Vector3(inner, 0f);
            colours[1 + i] = Shade(inner, radius, light, dark, pit);
            vertices[1 + n + i] = new Vector3(outline[i], 0f);
            colours[1 + n + i] = Shade(outline[i], radius, light, dark, 0f);
        }
        for (int i = 0; i < vertices.Length; i++) uv[i] = new Vector2(0.5f + vertices[i].X / (2f * radius), 0.5f + vertices[i].Y / (2f * radius));

        var triangles = new int[n * 9];
        int t = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int a = 1 + i, b = 1 + j, c = 1 + n + i, d = 1 + n + j;
            triangles[t++] = 0; triangles[t++] = a; triangles[t++] = b;
            triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
            triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetColours(colours);
        mesh.SetUV(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    // Light falls off across the face away from the light and toward the rim; pits darken a vertex.
    private static Colour32 Shade(Vector2 p, float radius, Colour light, Colour dark, float pit)
    {
        float across = radius > 0f ? Vector2.Dot(p / radius, LightDirection) : 0f;
        float rim = radius > 0f ? p.Length() / radius : 0f;
        float lit = Math.Clamp(0.55f + 0.45f * across - 0.25f * rim * rim - pit, 0f, 1f);
        return Colour.Lerp(dark, light, lit).ToColour32();
    }
}
