using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public sealed partial class TrailRenderer : Renderer
{
    private readonly Mesh _mesh = new("Trail");
    private bool _meshStale = true;
    private int _meshGradientVersion = -1;

    private void MarkTrailChanged() => _meshStale = true;

    /// <summary>A world-space ribbon through the points and, while emitting, the object itself; null when shorter than two points.</summary>
    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = MeshSpace.World;
        int points = RibbonPointCount();
        if (points < 2) return null;
        if (_meshStale || _meshGradientVersion != ColourGradient.Version) RebuildMesh(points);
        return _mesh;
    }

    private bool DrawsHead => Emitting && _count > 0 && SceneBehaviour.Exists(this) && SceneObject.Position != _positions[Slot(_count - 1)];

    private int RibbonPointCount() => _count + (DrawsHead ? 1 : 0);

    /// <summary>Ribbon point <paramref name="i"/>, oldest first, the object itself last while it draws its head.</summary>
    private Vector3 RibbonPoint(int i, bool head) => head && i == _count ? SceneObject.Position : _positions[Slot(i)];

    private float RibbonAge(int i, bool head, float now) => head && i == _count ? 0f : now - _laidAt[Slot(i)];

    /// <summary>
    /// Two vertices per point, across the ribbon's direction there; width and colour follow each point's
    /// age as a share of <see cref="Time"/> (0 at the object, 1 where points vanish).
    /// </summary>
    private void RebuildMesh(int points)
    {
        _meshStale = false;
        _meshGradientVersion = ColourGradient.Version;
        bool head = DrawsHead;
        float now = Engine.Time.Time;
        float life = _time > 0f ? _time : 1f;
        Span<Vector3> vertices = _mesh.EditVertices(points * 2);
        Span<Vector2> uv = _mesh.EditUV(points * 2);
        Span<Colour32> colours = _mesh.EditColours(points * 2);
        Span<int> triangles = _mesh.EditTriangles((points - 1) * 6);
        for (int i = 0; i < points; i++)
        {
            Vector3 here = RibbonPoint(i, head);
            Vector3 before = RibbonPoint(Math.Max(i - 1, 0), head);
            Vector3 after = RibbonPoint(Math.Min(i + 1, points - 1), head);
            Vector2 across = Across(new Vector2(after.X - before.X, after.Y - before.Y));
            float t = Math.Clamp(RibbonAge(i, head, now) / life, 0f, 1f);
            float halfWidth = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            Vector3 offset = new(across * halfWidth, 0f);
            vertices[i * 2] = here + offset;
            vertices[i * 2 + 1] = here - offset;
            uv[i * 2] = new Vector2(t, 1f);
            uv[i * 2 + 1] = new Vector2(t, 0f);
            Colour32 c = ColourGradient.Evaluate(t).ToColour32();
            colours[i * 2] = c;
            colours[i * 2 + 1] = c;
        }
        StripTriangles.Fill(triangles, points - 1);
    }

    private static Vector2 Across(Vector2 direction)
    {
        float length = direction.Length();
        return length > 1e-6f ? new Vector2(-direction.Y, direction.X) / length : Vector2.UnitY;
    }
}
