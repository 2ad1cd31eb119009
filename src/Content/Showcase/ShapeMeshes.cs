/*
 * Builds flat coloured meshes as triangle fans, each with a centre vertex followed by its rim
 * vertices. The builders size the vertex, uv, colour and triangle spans, fill them, and call
 * MarkChanged once the data is complete. Box passes an outline to Fan, while Discs repeats Disc's
 * layout once per centre in a single mesh. Each call returns a new mesh, so callers that want to
 * share one must keep it.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Showcase;

/// <summary>Small flat meshes built by code: discs, boxes and outlines filled by fans.</summary>
public static class ShapeMeshes
{
    /// <summary>A disc of <paramref name="segments"/> around the origin, uv 0..1 across it, lighter at the centre.</summary>
    public static Mesh Disc(string name, float radius, int segments, Colour rim, Colour centre)
    {
        var mesh = new Mesh(name);
        Span<Vector3> vertices = mesh.EditVertices(segments + 1);
        Span<Vector2> uv = mesh.EditUV(segments + 1);
        Span<Colour32> colours = mesh.EditColours(segments + 1);
        // One triangle per segment: 18 segments take 19 vertices and 54 indices.
        Span<int> triangles = mesh.EditTriangles(segments * 3);
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        colours[0] = centre.ToColour32();
        for (int i = 0; i < segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            vertices[i + 1] = new Vector3(direction * radius, 0f);
            // Maps the unit direction from -1..1 to 0..1, so the texture spans the disc whatever
            // its radius.
            uv[i + 1] = new Vector2(0.5f, 0.5f) + direction * 0.5f;
            colours[i + 1] = rim.ToColour32();
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            // The remainder closes the ring: with 18 segments the last step, i = 17, gives 18 % 18
            // + 1 = 1, the first rim vertex. Without it the index would be 19, past the end.
            triangles[i * 3 + 2] = (i + 1) % segments + 1;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A filled outline (a star-shaped polygon around its first point's centre), uv from its bounds.</summary>
    public static Mesh Fan(string name, ReadOnlySpan<Vector2> outline, Vector2 centre, Colour edge, Colour middle)
    {
        var mesh = new Mesh(name);
        int n = outline.Length;
        Span<Vector3> vertices = mesh.EditVertices(n + 1);
        Span<Vector2> uv = mesh.EditUV(n + 1);
        Span<Colour32> colours = mesh.EditColours(n + 1);
        Span<int> triangles = mesh.EditTriangles(n * 3);
        // The centre needs a straight view of each outline point, or triangles will cross the edge
        // of a concave shape.
        vertices[0] = new Vector3(centre, 0f);
        uv[0] = new Vector2(0.5f, 0.5f);
        colours[0] = middle.ToColour32();
        for (int i = 0; i < n; i++)
        {
            vertices[i + 1] = new Vector3(outline[i], 0f);
            // All vertices share the middle uv, so the shading comes from the vertex colours and a
            // texture would add only the colour at its middle.
            uv[i + 1] = new Vector2(0.5f, 0.5f);
            colours[i + 1] = edge.ToColour32();
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % n + 1;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A rectangle of the given size centred on the origin.</summary>
    public static Mesh Box(string name, Vector2 size, Colour edge, Colour middle)
    {
        Vector2 h = size * 0.5f;
        // Corners and side midpoints in counter-clockwise order, which Fan turns into eight
        // triangles. The outline can live on the stack because Fan copies the points into the mesh
        // before it returns.
        Span<Vector2> outline = stackalloc Vector2[] { new(-h.X, -h.Y), new(0, -h.Y), new(h.X, -h.Y), new(h.X, 0), new(h.X, h.Y), new(0, h.Y), new(-h.X, h.Y), new(-h.X, 0) };
        return Fan(name, outline, Vector2.Zero, edge, middle);
    }

    /// <summary>Several discs merged into one mesh (the look of a circle-group collider).</summary>
    public static Mesh Discs(string name, ReadOnlySpan<Vector2> centres, float radius, int segments, Colour rim, Colour centre)
    {
        var mesh = new Mesh(name);
        int perDisc = segments + 1;
        Span<Vector3> vertices = mesh.EditVertices(perDisc * centres.Length);
        Span<Vector2> uv = mesh.EditUV(perDisc * centres.Length);
        Span<Colour32> colours = mesh.EditColours(perDisc * centres.Length);
        Span<int> triangles = mesh.EditTriangles(segments * 3 * centres.Length);
        for (int d = 0; d < centres.Length; d++)
        {
            // Where this disc's vertices and indices begin. With 14 segments a disc has 15
            // vertices and 42 indices, so disc 2 starts at vertex 30 and index 84.
            int v0 = d * perDisc, t0 = d * segments * 3;
            vertices[v0] = new Vector3(centres[d], 0f);
            uv[v0] = new Vector2(0.5f, 0.5f);
            colours[v0] = centre.ToColour32();
            for (int i = 0; i < segments; i++)
            {
                float angle = MathF.Tau * i / segments;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                vertices[v0 + i + 1] = new Vector3(centres[d] + direction * radius, 0f);
                // The uv is relative to the disc's own centre, so each disc shows the full
                // texture.
                uv[v0 + i + 1] = new Vector2(0.5f, 0.5f) + direction * 0.5f;
                colours[v0 + i + 1] = rim.ToColour32();
                triangles[t0 + i * 3] = v0;
                triangles[t0 + i * 3 + 1] = v0 + i + 1;
                // The remainder is taken before v0 is added, so the ring closes on its own disc:
                // for v0 = 30 and 14 segments, the last triangle returns to vertex 31.
                triangles[t0 + i * 3 + 2] = v0 + (i + 1) % segments + 1;
            }
        }
        mesh.MarkChanged();
        return mesh;
    }
}
