using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// A quad of one graphic drawn as its own small mesh, for what the screen drawer's batch cannot do:
/// turned rectangles and graphics with their own material. The mesh is rewritten only when the
/// corners, uvs or colour change.
/// </summary>
internal sealed class UIQuadMesh : IDisposable
{
    [NotGameState("a lookup table, never written")]
    private static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    private readonly Mesh _mesh = new("UI quad");
    private readonly Material _material = new(Material.DefaultShader) { Name = "UI quad" };
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private readonly Colour32[] _colours = new Colour32[4];
    private bool _written;

    /// <param name="material">Drawn with this material when given (its main texture set to <paramref name="texture"/> if that is not null).</param>
    public void Draw(ScreenDrawer drawer, Texture? texture, in RectF local, in RectF uv, in Matrix3x2 toScreen, Colour colour, Material? material = null)
    {
        Vector3 a = new(Vector2.Transform(local.Min, toScreen), 0f);
        Vector3 b = new(Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen), 0f);
        Vector3 c = new(Vector2.Transform(local.Max, toScreen), 0f);
        Vector3 d = new(Vector2.Transform(new Vector2(local.X, local.YMax), toScreen), 0f);
        Colour32 tint = colour.ToColour32();
        bool same = _written && _corners[0] == a && _corners[1] == b && _corners[2] == c && _corners[3] == d
            && _uvs[0] == uv.Min && _uvs[2] == uv.Max && _colours[0] == tint;
        if (!same)
        {
            _corners[0] = a;
            _corners[1] = b;
            _corners[2] = c;
            _corners[3] = d;
            _uvs[0] = uv.Min;
            _uvs[1] = new Vector2(uv.XMax, uv.Y);
            _uvs[2] = uv.Max;
            _uvs[3] = new Vector2(uv.X, uv.YMax);
            _colours[0] = _colours[1] = _colours[2] = _colours[3] = tint;
            _mesh.SetVertices(_corners);
            _mesh.SetUV(_uvs);
            _mesh.SetColours(_colours);
            if (!_written) _mesh.SetTriangles(QuadTriangles);
            _written = true;
        }
        Material used = material ?? _material;
        if (texture != null) used.MainTexture = texture;
        drawer.DrawMesh(_mesh, used, Matrix4x4.Identity);
    }

    public void Dispose() => _mesh.Dispose();
}
