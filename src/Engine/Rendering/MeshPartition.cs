/*
 * Turns a mesh's triangle list into pooled pieces that stay valid until the next Build on the same
 * object. A mesh within the vertex limit becomes one identity piece whose indices are copied
 * unchanged. A larger one is cut greedily in triangle order: a triangle goes into the current
 * piece unless its new vertices would overflow it, and then a new piece starts. Vertices used by
 * several pieces are repeated in each, and a stamp per source vertex tells whether the current
 * piece already holds it.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Cuts a mesh into pieces of at most <see cref="MaximumVerticesPerPiece"/> vertices with 16-bit indices,
/// the form raylib meshes take. Every valid triangle lands whole in exactly one piece; triangles naming a
/// vertex that does not exist are dropped (and reported once per mesh version). Buffers are reused.
/// </summary>
public sealed class MeshPartition
{
    /// <summary>
    /// With 65535 vertices the highest local index is 65534, so the casts to ushort lose nothing.
    /// </summary>
    public const int MaximumVerticesPerPiece = 65535;

    /// <summary>
    /// Grows but never shrinks; entries from _pieceCount on are leftovers of earlier builds, kept
    /// for their buffers.
    /// </summary>
    private readonly List<MeshPiece> _pieces = new();
    private int _pieceCount;
    /// <summary>
    /// _local[v] is meaningful only while _stamp[v] equals _stampValue, so raising _stampValue
    /// forgets the whole previous piece without clearing an array.
    /// </summary>
    private int[] _stamp = Array.Empty<int>();
    private int[] _local = Array.Empty<int>();
    private int _stampValue;

    public int PieceCount => _pieceCount;

    /// <summary>Triangles of the last build that named a missing vertex and were left out.</summary>
    public int DroppedTriangles { get; private set; }

    public MeshPiece GetPiece(int index)
    {
        // The unsigned comparison also catches negative indices, and testing against _pieceCount
        // hides leftover pieces.
        if ((uint)index >= (uint)_pieceCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _pieces[index];
    }

    public void Build(Mesh mesh) => Build(mesh, MaximumVerticesPerPiece);

    /// <summary>Builds with a smaller piece limit (tests use it to split small meshes).</summary>
    public void Build(Mesh mesh, int maximumVerticesPerPiece)
    {
        // Below three, a triangle with three distinct vertices would not fit even in an empty
        // piece.
        if (maximumVerticesPerPiece < 3 || maximumVerticesPerPiece > MaximumVerticesPerPiece)
            throw new ArgumentOutOfRangeException(nameof(maximumVerticesPerPiece));
        _pieceCount = 0;
        DroppedTriangles = 0;
        int vertexCount = mesh.VertexCount;
        ReadOnlySpan<int> triangles = mesh.Triangles;
        if (vertexCount == 0 || triangles.Length < 3) return;

        if (vertexCount <= maximumVerticesPerPiece)
        {
            MeshPiece whole = NextPiece();
            whole.IsIdentity = true;
            whole.VertexCount = vertexCount;
            whole.EnsureIndexCapacity(triangles.Length);
            int n = 0;
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                {
                    DroppedTriangles++;
                    continue;
                }
                whole.Indices[n++] = (ushort)a;
                whole.Indices[n++] = (ushort)b;
                whole.Indices[n++] = (ushort)c;
            }
            whole.IndexCount = n;
            // When no triangle was valid the piece is handed back, so the caller sees zero pieces
            // instead of an empty one.
            if (n == 0) _pieceCount = 0;
            Report(mesh);
            return;
        }

        if (_stamp.Length < vertexCount)
        {
            _stamp = new int[vertexCount];
            _local = new int[vertexCount];
            // New arrays hold zeros and StartSplitPiece raises the value to 1 before use, so no
            // vertex looks already placed.
            _stampValue = 0;
        }
        MeshPiece piece = StartSplitPiece(triangles.Length);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                DroppedTriangles++;
                continue;
            }
            // Counts the distinct vertices this triangle would add. With neither 7 nor 9 in the
            // piece, triangle (7, 7, 9) gives 1 + 0 + 1 = 2.
            int fresh = (_stamp[a] != _stampValue ? 1 : 0) + (_stamp[b] != _stampValue && b != a ? 1 : 0)
                + (_stamp[c] != _stampValue && c != a && c != b ? 1 : 0);
            // With a limit of 4 and a piece holding 0, 1 and 2, triangle (2, 1, 3) makes 3 + 1 = 4
            // and fits; (4, 5, 6) would then make 7 and opens a new piece.
            if (piece.VertexCount + fresh > maximumVerticesPerPiece)
            {
                piece = StartSplitPiece(triangles.Length - i);
            }
            int n = piece.IndexCount;
            piece.EnsureIndexCapacity(n + 3);
            piece.Indices[n] = LocalIndex(piece, a);
            piece.Indices[n + 1] = LocalIndex(piece, b);
            piece.Indices[n + 2] = LocalIndex(piece, c);
            piece.IndexCount = n + 3;
        }
        // Only the first piece can be empty, when all triangles were dropped; later ones are
        // opened for a triangle that is written at once.
        if (piece.IndexCount == 0) _pieceCount--;
        Report(mesh);
    }

    private void Report(Mesh mesh)
    {
        if (DroppedTriangles == 0 || mesh.ReportedBadIndexVersion == mesh.Version) return;
        mesh.ReportedBadIndexVersion = mesh.Version;
        Log.Error($"Mesh \"{mesh.Name}\": {DroppedTriangles} triangle(s) name vertices beyond its {mesh.VertexCount}; they are not drawn.");
    }

    private MeshPiece StartSplitPiece(int remainingIndices)
    {
        _stampValue++;
        // Before the counter can overflow, the stamps are wiped and numbering restarts at 1, which
        // no cleared entry matches.
        if (_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
        MeshPiece piece = NextPiece();
        piece.IsIdentity = false;
        piece.VertexCount = 0;
        piece.IndexCount = 0;
        // Only a starting size, capped so that a huge mesh does not reserve its whole remainder
        // per piece; Build grows the buffer when needed.
        piece.EnsureIndexCapacity(Math.Min(remainingIndices, MaximumVerticesPerPiece * 6));
        return piece;
    }

    private ushort LocalIndex(MeshPiece piece, int source)
    {
        if (_stamp[source] != _stampValue)
        {
            _stamp[source] = _stampValue;
            // Must run before AddSourceVertex, which raises VertexCount: the count before adding
            // is the new vertex's index.
            _local[source] = piece.VertexCount;
            piece.AddSourceVertex(source);
        }
        return (ushort)_local[source];
    }

    private MeshPiece NextPiece()
    {
        if (_pieceCount == _pieces.Count) _pieces.Add(new MeshPiece());
        MeshPiece piece = _pieces[_pieceCount++];
        piece.VertexCount = 0;
        piece.IndexCount = 0;
        return piece;
    }
}
