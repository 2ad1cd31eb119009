/*
 * Checks the marching squares tables in VoxelLookup, whose rows are picked by a four-bit case
 * number in which bit i says that corner i of the square is solid. The tables share one numbering
 * of eight points: point 2i is corner i and point 2i + 1 is the middle of edge i. The first tests
 * hold the row lengths and the point numbering; the theories then use that numbering to check
 * winding, the points used and the area covered, with MeshSnapshot doing the measuring and
 * SurfaceOracle giving an independent outline.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

public class MarchingSquaresTableTests
{
    /// <summary>
    /// Yields 0 to 15, one row for each combination of four solid or empty corners.
    /// </summary>
    public static TheoryData<int> Cases()
    {
        var data = new TheoryData<int>();
        for (int c = 0; c < 16; c++) data.Add(c);
        return data;
    }

    [Fact]
    public void Each_case_lists_whole_triangles_of_the_expected_lengths()
    {
        // Three indices make a triangle, so case 1 has one, the full square 15 has two, and the
        // saddle 5 has four.
        int[] lengths = { 0, 3, 3, 6, 3, 12, 6, 9, 3, 6, 12, 9, 6, 9, 9, 6 };
        Assert.Equal(lengths, VoxelLookup.TriangleTable.Select(r => r.Length));
    }

    [Fact]
    public void Corner_points_and_edges_agree_with_each_other()
    {
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector2(VoxelLookup.CornerTableInt[i, 0], VoxelLookup.CornerTableInt[i, 1]), VoxelLookup.PointTable[2 * i]);
            int a = VoxelLookup.EdgeIndexes[i, 0], b = VoxelLookup.EdgeIndexes[i, 1];
            // Halving the sum of an edge's two corners gives its middle, so the surface points
            // stand for a cut at exactly half way.
            Assert.Equal((VoxelLookup.PointTable[2 * a] + VoxelLookup.PointTable[2 * b]) / 2f, VoxelLookup.PointTable[2 * i + 1]);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_triangle_winds_clockwise_and_uses_only_solid_corners_and_cut_edges(int c)
    {
        int[] row = VoxelLookup.TriangleTable[c];
        for (int t = 0; t < row.Length; t += 3)
        {
            Vector2 a = VoxelLookup.PointTable[row[t]], b = VoxelLookup.PointTable[row[t + 1]], d = VoxelLookup.PointTable[row[t + 2]];
            // A negative area means clockwise; a triangle squashed to a line has area zero and
            // fails as well.
            Assert.True(MeshSnapshot.SignedArea(a, b, d) < 0f, $"case {c} triangle {t / 3} is not clockwise");
        }
        foreach (int n in row)
        {
            // An even point is a corner and must be solid: in case 3 (bits 0 and 1) point 4 is
            // corner 2, whose bit is clear, so it would fail.
            if (n % 2 == 0) Assert.True((c & (1 << (n / 2))) != 0, $"case {c} uses empty corner {n / 2}");
            else
            {
                int e = (n - 1) / 2;
                bool from = (c & (1 << VoxelLookup.EdgeIndexes[e, 0])) != 0, to = (c & (1 << VoxelLookup.EdgeIndexes[e, 1])) != 0;
                // The surface crosses an edge only between a solid and an empty corner; equal ends
                // mean no cut.
                Assert.True(from != to, $"case {c} uses edge {e}, which the surface does not cross");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_triangles_of_a_case_cover_its_solid_region_once(int c)
    {
        int[] row = VoxelLookup.TriangleTable[c];
        var vertices = row.Select(n => new Vector3(VoxelLookup.PointTable[n], 0f)).ToArray();
        var mesh = new MeshSnapshot(vertices, Enumerable.Range(0, row.Length).ToArray(), Array.Empty<Vector2>(), Array.Empty<Vector2>());
        float[] corners = Enumerable.Range(0, 4).Select(i => (c & (1 << i)) != 0 ? 1f : 0f).ToArray();
        Vector2[] solid = SurfaceOracle.SquarePolygon(corners, 0.5f, Vector2.Zero);
        // The uneven starts keep samples off the square's diagonals, where two triangles may share
        // a side and a count would be ambiguous.
        for (float x = 0.013f; x < 1f; x += 0.05f)
            for (float y = 0.007f; y < 1f; y += 0.05f)
            {
                var p = new Vector2(x, y);
                if (SurfaceOracle.NearOutline(solid, p, 1e-3f)) continue;
                // Comparing with exactly 1 or 0 catches gaps, spills outside the region and
                // triangles that overlap.
                Assert.Equal(SurfaceOracle.Inside(solid, p) ? 1 : 0, mesh.Coverage(p));
            }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Both_saddles_join_their_solid_corners_through_the_middle(int c)
    {
        int[] row = VoxelLookup.TriangleTable[c];
        var vertices = row.Select(n => new Vector3(VoxelLookup.PointTable[n], 0f)).ToArray();
        var mesh = new MeshSnapshot(vertices, Enumerable.Range(0, row.Length).ToArray(), Array.Empty<Vector2>(), Array.Empty<Vector2>());
        Assert.Equal(1, mesh.Coverage(new Vector2(0.52f, 0.47f)));
        Assert.Equal(1, mesh.Coverage(new Vector2(0.47f, 0.52f)));
        // The unit square loses two corner triangles of 0.5 x 0.5 / 2 = 0.125 each, which leaves
        // 0.75.
        Assert.Equal(0.75f, mesh.Area(), 5);
    }
}
