/*
 * Pins down how an impact changes a piece's squares: density, the shade in the green channel, the
 * splat pixel and the stored case. Most tests fill a grid evenly through Body, hit it once and
 * compare single squares with numbers worked out from the distance to the hit. ObjectImpact picks
 * one of two routes by piece size, a walk over the piece's list or over a rectangle, and tests
 * also call those routes directly. The last test covers the shatter pattern, which has no centre
 * or radius.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

public class CraterTests
{
    /// <summary>
    /// Makes a square grid of one density and a piece with index 1 that takes its squares column by
    /// column. The default of -1 never equals the count, so the piece then takes size x size
    /// squares; a count of 500 on a grid of 40 fills twelve columns and half of the thirteenth.
    /// </summary>
    private static (VoxelGrid grid, VoxelPiece piece) Body(int size, float value, int squares = -1)
    {
        var grid = new VoxelGrid(size, size);
        Array.Fill(grid.density, value);
        var piece = new VoxelPiece(grid, 1);
        var points = new List<int>();
        for (int x = 0; x < size && points.Count != squares; x++)
            for (int y = 0; y < size && points.Count != squares; y++)
                points.Add(grid.GetIndex(x, y));
        piece.TakePoints(points);
        return (grid, piece);
    }

    /// <summary>
    /// A crack picture with the same red everywhere, so differences between squares come from
    /// distance alone.
    /// </summary>
    private static VoxelPattern Even(int w, int h, float red) => new(w, h, Enumerable.Repeat(red, w * h).ToArray());

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.2f, 0.7f)]
    [InlineData(0.5f, 0f)]
    public void The_crater_lowers_density_by_its_depth_but_never_below_zero(float before, float after)
    {
        var (grid, piece) = Body(20, 1f);
        int p = grid.GetIndex(10, 10);
        grid.density[p] = before;
        // The hit is centred on the tested square, which takes the full depth of 0.5: 1.2 becomes
        // 0.7 and 0.3 stops at 0. A density of -0.2 is raised to 0 by the same limit.
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, 0.5f, null);
        Assert.Equal(after, grid.density[p], 5);
    }

    [Fact]
    public void A_square_exactly_half_the_radius_away_loses_no_crater_depth_but_half_the_crack()
    {
        var (grid, piece) = Body(20, 1f);
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, 2f, Even(20, 20, 0.4f));
        int p = grid.GetIndex(12, 10);
        // At distance 2 of radius 4 the crack weighs 1 - 2/4 = 0.5, so it takes 0.5 x 0.4 = 0.2
        // and leaves 0.8. The shade gets the same weight: 0.1 x 0.5 = 0.05.
        Assert.Equal(1f - 0.5f * 0.4f, grid.density[p], 5);
        // The stored case is set back to -1, the value for unknown, because the density it was
        // worked out from has changed.
        Assert.Equal(-1, grid.squareConfiguration[p]);
        Assert.Equal(0.05f, grid.shading[p].G, 5);
    }

    [Fact]
    public void A_square_exactly_at_the_radius_is_outside_the_rim()
    {
        var (grid, piece) = Body(20, 1f);
        int p = grid.GetIndex(14, 10);
        // A known case is stored first, so that a wrongful reset to -1 would be seen.
        grid.squareConfiguration[p] = 15;
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, 2f, Even(20, 20, 0.4f));
        Assert.Equal(1f, grid.density[p]);
        Assert.Equal(15, grid.squareConfiguration[p]);
        Assert.Equal(0f, grid.shading[p].G);
    }

    [Fact]
    public void The_shade_darkens_most_at_the_centre_and_the_splat_pixel_follows()
    {
        var (grid, piece) = Body(20, 1f);
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, 2f, null);
        Assert.Equal(0.1f, grid.shading[grid.GetIndex(10, 10)].G, 5);
        Assert.Equal(0.075f, grid.shading[grid.GetIndex(11, 10)].G, 5);
        // Splat pixels are stored row by row, y x width + x, unlike grid points, which run up
        // columns. The shade 0.1 x 255 = 25.5 is stored as 26.
        Assert.Equal(26, grid.splatPixels[10 * 20 + 10].G);
        Assert.True(grid.splatPending);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void Pieces_of_up_to_five_hundred_squares_are_carved_by_list_larger_ones_by_rectangle(int squares, bool byRectangle)
    {
        var (grid, piece) = Body(40, 1f, squares);
        Assert.Equal(byRectangle, piece.ObjectImpact(new Vector2(5f, 5f), 4f, 2f, null));
        // The rectangle stops one unit short of the radius, so a square 3 away along x is only reached by the list walk.
        int edge = grid.GetIndex(8, 5);
        // By list the weight at distance 3 is 1 - 3/4, giving a shade of 0.1 x 0.25 = 0.025.
        Assert.Equal(byRectangle ? 0f : 0.025f, grid.shading[edge].G, 5);
    }

    [Fact]
    public void A_large_piece_scorches_deeper_craters_darker()
    {
        var (grid, piece) = Body(40, 1.5f);
        piece.ObjectImpactSquareCheck(new Vector2(20f, 20f), 6f, 1f, null);
        int p = grid.GetIndex(20, 20);
        Assert.Equal(0.5f, grid.density[p], 5);
        // The list route leaves 0.1 at the centre; this route adds 0.5 for a crater of depth 1,
        // giving 0.6.
        Assert.Equal(0.1f + 1f * 0.5f, grid.shading[p].G, 5);
    }

    [Fact]
    public void Squares_of_other_pieces_are_not_carved()
    {
        var (grid, piece) = Body(20, 1f);
        int p = grid.GetIndex(10, 10);
        // The square stays in the piece's own list while the grid names piece 2 as owner, so both
        // routes have to go by the grid's owner index.
        grid.chunkPointsIndex[p] = 2;
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, 2f, null);
        piece.ObjectImpactSquareCheck(new Vector2(10f, 10f), 4f, 2f, null);
        Assert.Equal(1f, grid.density[p]);
        Assert.Equal(0f, grid.shading[p].G);
    }

    [Fact]
    public void A_zero_radius_changes_nothing()
    {
        var (grid, piece) = Body(20, 1f);
        float[] before = grid.density.ToArray();
        // Depth 2 and a fully red crack would change even the centre square, at distance zero, if
        // either route carved it.
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 0f, 2f, Even(20, 20, 1f));
        piece.ObjectImpactSquareCheck(new Vector2(10f, 10f), 0f, 2f, Even(20, 20, 1f));
        Assert.Equal(before, grid.density);
        Assert.All(grid.shading, s => Assert.Equal(0f, s.G));
    }

    [Fact]
    public void A_negative_intensity_fills_the_crater_while_the_rim_still_cracks()
    {
        var (grid, piece) = Body(20, 0.2f);
        piece.ObjectImpactAllPoints(new Vector2(10f, 10f), 4f, -1f, Even(20, 20, 0.4f));
        // The centre gains 1 from the negative depth and loses the full crack of 0.4, ending at
        // 0.8. At distance 3 of 4 the square lies beyond the crater's half radius, so it gains
        // nothing and loses 0.25 x 0.4 = 0.1.
        Assert.Equal(0.2f + 1f - 0.4f, grid.density[grid.GetIndex(10, 10)], 5);
        Assert.Equal(0.2f - 0.25f * 0.4f, grid.density[grid.GetIndex(13, 10)], 5);
    }

    [Fact]
    public void A_crack_picture_four_times_the_grid_is_read_every_fourth_pixel()
    {
        var (grid, piece) = Body(10, 1f);
        var red = new float[40 * 40];
        // Square (6, 5) reads pixel (24, 20). The 0.3 in the next pixel would change a result if
        // pixels were averaged or the step were wrong.
        red[(4 * 5) * 40 + 4 * 6] = 1f;
        red[(4 * 5) * 40 + 4 * 6 + 1] = 0.3f;
        piece.ObjectImpactAllPoints(new Vector2(5f, 5f), 8f, 0f, new VoxelPattern(40, 40, red));
        // Depth is 0, so the crack acts alone: at distance 1 of 8 it takes 1 - 1/8 = 0.875 and
        // leaves 0.125.
        Assert.Equal(1f - (1f - 1f / 8f), grid.GetDensity(6, 5), 5);
        Assert.Equal(1f, grid.GetDensity(7, 5), 5);
    }

    [Fact]
    public void The_shatter_pattern_is_read_at_the_grid_coordinates_and_scorches_half_as_much()
    {
        var (grid, piece) = Body(6, 1f);
        var red = new float[4 * 4];
        red[1 * 4 + 2] = 0.8f;
        piece.ApplyShatterEdges(new VoxelPattern(4, 4, red));
        // Red 0.8 at pixel (2, 1) is taken off the density in full, 1 - 0.8 = 0.2, and half of it,
        // 0.4, goes to the shade. Row 5 reads the same pixel, as 5 mod 4 is 1.
        Assert.Equal(0.2f, grid.GetDensity(2, 1), 5);
        Assert.Equal(0.4f, grid.shading[grid.GetIndex(2, 1)].G, 5);
        // Beyond the picture the pattern repeats.
        Assert.Equal(0.2f, grid.GetDensity(2, 5), 5);
        Assert.All(piece.objectPoints, p => Assert.Equal(-1, grid.squareConfiguration[p]));
    }
}
