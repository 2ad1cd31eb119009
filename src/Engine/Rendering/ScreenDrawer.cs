/*
 * Collects 2D quads in CPU arrays and hands them to the render system in as few mesh draws as the
 * call order allows. Begin sets the size and projection, the draw methods follow, and End sends
 * what is left. Each quad passes through Use, which settles the batch's texture, blend and array
 * room, and then Quad, which writes into that room; Flush uploads and draws the result. A clip
 * change or a caller's own mesh flushes first, so earlier quads keep their place in the order and
 * their clip.
 */
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Draws in window pixels (origin bottom-left, y up) during the overlay phase: textures at rectangles,
/// filled and outlined rectangles, lines and meshes. Quads that share a texture and blend are batched
/// into one draw.
/// </summary>
public sealed class ScreenDrawer : IDisposable
{
    private readonly RenderSystem _system;
    private readonly Mesh _batch = new("Screen batch");
    private readonly Material _material = new(Material.DefaultShader) { Name = "Screen" };
    /// <summary>
    /// A texture for solid shapes, so rectangles and lines take the same path as images and
    /// consecutive ones share a batch.
    /// </summary>
    private readonly Texture2D _white = new(1, 1, Colour32.White) { Name = "White", Filter = TextureFilter.Point };
    /// <summary>
    /// The vertex arrays hold 64 quads at first (256 vertices, 384 indices) and only grow; the two
    /// counts below say how much is in use.
    /// </summary>
    private Vector3[] _positions = new Vector3[256];
    private Vector2[] _uvs = new Vector2[256];
    private Colour32[] _colours = new Colour32[256];
    private int[] _indices = new int[384];
    private int _vertexCount;
    private int _indexCount;
    private Texture? _batchTexture;
    private BlendMode _batchBlend;
    private Matrix4x4 _projection;
    /// <summary>
    /// Open clips, innermost last. Each entry is already cut to the one below it, so the last alone
    /// is the clip in force.
    /// </summary>
    private readonly List<RectF> _clips = new();

    internal ScreenDrawer(RenderSystem system)
    {
        _system = system;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Draw calls made since the overlay phase began.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Pixel space to clip space (row-vector convention).</summary>
    public Matrix4x4 Projection => _projection;

    /// <summary>
    /// Must run before any drawing, as Flush and DrawMesh use this projection: pixel (0, 0) maps to
    /// clip (-1, -1) and (width, height) to (1, 1).
    /// </summary>
    internal void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        DrawCalls = 0;
        _projection = Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
    }

