namespace Shatterfield.Engine.Rendering;

/// <summary>One GPU-sized piece of a mesh: which source vertices it holds and its 16-bit triangle list.</summary>
public sealed class MeshPiece
{
    internal int[] SourceVerticesBuffer = Array.Empty<int>();
    internal ushort[] Indices = Array.Empty<ushort>();

    /// <summary>True when the piece is the whole mesh with its own vertex numbering (no remapping needed).</summary>
    public bool IsIdentity { get; internal set; }

    public int VertexCount { get; internal set; }

    public int IndexCount { get; internal set; }

    /// <summary>Source vertex of each piece vertex; empty for an identity piece.</summary>
    public ReadOnlySpan<int> SourceVertices => IsIdentity ? ReadOnlySpan<int>.Empty : new(SourceVerticesBuffer, 0, VertexCount);

    public ReadOnlySpan<ushort> TriangleIndices => new(Indices, 0, IndexCount);

    /// <summary>The mesh vertex that piece vertex <paramref name="local"/> stands for.</summary>
    public int SourceVertex(int local) => IsIdentity ? local : SourceVerticesBuffer[local];

    internal void EnsureIndexCapacity(int count)
    {
        if (Indices.Length < count) Array.Resize(ref Indices, Math.Max(count, Indices.Length * 2));
    }

    internal void AddSourceVertex(int source)
    {
        if (VertexCount == SourceVerticesBuffer.Length) Array.Resize(ref SourceVerticesBuffer, Math.Max(1024, SourceVerticesBuffer.Length * 2));
        SourceVerticesBuffer[VertexCount++] = source;
    }
}
