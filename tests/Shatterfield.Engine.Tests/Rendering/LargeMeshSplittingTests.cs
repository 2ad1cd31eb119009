/*
 * Checks that a mesh too large for 16-bit indices is split into pieces without losing, repeating
 * or altering a triangle. Build makes a mesh in one of three vertex-sharing layouts, MeshPartition
 * splits it, and AssertEveryTriangleOnce maps each piece's local indices back to source vertices
 * and compares them with the mesh. Other tests cover triangles with invalid indices and the number
 * of pieces the backend holds after a rendered frame.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class LargeMeshSplittingTests
{
    public enum Layout
    {
        /// <summary>Every triangle has its own three vertices.</summary>
        Separate,

        /// <summary>A strip of quads sharing edges, like a trail or a planet rim.</summary>
        SharedStrip,

        /// <summary>Triangles that reach back to vertices from far earlier in the list.</summary>
        FarReaching,
    }

    /// <summary>
    /// The minimum is the vertex count divided by 65535, rounded up, as every vertex here is used:
    /// 65538 needs 2 pieces and 200001 needs 4. It is only a lower bound, since vertices shared
    /// across a cut are stored in both pieces.
    /// </summary>
    [Theory]
    [InlineData(Layout.Separate, 65535, 1)]
    [InlineData(Layout.Separate, 65538, 2)]
    [InlineData(Layout.Separate, 200001, 4)]
    [InlineData(Layout.SharedStrip, 140000, 3)]
    [InlineData(Layout.FarReaching, 100000, 2)]
    public void Every_triangle_of_a_large_mesh_survives_whole_in_exactly_one_piece(Layout layout, int vertices, int minimumPieces)
    {
        Mesh mesh = Build(layout, vertices);
        var partition = new MeshPartition();
        partition.Build(mesh);

        Assert.True(partition.PieceCount >= minimumPieces, $"{partition.PieceCount} piece(s)");
        AssertEveryTriangleOnce(mesh, partition, MeshPartition.MaximumVerticesPerPiece);
    }

    [Fact]
    public void A_small_piece_limit_splits_a_small_mesh_the_same_way()
    {
        // 50 vertices make 24 quads, or 48 triangles, so a limit of 7 forces many cuts through
        // shared edges.
        Mesh mesh = Build(Layout.SharedStrip, 50);
        var partition = new MeshPartition();
        partition.Build(mesh, 7);

        Assert.True(partition.PieceCount > 5);
        AssertEveryTriangleOnce(mesh, partition, 7);
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_left_out_and_reported_once()
    {
        using var log = new LogRecorder();
        var mesh = new Mesh("Broken rim");
        mesh.SetVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) });
        // Only the first triangle is valid: the second names vertex 9 of 3, the third a negative
        // index. SetTriangles accepts both, so the partition has to drop them.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 1, 9, -1, 1, 2 });
        var partition = new MeshPartition();

        partition.Build(mesh);
        // The second build shows that the dropped count starts afresh, staying 2 rather than
        // reaching 4, and that the error is not logged again.
        partition.Build(mesh);

        Assert.Equal(2, partition.DroppedTriangles);
        Assert.Equal(3, partition.GetPiece(0).IndexCount);
        Assert.Single(log.Errors);
        Assert.Contains("Broken rim", log.Errors[0]);
    }

    [Fact]
    public void A_mesh_above_the_index_limit_is_held_as_several_pieces_on_the_gpu()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 500);
        MeshRenderer renderer = scene.AddQuad("Big", Vector3.Zero);
        renderer.Mesh = Build(Layout.Separate, 150000);

        scene.Frame();

        // 150000 unshared vertices at 65535 per piece fill two pieces and part of a third.
        Assert.Equal(3, scene.Backend.LiveMeshPieces);
    }

    private static void AssertEveryTriangleOnce(Mesh mesh, MeshPartition partition, int limit)
    {
        // Counts each ordered index triple, so a mesh that holds the same triangle twice expects
        // it twice.
        var expected = new Dictionary<(int, int, int), int>();
        ReadOnlySpan<int> t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var key = (t[i], t[i + 1], t[i + 2]);
            expected[key] = expected.GetValueOrDefault(key) + 1;
        }
        int seen = 0;
        for (int p = 0; p < partition.PieceCount; p++)
        {
            MeshPiece piece = partition.GetPiece(p);
            Assert.InRange(piece.VertexCount, 1, limit);
            ReadOnlySpan<ushort> local = piece.TriangleIndices;
            for (int i = 0; i < local.Length; i += 3)
            {
                Assert.True(local[i] < piece.VertexCount && local[i + 1] < piece.VertexCount && local[i + 2] < piece.VertexCount);
                // Same winding, same source vertices.
                var key = (piece.SourceVertex(local[i]), piece.SourceVertex(local[i + 1]), piece.SourceVertex(local[i + 2]));
                Assert.True(expected.TryGetValue(key, out int left) && left > 0, $"triangle {key} is not in the mesh or came twice");
                expected[key] = left - 1;
                seen++;
            }
        }
        // No triple can be used more often than the mesh has it, so an equal total proves that
        // none is missing.
        Assert.Equal(mesh.TriangleCount, seen);
    }

    private static Mesh Build(Layout layout, int vertexCount)
    {
        var mesh = new Mesh(layout.ToString());
        Span<Vector3> v = mesh.EditVertices(vertexCount);
        // Lays vertices out in rows of 1000, giving each its own position: vertex 1234 lands at
        // (234, 1).
        for (int i = 0; i < vertexCount; i++) v[i] = new Vector3(i % 1000, i / 1000, 0);
        var triangles = new List<int>();
        switch (layout)
        {
            case Layout.Separate:
                for (int i = 0; i + 2 < vertexCount; i += 3) triangles.AddRange(new[] { i, i + 1, i + 2 });
                break;
            case Layout.SharedStrip:
                // Each step adds one quad: i = 0 gives (0, 1, 2) and (1, 3, 2), and the next quad
                // reuses vertices 2 and 3.
                for (int i = 0; i + 3 < vertexCount; i += 2) triangles.AddRange(new[] { i, i + 1, i + 2, i + 1, i + 3, i + 2 });
                break;
            case Layout.FarReaching:
                // The remainder is at most i - 2, so the three indices always differ. The product
                // stays within int for the 100000 vertices used, but would overflow above roughly
                // 271000.
                for (int i = 2; i < vertexCount; i++) triangles.AddRange(new[] { (i * 7919) % (i - 1), i - 1, i });
                break;
        }
        mesh.SetTriangles(triangles);
        return mesh;
    }
}
