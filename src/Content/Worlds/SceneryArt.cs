using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>The meshes of a world's decorations: four-pointed star glints, soft dust wisps and specks of far-off rock.</summary>
public static class SceneryArt
{
    public const int WispRimPoints = 14;

    /// <summary>A four-pointed sparkle <paramref name="radius"/> long, bright at the heart and fading to nothing at the tips.</summary>
    public static Mesh Glint(string name, float radius, Colour colour)
    {
        const int points = 8;
        var vertices = new Vector3[1 + points];
        var colours = new Colour32[vertices.Length];
        vertices[0] = Vector3.Zero;
        colours[0] = colour.ToColour32();
        Colour32 tip = new Colour(colour.R, colour.G, colour.B, 0f).ToColour32();
        Colour32 waist = new Colour(colour.R, colour.G, colour.B, colour.A * 0.45f).ToColour32();
        for (int i = 0; i < points; i++)
        {
            // Long spikes on the axes, a narrow waist between them.
            float r = i % 2 == 0 ? radius : radius * 0.16f;
            float angle = MathF.Tau * i / points;
            vertices[1 + i] = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
            colours[1 + i] = i % 2 == 0 ? tip : waist;
        }
        return Fan(name, vertices, colours);
    }

    /// <summary>A lumpy, translucent cloud: opaque-ish at the centre, clear at its rim.</summary>
    public static Mesh Wisp(string name, float radius, Colour colour, int seed)
    {
        var random = new Random(seed);
        var vertices = new Vector3[1 + WispRimPoints];
        var colours = new Colour32[vertices.Length];
        vertices[0] = Vector3.Zero;
        colours[0] = colour.ToColour32();
        Colour32 rim = new Colour(colour.R, colour.G, colour.B, 0f).ToColour32();
        for (int i = 0; i < WispRimPoints; i++)
        {
            float angle = MathF.Tau * i / WispRimPoints;
            float r = radius * (0.6f + 0.4f * (float)random.NextDouble());
            // Stretched along x, so turned wisps read as drifting streaks rather than discs.
            vertices[1 + i] = new Vector3(MathF.Cos(angle) * r * 1.6f, MathF.Sin(angle) * r * 0.7f, 0f);
            colours[1 + i] = rim;
        }
        return Fan(name, vertices, colours);
    }

    private static Mesh Fan(string name, Vector3[] vertices, Colour32[] colours)
    {
        int rim = vertices.Length - 1;
        var triangles = new int[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            triangles[3 * i] = 0;
            triangles[3 * i + 1] = 1 + i;
            triangles[3 * i + 2] = 1 + (i + 1) % rim;
        }
        var uv = new Vector2[vertices.Length];
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetColours(colours);
        mesh.SetUV(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }
}
