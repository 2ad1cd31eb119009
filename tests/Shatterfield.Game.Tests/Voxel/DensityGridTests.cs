/*
 * Fixes the layout and rules of the voxel grid that pieces share: how points are numbered, what a
 * new grid holds, which sizes it takes, how a map image fills it, when a point is solid and how
 * density is summed around a place. A grid of w by h squares has (w + 1) x (h + 1) points, while
 * map and splat pixels number w x h and run row by row. The tests use the grid alone, without
 * pieces or an engine.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

public class DensityGridTests
{
    /// <summary>
    /// The index is x x (h + 1) + y. On a 64 by 64 grid, point (3, 5) is 3 x 65 + 5 = 200 of 65 x
    /// 65 = 4225 points; on 10 by 3, point (2, 1) is 2 x 4 + 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 3, 5, 200, 4225)]
    [InlineData(64, 64, 0, 0, 0, 4225)]
    [InlineData(64, 64, 64, 64, 64 + 64 * 65, 4225)]
    [InlineData(10, 3, 2, 1, 1 + 2 * 4, 44)]
    [InlineData(1, 1, 1, 1, 3, 4)]
    public void A_point_index_walks_up_its_column_and_maps_back_to_the_point(int w, int h, int x, int y, int index, int points)
    {
        var grid = new VoxelGrid(w, h);
        Assert.Equal(points, grid.PointCount);
        Assert.Equal(index, grid.GetIndex(x, y));
        Assert.Equal((x, y), grid.GetCoords(index));
    }

    [Theory]
    [InlineData(64, 64, 32, 32)]
    [InlineData(65, 64, 32, 32)]
    [InlineData(1, 7, 0, 3)]
    public void The_offset_is_half_the_size_rounded_down(int w, int h, float ox, float oy)
    {
        // The halving is done on whole numbers: 65 gives 32, 7 gives 3, and a width of 1 gives 0.
        Assert.Equal(new Vector2(ox, oy), new VoxelGrid(w, h).offset);
    }

    [Fact]
    public void A_new_grid_has_no_owners_no_known_cases_and_nothing_waiting()
    {
        var grid = new VoxelGrid(5, 4);
        // -1 stands for no owner here and for an unknown case below; 0 would not do for the
        // latter, since it is a valid case.
        Assert.All(grid.chunkPointsIndex, v => Assert.Equal(-1, v));
        Assert.All(grid.squareConfiguration, v => Assert.Equal(-1, v));
        Assert.All(grid.updateConfig, Assert.False);
        Assert.All(grid.density, v => Assert.Equal(0f, v));
        Assert.All(grid.shading, v => Assert.Equal(new Colour(0, 0, 0, 0), v));
        // There is one splat pixel per square, 5 x 4 = 20, though the grid has 6 x 5 = 30 points.
        Assert.Equal(20, grid.splatPixels.Length);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-3, 10)]
    [InlineData(VoxelGrid.MaximumMapSize + 1, 10)]
    [InlineData(10, VoxelGrid.MaximumMapSize + 1)]
    public void A_size_the_grid_cannot_take_is_refused(int w, int h)
    {
        Assert.False(VoxelGrid.IsSupportedSize(w, h));
        // The check and the constructor must agree, so a caller can ask first and avoid the
        // exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VoxelGrid(w, h));
    }

    [Fact]
    public void The_largest_map_size_is_taken()
    {
        // The upper limit is inclusive on both sides; one more on either is refused in the test
        // above.
        Assert.True(VoxelGrid.IsSupportedSize(VoxelGrid.MaximumMapSize, VoxelGrid.MaximumMapSize));
    }

    [Fact]
    public void Map_red_sets_density_and_squares_with_red_on_any_corner_join_the_first_piece()
    {
        var grid = new VoxelGrid(4, 1);
        var pixels = new[] { new Colour32(0, 0, 0, 255), new Colour32(0, 10, 20, 255), new Colour32(1, 30, 40, 255), new Colour32(255, 50, 60, 255) };
        var first = new List<int>();
        grid.LoadMap(pixels, first);
        Assert.Equal(-1f, grid.GetDensity(1, 0));
        // Red r becomes r / 255 x 2.5 - 1, so 0 gives -1, 255 gives 1.5, and red 1 gives about
        // -0.99.
        Assert.Equal(2.5f / 255f - 1f, grid.GetDensity(2, 0), 5);
        Assert.Equal(1.5f, grid.GetDensity(3, 0), 5);
        // Square 0 has no red on its map corners; square 1's own point is empty, but its right corner has red.
        Assert.Equal(new[] { grid.GetIndex(1, 0), grid.GetIndex(2, 0), grid.GetIndex(3, 0) }, first);
        // Joining a piece needs just some red, being solid needs enough of it: point 2 is in the
        // list although its density is far below the surface.
        Assert.False(grid.IsSolid(grid.GetIndex(2, 0)));
        Assert.True(grid.IsSolid(grid.GetIndex(3, 0)));
        // Points on the far right and top edges have no map pixel and keep density 0.
        Assert.Equal(0f, grid.GetDensity(4, 0));
        Assert.Equal(0f, grid.GetDensity(3, 1));
    }

    [Fact]
    public void Map_green_and_blue_become_the_splat_shades_with_red_and_alpha_left_at_zero()
    {
        var grid = new VoxelGrid(2, 2);
        var pixels = new Colour32[4];
        // Pixel 1 x 2 + 1 = 3 belongs to point (1, 1). Its red of 200 goes to density, which is
        // why the shade's red stays 0.
        pixels[1 * 2 + 1] = new Colour32(200, 51, 102, 255);
        grid.LoadMap(pixels, new List<int>());
        int i = grid.GetIndex(1, 1);
        Assert.Equal(new Colour(0f, 51 / 255f, 102 / 255f, 0f), grid.shading[i]);
        Assert.Equal(new Colour32(0, 51, 102, 0), grid.splatPixels[3]);
        Assert.True(grid.splatPending);
    }

    [Fact]
    public void A_map_that_does_not_fill_the_grid_is_refused()
    {
        var grid = new VoxelGrid(4, 4);
        // The 4 by 4 grid needs 16 pixels and gets 15.
        Assert.Throws<ArgumentException>(() => grid.LoadMap(new Colour32[15], new List<int>()));
    }

    [Fact]
    public void A_splat_shade_above_one_is_stored_as_full_while_the_shade_keeps_its_value()
    {
        var grid = new VoxelGrid(2, 2);
        int i = grid.GetIndex(0, 1);
        grid.shading[i] = new Colour(0f, 1.7f, 0.5f, 0f);
        grid.UpdateSplatPixel(i, 0, 1);
        Assert.Equal(1.7f, grid.shading[i].G);
        // Point (0, 1) maps to pixel 1 x 2 + 0 = 2. Green 1.7 is held at 255, and 0.5 x 255 =
        // 127.5 rounds to 128.
        Assert.Equal(new Colour32(0, 255, 128, 0), grid.splatPixels[2]);
    }

    /// <summary>
    /// The comparison is strict: a density of exactly 0.5 counts as empty.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.5001f, true)]
    [InlineData(-5f, false)]
    public void A_point_is_solid_only_above_the_iso_surface(float density, bool solid)
    {
        var grid = new VoxelGrid(2, 2);
        grid.density[4] = density;
        Assert.Equal(solid, grid.IsSolid(4));
    }

    [Fact]
    public void Solid_mass_with_range_half_sums_the_positive_densities_of_the_two_by_two_block_around_the_point()
    {
        var grid = new VoxelGrid(8, 8);
        Array.Fill(grid.density, 0.25f);
        grid.density[grid.GetIndex(3, 3)] = 1f;
        grid.density[grid.GetIndex(4, 4)] = 1.5f;
        grid.density[grid.GetIndex(3, 4)] = -2f;
        grid.density[grid.GetIndex(5, 5)] = 9f;
        // From 4.2 a range of 0.5 spans 3.7 to 4.7, which covers columns and rows 3 and 4. The -2
        // at (3, 4) counts as 0, (4, 3) adds the filled-in 0.25, and the 9 at (5, 5) lies outside,
        // so the sum is 2.75.
        Assert.Equal(1f + 1.5f + 0f + 0.25f, grid.SumDensity(new Vector2(4.2f, 4.2f), 0.5f), 4);
    }

    [Fact]
    public void Solid_mass_above_empty_space_or_outside_the_grid_is_zero()
    {
        var grid = new VoxelGrid(8, 8);
        Array.Fill(grid.density, -1f);
        grid.density[grid.GetIndex(1, 1)] = 1f;
        // Negative densities add nothing, so empty space sums to 0 and not below; a block wholly
        // off the grid also gives 0 instead of an index error.
        Assert.Equal(0f, grid.SumDensity(new Vector2(6f, 6f), 0.5f));
        Assert.Equal(0f, grid.SumDensity(new Vector2(-40f, 3f), 2f));
    }
}
