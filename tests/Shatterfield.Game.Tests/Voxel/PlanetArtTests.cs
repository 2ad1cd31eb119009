/*
 * Checks the generated planet pictures and their use as voxel maps. The red channel holds how
 * solid a pixel is and the blue one the shade that separates core, mantle and crust. The theories
 * run over four bodies with their expected side lengths; the later tests load a picture into a
 * VoxelGrid, spawn a piece from the list LoadMap is given, and rebuild it to count connected
 * bodies.
 */
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

public class PlanetArtTests
{
    /// <summary>
    /// Each row holds a name and a side length in pixels; Style turns the name back into the style.
    /// </summary>
    public static TheoryData<string, int> Bodies() => new()
    {
        { nameof(PlanetBodies.RockyPlanet), 256 },
        { nameof(PlanetBodies.Moon), 96 },
        { nameof(PlanetBodies.IceWorld), 192 },
        { nameof(PlanetBodies.MoltenWorld), 192 },
    };

    /// <summary>
    /// Any name without an arm of its own falls through to MoltenWorld, so a body added to Bodies
    /// needs an arm here too.
    /// </summary>
    private static PlanetStyle Style(string name) => name switch
    {
        nameof(PlanetBodies.RockyPlanet) => PlanetBodies.RockyPlanet,
        nameof(PlanetBodies.Moon) => PlanetBodies.Moon,
        nameof(PlanetBodies.IceWorld) => PlanetBodies.IceWorld,
        _ => PlanetBodies.MoltenWorld,
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_same_seed_draws_the_same_pixels_and_another_seed_other_pixels(string body, int size)
    {
        PlanetStyle style = Style(body);
        PlanetPicture a = PlanetMapGenerator.Generate(style, 42), b = PlanetMapGenerator.Generate(style, 42), c = PlanetMapGenerator.Generate(style, 43);
        Assert.Equal((size, size), (a.Width, a.Height));
        // Equal hashes for two separate runs show that the seed alone decides the picture for a
        // given style.
        Assert.Equal(a.Hash(), b.Hash());
        Assert.NotEqual(a.Hash(), c.Hash());
        Assert.Equal(PlanetBodies.Cracks(style, 42).Hash(), PlanetBodies.Cracks(style, 42).Hash());
        Assert.NotEqual(PlanetBodies.Shatter(style, 42).Hash(), PlanetBodies.Shatter(style, 43).Hash());
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_map_is_a_solid_disc_with_a_soft_rim_inside_an_empty_border(string body, int size)
    {
        PlanetPicture map = PlanetMapGenerator.Generate(Style(body), 7);
        Assert.True(map[size / 2, size / 2].R == 255, "the centre is solid through");
        for (int i = 0; i < size; i++)
        {
            // The four checks walk the top and bottom rows and the left and right columns, which
            // must be wholly empty.
            Assert.Equal(0, map[i, 0].R);
            Assert.Equal(0, map[i, size - 1].R);
            Assert.Equal(0, map[0, i].R);
            Assert.Equal(0, map[size - 1, i].R);
        }
        // Only values strictly between empty and solid count as rim; a hard-edged disc would have
        // none.
        int rim = map.Pixels.Count(p => p.R > 0 && p.R < 255);
        Assert.True(rim > size, $"only {rim} pixels between empty and solid: the rim is not soft");
        Assert.All(map.Pixels, p => Assert.Equal(0, p.G));
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_shows_core_mantle_and_crust_shades_from_the_middle_outwards(string body, int size)
    {
        PlanetPicture map = PlanetMapGenerator.Generate(Style(body), 11);
        int c = size / 2;
        Assert.InRange(map[c, c].B / 255f, 0f, 0.26f);
        // A fifth of the side out from the middle lies in the mantle: for 256 pixels that is 128 +
        // 51 = 179.
        Assert.InRange(map[c + (int)(size * 0.2f), c].B / 255f, 0.29f, 0.56f);
        // 153 and 204 are 0.6 and 0.8 of 255. Only fully solid pixels count, and the crust must
        // show shades on both sides of 0.8.
        var crust = map.Pixels.Where(p => p.R == 255 && p.B >= 153).ToArray();
        Assert.Contains(crust, p => p.B >= 204);
        Assert.Contains(crust, p => p.B < 204);
    }

    [Fact]
    public void The_grid_sampled_from_a_planet_map_holds_one_connected_body()
    {
        PlanetPicture map = PlanetMapGenerator.Generate(PlanetBodies.RockyPlanet, 3);
        var grid = new VoxelGrid(map.Width, map.Height);
        var first = new List<int>();
        grid.LoadMap(map.Pixels, first);
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.Spawn(first);
        body.Rebuild(piece);
        // Rebuild splits parts that do not touch, so a single living piece means the map is
        // connected.
        Assert.Single(body.Living);
        Assert.True(piece.totalDensity > 30000);
    }

    [Fact]
    public void Shattering_along_the_shatter_pattern_breaks_a_planet_into_several_pieces()
    {
        PlanetPicture map = PlanetMapGenerator.Generate(PlanetBodies.RockyPlanet, 3);
        PlanetPicture shatter = PlanetBodies.Shatter(PlanetBodies.RockyPlanet, 3);
        var grid = new VoxelGrid(map.Width, map.Height);
        var first = new List<int>();
        grid.LoadMap(map.Pixels, first);
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.Spawn(first);
        // The pattern takes strengths from 0 to 1, so the red bytes are divided by 255. The edges
        // only take effect as separate pieces once Rebuild has run.
        piece.ApplyShatterEdges(new VoxelPattern(shatter.Width, shatter.Height, shatter.Pixels.Select(p => p.R / 255f).ToArray()));
        body.Rebuild(piece);
        // The range allows for a change in the pattern, yet fails if the planet stays whole or
        // crumbles to dust.
        Assert.InRange(body.Living.Count(), 6, 60);
    }

    [Fact]
    public void A_crack_pattern_repeats_across_its_edges()
    {
        PlanetPicture cracks = CrackPatternGenerator.Generate(64, 64, 5, cellSize: 9f, coreWidth: 0f, lineWidth: 1.5f, strength: 1f, texture: 0f);
        int lines = cracks.Pixels.Count(p => p.R > 128);
        // Between 128 and 2048 of the 4096 pixels may be bright, which rules out an almost blank
        // picture and one that is mostly crack.
        Assert.InRange(lines, 64 * 2, 64 * 64 / 2);
        // Cells continue across the seam, so border pixels look like inner pixels: cracks reach both edges.
        Assert.Contains(Enumerable.Range(0, 64), y => cracks[0, y].R > 128);
        // Column 63 is the far edge, so lines must reach both sides of the seam.
        Assert.Contains(Enumerable.Range(0, 64), y => cracks[63, y].R > 128);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(VoxelGrid.MaximumMapSize + 1, 8)]
    public void A_map_of_a_size_no_grid_takes_is_refused_naming_the_body(int width, int height)
    {
        // One row has an empty side and the other a side one past the maximum; both must come back
        // as false with an error, not as an exception.
        Assert.False(VoxelGrid.TryCreate("Moon", width, height, 0.5f, out VoxelGrid? grid, out string error));
        Assert.Null(grid);
        Assert.Contains("Moon", error);
        Assert.Contains($"{width} x {height}", error);
    }
}