    internal void End()
    {
        Flush();
        // A push left without its pop is dropped here, so its clip does not carry over into later
        // drawing.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            _system.Backend.SetClip(null);
        }
    }

    /// <summary>Draws until the matching <see cref="PopClip"/> show only inside <paramref name="rect"/> (and inside any clip already in force).</summary>
    public void PushClip(RectF rect)
    {
        // Quads still waiting were drawn under the previous clip and must reach the backend before
        // it changes.
        Flush();
        if (_clips.Count > 0)
        {
            RectF outer = _clips[^1];
            // Intersects with the outer clip. With an outer x range of 0..100 and a rect of
            // 80..130, x is 80 and xMax 100, leaving a width of 20; rects that do not meet give a
            // size of 0 rather than a negative one.
            float x = MathF.Max(rect.X, outer.X), y = MathF.Max(rect.Y, outer.Y);
            float xMax = MathF.Min(rect.XMax, outer.XMax), yMax = MathF.Min(rect.YMax, outer.YMax);
            rect = new RectF(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
        }
        _clips.Add(rect);
        _system.Backend.SetClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        Flush();
        _clips.RemoveAt(_clips.Count - 1);
        // Returns to the enclosing clip, or to none when the last one was popped.
        _system.Backend.SetClip(_clips.Count > 0 ? _clips[^1] : null);
    }

    public void DrawTexture(Texture texture, RectF rect, Colour tint, BlendMode blend = BlendMode.Alpha) =>
        DrawTexture(texture, rect, new RectF(0, 0, 1, 1), tint, blend);

    /// <summary>Draws the part <paramref name="uv"/> (0..1, bottom-left origin) of a texture stretched over a screen rectangle.</summary>
    public void DrawTexture(Texture texture, RectF rect, RectF uv, Colour tint, BlendMode blend = BlendMode.Alpha)
    {
        Use(texture, blend, 4, 6);
        Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax), uv, tint.ToColour32());
    }

    public void DrawRect(RectF rect, Colour colour)
    {
        Use(_white, BlendMode.Alpha, 4, 6);
        Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax), new RectF(0, 0, 1, 1), colour.ToColour32());
    }

    public void DrawRectOutline(RectF rect, Colour colour, float thickness = 1f)
    {
        float t = MathF.Max(thickness, 0.5f);
        DrawRect(new RectF(rect.X, rect.Y, rect.Width, t), colour);
        DrawRect(new RectF(rect.X, rect.YMax - t, rect.Width, t), colour);
        // The sides start above the bottom edge and stop below the top one, so no corner is
        // covered twice, which would show with a translucent colour. A 100 x 50 rect with t = 2
        // gets sides 46 high.
        DrawRect(new RectF(rect.X, rect.Y + t, t, rect.Height - 2 * t), colour);
        DrawRect(new RectF(rect.XMax - t, rect.Y + t, t, rect.Height - 2 * t), colour);
    }

    public void DrawLine(Vector2 from, Vector2 to, Colour colour, float width = 1f)
    {
        Vector2 d = to - from;
        float length = d.Length();
        // A line without length has no direction, and the division below would fail to give one.
        if (length < 1e-6f) return;
        // Perpendicular to the line and half its width long, so the quad is centred on it. From
        // (0, 0) to (10, 0) with width 2, n is (0, 1) and the corners run from y = -1 to y = 1.
        Vector2 n = new Vector2(-d.Y, d.X) / length * (MathF.Max(width, 0.5f) * 0.5f);
        Use(_white, BlendMode.Alpha, 4, 6);
        Quad(from - n, to - n, to + n, from + n, new RectF(0, 0, 1, 1), colour.ToColour32());
    }

    /// <summary>Draws a mesh whose vertices are in pixels (after <paramref name="model"/>) with its own material.</summary>
    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 model)
    {
        // Sends the waiting quads first so that the mesh lands on top of what was drawn before it.
        Flush();
        _system.DrawMesh(mesh, material, model, model * _projection);
        DrawCalls++;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
    }

    /// <summary>
    /// Must precede every Quad call, which writes without checking room. Flushes when the texture
    /// or blend differs or the batch would pass 60000 vertices (15000 quads), then grows the arrays
    /// to at least double, keeping their contents.
    /// </summary>
    private void Use(Texture texture, BlendMode blend, int vertices, int indices)
    {
        if (_vertexCount > 0 && (texture != _batchTexture || blend != _batchBlend || _vertexCount + vertices > 60000)) Flush();
        _batchTexture = texture;
        _batchBlend = blend;
        if (_vertexCount + vertices > _positions.Length)
        {
            int size = Math.Max(_positions.Length * 2, _vertexCount + vertices);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colours, size);
        }
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }

    /// <summary>
    /// Takes the corners in the order bottom-left, bottom-right, top-right, top-left of the uv
    /// rectangle, and splits them into triangles (0, 1, 2) and (0, 2, 3), offset by the vertices
    /// already in the batch.
    /// </summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RectF uv, Colour32 colour)
    {
        int v = _vertexCount;
        _positions[v] = new Vector3(a, 0);
        _positions[v + 1] = new Vector3(b, 0);
        _positions[v + 2] = new Vector3(c, 0);
        _positions[v + 3] = new Vector3(d, 0);
        _uvs[v] = new Vector2(uv.X, uv.Y);
        _uvs[v + 1] = new Vector2(uv.XMax, uv.Y);
        _uvs[v + 2] = new Vector2(uv.XMax, uv.YMax);
        _uvs[v + 3] = new Vector2(uv.X, uv.YMax);
        _colours[v] = _colours[v + 1] = _colours[v + 2] = _colours[v + 3] = colour;
        int i = _indexCount;
        _indices[i] = v;
        _indices[i + 1] = v + 1;
        _indices[i + 2] = v + 2;
        _indices[i + 3] = v;
        _indices[i + 4] = v + 2;
        _indices[i + 5] = v + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    private void Flush()
    {
        // With nothing waiting this does nothing and counts no draw call, so callers may flush
        // freely.
        if (_vertexCount == 0 || _batchTexture == null) return;
        _batch.SetVertices(new ReadOnlySpan<Vector3>(_positions, 0, _vertexCount));
        _batch.SetUV(new ReadOnlySpan<Vector2>(_uvs, 0, _vertexCount));
        _batch.SetColours(new ReadOnlySpan<Colour32>(_colours, 0, _vertexCount));
        _batch.SetTriangles(new ReadOnlySpan<int>(_indices, 0, _indexCount));
        // One material serves all batches, so both values are set again before each draw.
        _material.MainTexture = _batchTexture;
        _material.Blend = _batchBlend;
        _system.DrawMesh(_batch, _material, Matrix4x4.Identity, _projection);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }
}
