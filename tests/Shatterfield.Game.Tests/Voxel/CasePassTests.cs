/*
 * Checks the case number of each grid square, which tells which of its four corners are solid. The
 * fast pass is compared with the plain one on random grids, the meaning of the bits is pinned on a
 * tiny grid, and a short buffer must be refused.
 */
namespace Shatterfield.Game.Tests.Voxel;

public class CasePassTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 9)]
    [InlineData(33, 17)]
    [InlineData(64, 64)]
    public void The_vector_case_pass_matches_the_square_by_square_pass(int w, int h)
    {
        VoxelGrid grid = SurfaceMeshTests.RandomGrid(w * 31 + h, Math.Max(w, h));
        var plain = new int[grid.PointCount];
        var fast = new int[grid.PointCount];
        // Both buffers start at -7, outside the valid 0 to 15, so an entry written by one pass and
        // skipped by the other shows up as a difference.
        Array.Fill(plain, -7);
        Array.Fill(fast, -7);
        VoxelCasePass.ComputePlain(grid, plain);
        VoxelCasePass.Compute(grid, fast);
        Assert.Equal(plain, fast);
        for (int x = 0; x < grid.sizeX; x++)
            for (int y = 0; y < grid.sizeY; y++)
                Assert.InRange(plain[grid.GetIndex(x, y)], 0, 15);
    }

    [Fact]
    public void A_case_sets_one_bit_per_solid_corner_in_corner_order()
    {
        var grid = new VoxelGrid(2, 2);
        // One solid point is seen from the four squares around it: it is the upper right corner of
        // (0,0), giving 4, the upper left of (1,0), giving 8, the lower left of (1,1), giving 1,
        // and the lower right of (0,1), giving 2.
        grid.density[grid.GetIndex(1, 1)] = 1f;
        Assert.Equal(4, grid.ComputeConfiguration(grid.GetIndex(0, 0)));
        Assert.Equal(8, grid.ComputeConfiguration(grid.GetIndex(1, 0)));
        Assert.Equal(1, grid.ComputeConfiguration(grid.GetIndex(1, 1)));
        Assert.Equal(2, grid.ComputeConfiguration(grid.GetIndex(0, 1)));
    }

    [Fact]
    public void A_buffer_too_short_for_the_grid_is_refused()
    {
        var grid = new VoxelGrid(4, 4);
        // A 4 by 4 grid has 5 x 5 = 25 points, so 24 entries are one too few.
        Assert.Throws<ArgumentException>(() => VoxelCasePass.Compute(grid, new int[24]));
    }
}
