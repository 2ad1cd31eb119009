using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public sealed partial class TrailRenderer : Renderer
{
    /// <summary>Steps of the colour table along the trail's life; finer than a byte of colour can show.</summary>
    private const int ColourSteps = 512;

    [NotCloned] private readonly Mesh _mesh = new("Trail");
    private readonly Colour32[] _colourTable = new Colour32[ColourSteps + 1];
    [NotCloned] private bool _meshStale = true;
    [NotCloned] private Gradient? _meshGradient;
    [NotCloned] private int _meshGradientVersion = -1;

    private void MarkTrailChanged() => _meshStale = true;

    /// <summary>A world-space ribbon through the points and, while emitting, the object itself; null when shorter than two points.</summary>
    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = MeshSpace.World;
        int points = RibbonPointCount();
        if (points < 2) return null;
        if (_meshStale || !ReferenceEquals(_meshGradient, ColourGradient) || _meshGradientVersion != ColourGradient.Version) RebuildMesh(points);
        return _mesh;
    }

    private bool DrawsHead => Emitting && _count > 0 && SceneBehaviour.Exists(this) && SceneObject.Position != _positions[Slot(_count - 1)];

    private int RibbonPointCount() => _count + (DrawsHead ? 1 : 0);

    /// <summary>
    /// Two vertices per point, across the ribbon's direction there; width and colour follow each point's
    /// age as a share of <see cref="Time"/> (0 at the object, 1 where points vanish). The ring is walked in
    /// order, and colours come from a table made again only when the gradient changes: every trail is
    /// rebuilt every frame it is drawn, since its points age.
    /// </summary>
    private void RebuildMesh(int points)
    {
        _meshStale = false;
        Gradient gradient = ColourGradient;
        if (!ReferenceEquals(_meshGradient, gradient) || _meshGradientVersion != gradient.Version)
        {
            _meshGradient = gradient;
            _meshGradientVersion = gradient.Version;
            for (int k = 0; k <= ColourSteps; k++) _colourTable[k] = gradient.Evaluate((float)k / ColourSteps).ToColour32();
        }
        bool head = DrawsHead;
        float now = Engine.Time.Time;
        float inverseLife = 1f / (_time > 0f ? _time : 1f);
        float startWidth = StartWidth, widthChange = EndWidth - StartWidth;
        Vector3 headPosition = head ? SceneObject.Position : default;
        Vector3[] positions = _positions;
        float[] laidAt = _laidAt;
        int ring = positions.Length;
        // Room for the whole ring and the head at once: a trail's points grow a few at a time.
        _mesh.Reserve((ring + 1) * 2, ring * 6);
        Span<Vector3> vertices = _mesh.EditVertices(points * 2);
        Span<Vector2> uv = _mesh.EditUV(points * 2);
        Span<Colour32> colours = _mesh.EditColours(points * 2);
        Span<int> triangles = _mesh.EditTriangles((points - 1) * 6);

        // before, here and after roll along the ribbon; the slot of point i + 1 is kept in nextSlot.
        int nextSlot = _first;
        Vector3 here = positions[nextSlot];
        Vector3 before = here;
        float hereAge = now - laidAt[nextSlot];
        for (int i = 0; i < points; i++)
        {
            Vector3 after;
            float afterAge;
            if (i + 1 >= points)
            {
                after = here;
                afterAge = hereAge;
            }
            else
            {
                if (++nextSlot == ring) nextSlot = 0;
                bool isHead = head && i + 1 == _count;
                after = isHead ? headPosition : positions[nextSlot];
                afterAge = isHead ? 0f : now - laidAt[nextSlot];
            }
            Vector2 across = Across(new Vector2(after.X - before.X, after.Y - before.Y));
            float t = Math.Clamp(hereAge * inverseLife, 0f, 1f);
            float halfWidth = (startWidth + widthChange * t) * 0.5f;
            Vector3 offset = new(across * halfWidth, 0f);
            vertices[i * 2] = here + offset;
            vertices[i * 2 + 1] = here - offset;
            uv[i * 2] = new Vector2(t, 1f);
            uv[i * 2 + 1] = new Vector2(t, 0f);
            Colour32 c = _colourTable[(int)(t * ColourSteps + 0.5f)];
            colours[i * 2] = c;
            colours[i * 2 + 1] = c;
            before = here;
            here = after;
            hereAge = afterAge;
        }
        StripTriangles.Fill(triangles, points - 1);
    }

    private static Vector2 Across(Vector2 direction)
    {
        float length = direction.Length();
        return length > 1e-6f ? new Vector2(-direction.Y, direction.X) / length : Vector2.UnitY;
    }
}
