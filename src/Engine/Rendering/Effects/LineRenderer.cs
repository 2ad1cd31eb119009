using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A flat line through a list of points (beams, aiming arrows): width and colour run from the first point
/// (start) to the last (end) by distance along the line. Corners are mitred, and a corner sharper than
/// <see cref="MiterLimit"/> allows is cut short so spikes never shoot out. Fewer than two points draw nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed class LineRenderer : Renderer
{
    [NotCloned] private readonly Mesh _mesh = new("Line");
    private Vector3[] _positions = new Vector3[4];
    private float[] _distances = new float[4];
    private int _positionCount;
    [NotCloned] private bool _meshStale = true;
    private bool _useWorldSpace = true;
    private bool _loop;
    private float _startWidth = 0.1f;
    private float _endWidth = 0.1f;
    private Colour _startColour = Colour.White;
    private Colour _endColour = Colour.White;
    private Gradient? _colourGradient;
    [NotCloned] private int _gradientVersion = -1;
    private float _miterLimit = 2f;

    /// <summary>Number of points; raising it keeps the existing ones and adds points at the origin, 0 hides the line.</summary>
    public int PositionCount
    {
        get => _positionCount;
        set
        {
            int count = Math.Max(value, 0);
            if (count == _positionCount) return;
            EnsureCapacity(count);
            for (int i = _positionCount; i < count; i++) _positions[i] = Vector3.Zero;
            _positionCount = count;
            _meshStale = true;
        }
    }

    /// <summary>Points are world positions when set, positions in the object's space otherwise.</summary>
    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set => Change(ref _useWorldSpace, value);
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => Change(ref _loop, value);
    }

    public float StartWidth
    {
        get => _startWidth;
        set => Change(ref _startWidth, value);
    }

    public float EndWidth
    {
        get => _endWidth;
        set => Change(ref _endWidth, value);
    }

    /// <summary>Sets start and end width at once.</summary>
    public void SetWidth(float width)
    {
        StartWidth = width;
        EndWidth = width;
    }

    public Colour StartColour
    {
        get => _startColour;
        set => Change(ref _startColour, value);
    }

    public Colour EndColour
    {
        get => _endColour;
        set => Change(ref _endColour, value);
    }

    /// <summary>When set, colours the line along its length instead of the start and end colours.</summary>
    public Gradient? ColourGradient
    {
        get => _colourGradient;
        set
        {
            _colourGradient = value;
            _meshStale = true;
        }
    }

    /// <summary>Longest a mitred corner may reach, in half-widths, before it is cut short.</summary>
    public float MiterLimit
    {
        get => _miterLimit;
        set => Change(ref _miterLimit, Math.Max(value, 1f));
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        if (_positions[index] == position) return;
        _positions[index] = position;
        _meshStale = true;
    }

    /// <summary>Replaces every point; the point count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _positionCount = positions.Length;
        _meshStale = true;
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _positionCount);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The colour at a share 0..1 of the line's length.</summary>
    public Colour ColourAt(float t) => _colourGradient?.Evaluate(t) ?? Colour.Lerp(_startColour, _endColour, t);

    /// <summary>The width at a share 0..1 of the line's length.</summary>
    public float WidthAt(float t) => _startWidth + (_endWidth - _startWidth) * Math.Clamp(t, 0f, 1f);

    protected override void OnDestroyed() => _mesh.Dispose();

    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = _useWorldSpace ? MeshSpace.World : MeshSpace.Local;
        if (_positionCount < 2) return null;
        if (_meshStale || (_colourGradient != null && _colourGradient.Version != _gradientVersion)) RebuildMesh();
        return _mesh;
    }

    /// <summary>
    /// Two vertices per point (one more pair closes a loop), offset across the line by the mitre of the
    /// segments meeting there.
    /// </summary>
    private void RebuildMesh()
    {
        _meshStale = false;
        _gradientVersion = _colourGradient?.Version ?? -1;
        int n = _positionCount;
        int pairs = _loop ? n + 1 : n;
        float total = MeasureLength(pairs);
        Span<Vector3> vertices = _mesh.EditVertices(pairs * 2);
        Span<Vector2> uv = _mesh.EditUV(pairs * 2);
        Span<Colour32> colours = _mesh.EditColours(pairs * 2);
        Span<int> triangles = _mesh.EditTriangles((pairs - 1) * 6);
        for (int i = 0; i < pairs; i++)
        {
            Vector3 here = _positions[i % n];
            Vector2 incoming = SegmentDirection(i - 1, n);
            Vector2 outgoing = SegmentDirection(i, n);
            if (!_loop)
            {
                if (i == 0) incoming = outgoing;
                if (i == n - 1) outgoing = incoming;
            }
            float t = total > 0f ? _distances[i] / total : (float)i / (pairs - 1);
            Vector2 offset = MiterOffset(incoming, outgoing, WidthAt(t) * 0.5f);
            vertices[i * 2] = here + new Vector3(offset, 0f);
            vertices[i * 2 + 1] = here - new Vector3(offset, 0f);
            uv[i * 2] = new Vector2(t, 1f);
            uv[i * 2 + 1] = new Vector2(t, 0f);
            Colour32 c = ColourAt(t).ToColour32();
            colours[i * 2] = c;
            colours[i * 2 + 1] = c;
        }
        StripTriangles.Fill(triangles, pairs - 1);
    }

    /// <summary>Distance along the line to each pair, in the distances buffer; returns the whole length.</summary>
    private float MeasureLength(int pairs)
    {
        int n = _positionCount;
        float sum = 0f;
        _distances[0] = 0f;
        for (int i = 1; i < pairs; i++)
        {
            sum += Vector3.Distance(_positions[(i - 1) % n], _positions[i % n]);
            _distances[i] = sum;
        }
        return sum;
    }

    /// <summary>Unit direction in the plane of segment <paramref name="s"/> (from point s to s + 1, wrapping); zero-length segments borrow a neighbour's.</summary>
    private Vector2 SegmentDirection(int s, int n)
    {
        for (int tries = 0; tries < n; tries++)
        {
            int from = ((s % n) + n) % n;
            Vector3 a = _positions[from], b = _positions[(from + 1) % n];
            bool wraps = from == n - 1;
            if (!wraps || _loop)
            {
                Vector2 d = new(b.X - a.X, b.Y - a.Y);
                float length = d.Length();
                if (length > 1e-6f) return d / length;
            }
            // Degenerate: look one segment further back (or forward from the start).
            s = s <= 0 ? s + 1 : s - 1;
        }
        return Vector2.UnitX;
    }

    private Vector2 MiterOffset(Vector2 incoming, Vector2 outgoing, float halfWidth)
    {
        Vector2 normalIn = new(-incoming.Y, incoming.X);
        Vector2 sum = incoming + outgoing;
        if (sum.LengthSquared() < 1e-8f) return normalIn * halfWidth;
        Vector2 tangent = Vector2.Normalize(sum);
        Vector2 miter = new(-tangent.Y, tangent.X);
        float cos = Vector2.Dot(miter, normalIn);
        float reach = cos > 1e-4f ? 1f / cos : _miterLimit;
        return miter * (halfWidth * Math.Min(reach, _miterLimit));
    }

    private void EnsureCapacity(int count)
    {
        int needed = count + 1;
        if (needed <= _positions.Length && needed <= _distances.Length) return;
        int size = Math.Max(needed, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _distances, size);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positionCount} points.");
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _meshStale = true;
    }
}
