using System.Numerics;
using System.Runtime.InteropServices;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, uv, a second float uv channel and colour, kept on the CPU
/// and uploaded by the render system only when <see cref="Version"/> has moved. Refilling it every frame
/// allocates nothing once its capacity suffices. A channel shorter than the vertex list is padded with
/// defaults on upload (uv 0, colour white, normal towards the camera).
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Colour32[] _colours = Array.Empty<Colour32>();
    private int[] _triangles = Array.Empty<int>();
    private int _vertexCount;
    private int _normalCount;
    private int _uvCount;
    private int _uv2Count;
    private int _colourCount;
    private int _indexCount;
    private Bounds _bounds = Bounds.Empty;
    private int _boundsVersion = -1;
    private int _vertexVersion;

    internal object? GpuData;
    internal RenderSystem? GpuOwner;

    /// <summary>The backend's handle of the uploaded copy, or null before the first upload.</summary>
    public object? GpuHandle => GpuData;
    internal int UploadedVersion = -1;
    internal int UploadedPieces;
    internal int ReportedBadIndexVersion = -1;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Moves on every change; the render system re-uploads when it differs from what the GPU holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;

    /// <summary>Number of entries in the triangle list (three per triangle).</summary>
    public int IndexCount => _indexCount;

    public int TriangleCount => _indexCount / 3;

    public ReadOnlySpan<Vector3> Vertices => new(_vertices, 0, _vertexCount);

    public ReadOnlySpan<Vector3> Normals => new(_normals, 0, _normalCount);

    public ReadOnlySpan<Vector2> UV => new(_uv, 0, _uvCount);

    /// <summary>The second float channel: per-vertex values that 8-bit colours cannot hold (shader attribute vertexTexCoord2).</summary>
    public ReadOnlySpan<Vector2> UV2 => new(_uv2, 0, _uv2Count);

    public ReadOnlySpan<Colour32> Colours => new(_colours, 0, _colourCount);

    public ReadOnlySpan<int> Triangles => new(_triangles, 0, _indexCount);

    /// <summary>True while the GPU copy (if any) is older than the CPU data.</summary>
    public bool HasPendingUpload => UploadedVersion != Version;

    /// <summary>Box around the vertices in the mesh's own space; recomputed on demand after vertex changes.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != _vertexVersion) RecalculateBounds();
            return _bounds;
        }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices) => vertices.CopyTo(EditVertices(vertices.Length));

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    public void SetNormals(ReadOnlySpan<Vector3> normals) => normals.CopyTo(EditNormals(normals.Length));

    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));

    public void SetUV(ReadOnlySpan<Vector2> uv) => uv.CopyTo(EditUV(uv.Length));

    public void SetUV(List<Vector2> uv) => SetUV(CollectionsMarshal.AsSpan(uv));

    public void SetUV2(ReadOnlySpan<Vector2> uv2) => uv2.CopyTo(EditUV2(uv2.Length));

    public void SetUV2(List<Vector2> uv2) => SetUV2(CollectionsMarshal.AsSpan(uv2));

    public void SetColours(ReadOnlySpan<Colour32> colours) => colours.CopyTo(EditColours(colours.Length));

    public void SetColours(List<Colour32> colours) => SetColours(CollectionsMarshal.AsSpan(colours));

    /// <summary>Sets the one triangle list; its length must be a multiple of three.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles) => triangles.CopyTo(EditTriangles(triangles.Length));

    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));

    /// <summary>
    /// Makes room for <paramref name="vertices"/> vertices (with uvs and colours) and <paramref name="indices"/>
    /// triangle indices without changing the mesh, so the Edit methods below that never write more take no
    /// allocation: an effect that knows its largest size grows once rather than by doubling.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertices);
        ArgumentOutOfRangeException.ThrowIfNegative(indices);
        if (_vertices.Length < vertices) Array.Resize(ref _vertices, vertices);
        if (_uv.Length < vertices) Array.Resize(ref _uv, vertices);
        if (_colours.Length < vertices) Array.Resize(ref _colours, vertices);
        if (_triangles.Length < indices) Array.Resize(ref _triangles, indices);
    }

    /// <summary>Resizes the vertex list to <paramref name="count"/> and returns it for writing in place; marks the mesh changed.</summary>
    public Span<Vector3> EditVertices(int count)
    {
        Resize(ref _vertices, ref _vertexCount, count);
        _vertexVersion++;
        Touch();
        return new Span<Vector3>(_vertices, 0, count);
    }

    public Span<Vector3> EditNormals(int count)
    {
        Resize(ref _normals, ref _normalCount, count);
        Touch();
        return new Span<Vector3>(_normals, 0, count);
    }

    public Span<Vector2> EditUV(int count)
    {
        Resize(ref _uv, ref _uvCount, count);
        Touch();
        return new Span<Vector2>(_uv, 0, count);
    }

    public Span<Vector2> EditUV2(int count)
    {
        Resize(ref _uv2, ref _uv2Count, count);
        Touch();
        return new Span<Vector2>(_uv2, 0, count);
    }

    public Span<Colour32> EditColours(int count)
    {
        Resize(ref _colours, ref _colourCount, count);
        Touch();
        return new Span<Colour32>(_colours, 0, count);
    }

    public Span<int> EditTriangles(int count)
    {
        if (count % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of three indices, not {count}.", nameof(count));
        Resize(ref _triangles, ref _indexCount, count);
        Touch();
        return new Span<int>(_triangles, 0, count);
    }

    /// <summary>Marks the mesh changed after writing into spans taken earlier from the Edit methods.</summary>
    public void MarkChanged()
    {
        _vertexVersion++;
        Touch();
    }

    /// <summary>Empties every channel and the triangle list; capacity is kept for the next refill.</summary>
    public void Clear()
    {
        _vertexCount = _normalCount = _uvCount = _uv2Count = _colourCount = _indexCount = 0;
        _vertexVersion++;
        Touch();
    }

    /// <summary>Area-weighted vertex normals from the triangle list.</summary>
    public void RecalculateNormals()
    {
        Span<Vector3> normals = EditNormals(_vertexCount);
        normals.Clear();
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= (uint)_vertexCount || (uint)b >= (uint)_vertexCount || (uint)c >= (uint)_vertexCount) continue;
            Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : -Vector3.UnitZ;
        }
    }

    public void RecalculateBounds()
    {
        Bounds b = Bounds.Empty;
        for (int i = 0; i < _vertexCount; i++) b = b.Encapsulate(_vertices[i]);
        _bounds = b;
        _boundsVersion = _vertexVersion;
    }

    /// <summary>
    /// Releases the GPU copy; the CPU data stays and is uploaded again if the mesh is drawn later. Safe to
    /// call again, and after the render system that held the copy has shut down.
    /// </summary>
    public void Dispose()
    {
        GpuOwner?.Release(this);
        GpuOwner = null;
        GpuData = null;
        UploadedVersion = -1;
    }

    private void Touch() => Version++;

    private static void Resize<T>(ref T[] array, ref int count, int newCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newCount);
        if (newCount > array.Length)
        {
            int capacity = Math.Max(newCount, Math.Max(4, array.Length * 2));
            Array.Resize(ref array, capacity);
        }
        count = newCount;
    }
}
