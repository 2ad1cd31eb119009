/*
 * Checks the triangles, vertices and circles built from a voxel grid's densities. Each test fills
 * a grid, wraps it in a VoxelFixture, spawns a piece and reads its MeshSnapshot from the fixture's
 * meshes. Small hand-made grids pin exact results, while random ones are compared with
 * SurfaceOracle, which works out the solid part of each square on its own. In the meshes, vertices
 * on grid points have Z 0 and those on cut edges have Z 0.1, which several tests use to tell them
 * apart.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

public class SurfaceMeshTests
{
    private static VoxelGrid Flat(int w, int h, float value)
    {
        var grid = new VoxelGrid(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                grid.density[grid.GetIndex(x, y)] = value;
        return grid;
    }

    /// <summary>
    /// With densities 1 and 0 the surface at 0.5 cuts both edges halfway. The corners (0, 0), (0,
    /// 0.5) and (0.5, 0) have their mean at (1/6, 1/6), where the circle must sit. The texture
    /// coordinate 0.5 / 3 is the middle of the first of three cells.
    /// </summary>
    [Fact]
    public void One_solid_corner_gives_one_triangle_and_one_circle_at_the_mean_of_its_corners()
    {
        VoxelGrid grid = Flat(3, 3, 0f);
        grid.density[grid.GetIndex(0, 0)] = 1f;
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.SpawnFirst();
        MeshSnapshot mesh = body.meshes[piece];

        Assert.Equal(1, mesh.TriangleCount);
        Vector2 o = grid.offset;
        Assert.Equal(new[] { new Vector3(-o, 0f), new Vector3(-o + new Vector2(0f, 0.5f), 0.1f), new Vector3(-o + new Vector2(0.5f, 0f), 0.1f) }, mesh.vertices);
        Assert.Equal(new Vector2(0.5f / 3f, 0.5f / 3f), mesh.uvs[0]);
        Assert.Single(mesh.circles);
        Assert.Equal(-o + new Vector2(1f / 6f, 1f / 6f), mesh.circles[0]);
        Assert.Equal(new[] { grid.GetIndex(0, 0) }, piece.objectPoints);
        Assert.Equal(1, piece.totalDensity);
    }

    /// <summary>
    /// The crossing lies at (0.5 - left) / (right - left). For 1.0 and 0.25 that is -0.5 / -0.75 =
    /// 2/3, and for 1.5 and -1 it is -1 / -2.5 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.4f, 0.5f)]
    [InlineData(0.4f, 0.6f, 0.5f)]
    [InlineData(1.0f, 0.25f, 2f / 3f)]
    [InlineData(1.5f, -1f, 0.4f)]
    public void A_cut_edge_vertex_sits_where_the_density_crosses_the_iso_surface(float left, float right, float expectedX)
    {
        VoxelGrid grid = Flat(3, 3, 0f);
        grid.density[grid.GetIndex(0, 0)] = left;
        grid.density[grid.GetIndex(1, 0)] = right;
        var body = new VoxelFixture(grid);
        MeshSnapshot mesh = body.meshes[body.SpawnFirst()];
        // Picks the cut vertex on the bottom side of the first square. The limit on X leaves out
        // the next square's vertex, which exists when the right point is solid, and Single also
        // fails on a duplicate.
        Vector3 bottom = mesh.vertices.Single(v => v.Y == -grid.offset.Y && v.Z == 0.1f && v.X + grid.offset.X <= 1f);
        Assert.Equal(expectedX, bottom.X + grid.offset.X, 5);
    }

    /// <summary>
    /// Both densities are above 0.5, so the edge has no real crossing. Equal values would divide by
    /// zero and give the midpoint instead; 1 and 0.8 give 2.5, clamped to 1; 0.8 and 1 give -1.5,
    /// clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0.8f, 1f)]
    [InlineData(0.8f, 1f, 0f)]
    public void A_stale_case_puts_its_edge_vertex_at_the_midpoint_or_clamps_it_to_an_end(float left, float right, float expectedX)
    {
        VoxelGrid grid = Flat(3, 3, 0f);
        grid.density[grid.GetIndex(0, 0)] = left;
        grid.density[grid.GetIndex(1, 0)] = right;
        // The stored case is set by hand and disagrees with the densities, so the test depends on
        // the rebuild using it as it stands.
        grid.squareConfiguration[grid.GetIndex(0, 0)] = 1;
        var body = new VoxelFixture(grid);
        MeshSnapshot mesh = body.meshes[body.SpawnFirst()];
        Vector3 bottom = mesh.vertices.Single(v => v.Y == -grid.offset.Y && v.Z == 0.1f && v.X + grid.offset.X <= 1f);
        Assert.Equal(expectedX, bottom.X + grid.offset.X, 5);
    }

    [Fact]
    public void Five_full_squares_below_a_surface_square_merge_into_one_quad_without_circles()
    {
        // Points (0..1, 0..5) solid: squares (0, 0..4) are full, (0, 5) has surface on top, column 1 has surface on the right.
        VoxelGrid grid = Flat(2, 7, 0f);
        for (int y = 0; y <= 5; y++)
        {
            grid.density[grid.GetIndex(0, y)] = 1f;
            grid.density[grid.GetIndex(1, y)] = 1f;
        }
        var body = new VoxelFixture(grid);
        MeshSnapshot mesh = body.meshes[body.SpawnFirst()];
        Vector2 o = grid.offset;
        Vector3 A = new(-o, 0), B = new(-o + new Vector2(0, 5), 0), C = new(-o + Vector2.UnitX, 0), D = new(-o + new Vector2(1, 5), 0);
        int a = Array.IndexOf(mesh.vertices, A), b = Array.IndexOf(mesh.vertices, B), c = Array.IndexOf(mesh.vertices, C), d = Array.IndexOf(mesh.vertices, D);
        Assert.Equal(new[] { a, b, c, c, b, d }, mesh.triangles.Take(6));
        // No vertex may remain along the left side between the strip's ends, which shows that the
        // five squares were merged and not just drawn in order.
        Assert.DoesNotContain(mesh.vertices, v => v.X == -o.X && v.Y > -o.Y && v.Y < 5 - o.Y);
        // The strip, five right-edge squares (two triangles each), the top square (two) and the corner square (one).
        Assert.Equal(2 + 10 + 2 + 1, mesh.TriangleCount);
        // One circle for each surface square: five on the right, one on top and one in the corner.
        // The full squares of the strip get none.
        Assert.Equal(7, mesh.circles.Length);
        Assert.DoesNotContain(mesh.circles, p => p.X + o.X < 1f && p.Y + o.Y < 5f);
    }

    [Fact]
    public void A_strip_stops_at_a_full_square_that_is_not_waiting_in_this_rebuild()
    {
        // The whole grid is solid, so the squares above row 3 are full as well. Only their absence
        // from the first piece's list can stop its strips there.
        VoxelGrid grid = Flat(3, 8, 1f);
        var body = new VoxelFixture(grid);
        var lower = new List<int>();
        var upper = new List<int>();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 8; y++)
                (y < 4 ? lower : upper).Add(grid.GetIndex(x, y));
        VoxelPiece first = body.Spawn(lower);
        VoxelPiece second = body.Spawn(upper);
        Assert.All(first.objectPoints, p => Assert.True(grid.GetCoords(p).y < 4));
        // Vertices at exactly 4 are allowed, because the squares of row 3 reach up to the points
        // of row 4.
        Assert.DoesNotContain(body.meshes[first].vertices, v => v.Y + grid.offset.Y > 4f);
        Assert.Equal(12, second.objectPoints.Count);
    }

    [Fact]
    public void A_piece_of_five_squares_is_removed_without_a_mesh()
    {
        VoxelGrid grid = Flat(4, 4, 1f);
        var body = new VoxelFixture(grid);
        // The first four indices run up column 0. The fifth wraps to row 0 and adds one stride,
        // which is one column to the right, so it is the point (1, 0).
        VoxelPiece piece = body.Spawn(Enumerable.Range(0, 5).Select(y => grid.GetIndex(0, y % 4) + (y / 4) * grid.stride).ToList());
        Assert.Contains(piece, body.removed);
        Assert.Empty(piece.vertices);
        Assert.Empty(piece.triangles);
    }

    /// <summary>
    /// Together with the test above this fixes the limit: five squares are removed, six are kept.
    /// </summary>
    [Fact]
    public void A_piece_of_six_squares_is_kept()
    {
        VoxelGrid grid = Flat(4, 4, 1f);
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.Spawn(new List<int> { grid.GetIndex(2, 0), grid.GetIndex(2, 1), grid.GetIndex(2, 2), grid.GetIndex(3, 0), grid.GetIndex(3, 1), grid.GetIndex(3, 2) });
        Assert.DoesNotContain(piece, body.removed);
        Assert.Equal(6, piece.totalDensity);
    }

    public static TheoryData<int, int> RandomBodies() => new() { { 1, 24 }, { 2, 24 }, { 3, 17 }, { 4, 31 } };

    [Theory]
    [MemberData(nameof(RandomBodies))]
    public void A_rough_body_is_covered_exactly_once_with_no_gap_between_neighbouring_squares(int seed, int size)
    {
        VoxelGrid grid = RandomGrid(seed, size);
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.SpawnFirst();
        MeshSnapshot mesh = body.meshes[piece];
        AssertCoversSurface(grid, mesh);
    }

    [Theory]
    [MemberData(nameof(RandomBodies))]
    public void Squares_sharing_a_cut_edge_share_its_vertex(int seed, int size)
    {
        VoxelGrid grid = RandomGrid(seed, size);
        var body = new VoxelFixture(grid);
        MeshSnapshot mesh = body.meshes[body.SpawnFirst()];
        Assert.Equal(mesh.vertices.Length, mesh.vertices.Distinct().Count());
        var flat = mesh.vertices.Where(v => v.Z == 0.1f).Select(v => MeshSnapshot.Flat(v)).ToArray();
        // Two squares that each worked out the same crossing could differ by a rounding error and
        // slip past the exact check above, so near neighbours are refused as well.
        foreach (Vector2 v in flat)
            Assert.DoesNotContain(flat, w => w != v && Vector2.Distance(v, w) < 1e-4f);
    }

    [Fact]
    public void An_unsorted_piece_covers_the_same_surface_as_a_sorted_one()
    {
        // Two grids from the same seed hold the same densities, and keeping them apart means one
        // rebuild cannot influence the other.
        VoxelGrid sortedGrid = RandomGrid(9, 20), shuffledGrid = RandomGrid(9, 20);
        var points = new List<int>();
        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 20; y++)
                points.Add(sortedGrid.GetIndex(x, y));
        // The remainder gives a scrambled order that is the same on each run.
        var shuffled = points.OrderBy(p => (p * 7919) % 401).ToList();
        var a = new VoxelFixture(sortedGrid);
        var b = new VoxelFixture(shuffledGrid);
        MeshSnapshot sorted = a.meshes[a.Spawn(points)];
        MeshSnapshot unsorted = b.meshes[b.Spawn(shuffled)];
        Assert.InRange(MathF.Abs(sorted.Area() - unsorted.Area()), 0f, 1e-3f);
        AssertCoversSurface(shuffledGrid, unsorted);
    }

    [Fact]
    public void A_second_rebuild_of_an_unchanged_piece_gives_the_same_mesh()
    {
        VoxelGrid grid = RandomGrid(5, 24);
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.SpawnFirst();
        MeshSnapshot first = body.meshes[piece];
        body.Rebuild(piece);
        MeshSnapshot second = body.meshes[piece];
        Assert.Equal(first.Area(), second.Area(), 3);
        Assert.Equal(first.circles.Length, second.circles.Length);
        // The total must be counted afresh; if it were added to on each rebuild it would be twice
        // the number of points here.
        Assert.Equal(piece.totalDensity, piece.objectPoints.Count);
    }

    /// <summary>
    /// Densities run from -1 to 1.5, so with the surface at 0.5 about 40 percent of the points are
    /// solid, which gives ragged shapes with many cut squares.
    /// </summary>
    internal static VoxelGrid RandomGrid(int seed, int size)
    {
        var random = new Random(seed);
        var grid = new VoxelGrid(size, size);
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                grid.density[grid.GetIndex(x, y)] = (float)(random.NextDouble() * 2.5 - 1.0);
        return grid;
    }

    /// <summary>
    /// Samples points across each square and requires the mesh to cover them once where the oracle
    /// says solid and not at all elsewhere, so both holes and overlapping triangles fail.
    /// </summary>
    internal static void AssertCoversSurface(VoxelGrid grid, MeshSnapshot mesh)
    {
        var corners = new float[4];
        for (int x = 0; x < grid.sizeX; x++)
        {
            for (int y = 0; y < grid.sizeY; y++)
            {
                int i = grid.GetIndex(x, y);
                // The corners go round the square from (0, 0) by way of (1, 0), the order
                // SurfaceOracle expects. At the last column and row this reads one point past the
                // grid's size, so the density array has to hold that extra margin.
                corners[0] = grid.density[i];
                corners[1] = grid.density[i + grid.stride];
                corners[2] = grid.density[i + grid.stride + 1];
                corners[3] = grid.density[i + 1];
                Vector2[] solid = SurfaceOracle.SquarePolygon(corners, grid.isoSurface, new Vector2(x, y) - grid.offset);
                // Six steps each way give 36 samples a square. The different starting values keep
                // them off the diagonal, where a shared triangle edge would make the count
                // unclear.
                for (float sx = 0.03f; sx < 1f; sx += 0.19f)
                    for (float sy = 0.011f; sy < 1f; sy += 0.19f)
                    {
                        Vector2 p = new Vector2(x + sx, y + sy) - grid.offset;
                        // Within 0.002 of the outline rounding could decide either way, so such
                        // points are not judged.
                        if (SurfaceOracle.NearOutline(solid, p, 2e-3f)) continue;
                        int expected = solid.Length > 2 && SurfaceOracle.Inside(solid, p) ? 1 : 0;
                        Assert.True(expected == mesh.Coverage(p), $"point {p + grid.offset} of square ({x}, {y}) covered {mesh.Coverage(p)} times, expected {expected}");
                    }
                // Points on the shared sides of squares are where gaps would open.
                for (float s = 0.05f; s < 1f; s += 0.1f)
                {
                    foreach (Vector2 p in new[] { new Vector2(x + s, y) - grid.offset, new Vector2(x, y + s) - grid.offset })
                    {
                        if (SurfaceOracle.NearOutline(solid, p, 2e-3f)) continue;
                        Vector2 inward = p + new Vector2(1e-3f, 1e-3f) * 0.5f;
                        if (!SurfaceOracle.Inside(solid, inward)) continue;
                        Assert.True(mesh.Coverage(inward) == 1, $"gap at {p + grid.offset} on the side of square ({x}, {y})");
                    }
                }
            }
        }
    }
}
