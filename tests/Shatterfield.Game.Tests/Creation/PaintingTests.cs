/*
 * Paints on a small canvas with PaintTexture and checks the density grid, heat, texture and mesh
 * that result. Density runs from -1 for empty through 0 at the surface to 1 for solid, and brush
 * positions count from the canvas centre, so Vector2.Zero is grid point (128, 128). The last flag
 * of PaintTexture chooses heat instead of ground. Later tests follow the painting onwards: into
 * the planet map, and through CreationController into a voxel body that an impact then craters.
 */
using System.Numerics;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because
/// CreationController keeps its current planet in a static.
/// </summary>
[Collection("Engine")]
public sealed class PaintingTests : IDisposable
{
    private readonly CanvasFixture _canvas = new();

    public void Dispose() => _canvas.Dispose();

    private PaintPlanet Planet => _canvas.planet;

    [Fact]
    public void A_fresh_canvas_is_empty_and_unpainted_blue()
    {
        Assert.Equal(0, Planet.mesh!.TriangleCount);
        Assert.All(Planet.texture!.GetPixels(), p => Assert.Equal(new Colour32(0, 0, 255, 255), p));
        Assert.Equal(-1f, _canvas.Density(128, 128));
        // The grid has 257 points a side for 256 squares; the last row and column start at 0, not
        // -1.
        Assert.Equal(0f, _canvas.Density(256, 100));
        Assert.Same(Planet.texture, Planet.meshRenderer!.OwnMaterial!.GetTexture(VoxelObject.SplatMapProperty));
    }

    [Fact]
    public void The_first_full_dab_brings_the_centre_to_the_surface_and_the_second_makes_it_solid()
    {
        // A full dab adds 1 at the centre: -1 becomes 0, then 1. A point at exactly 0 gives no
        // triangles yet, so the mesh appears only with the second dab.
        Planet.PaintTexture(Vector2.Zero, 10f, 1f, false);
        Assert.Equal(0f, _canvas.Density(128, 128));
        Assert.Equal(0, Planet.mesh!.TriangleCount);

        Planet.PaintTexture(Vector2.Zero, 10f, 1f, false);
        Assert.Equal(1f, _canvas.Density(128, 128));
        Assert.True(Planet.mesh.TriangleCount > 0);
        Assert.True(Planet.texture!.GetPixel(128, 128).B < 255);
    }

    [Fact]
    public void A_speck_of_one_solid_point_shows_as_its_four_corner_triangles_and_goes_when_removed()
    {
        // The brush sits on grid point (138, 138), and a range of 0.9 falls short of the
        // neighbours 1 away. The single solid point is a corner of four squares, and each draws
        // one triangle.
        for (int i = 0; i < 2; i++) Planet.PaintTexture(new Vector2(10f, 10f), 0.9f, 5f, false);
        Assert.Equal(4, Planet.mesh!.TriangleCount);

        Planet.PaintTexture(new Vector2(10f, 10f), 0.9f, -5f, false);
        Assert.Equal(0, Planet.mesh.TriangleCount);
    }

    /// <summary>
    /// In grid terms the brush centres are (128, 128), (1, 1), (255, 255), (0, 168) and (628, 125):
    /// the middle, two corners, an edge, and one so far out that nothing may change.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-127f, -127f)]
    [InlineData(127f, 127f)]
    [InlineData(-128f, 40f)]
    [InlineData(500f, -3f)]
    public void Ground_goes_only_within_the_brush_and_inside_the_painting_area(float x, float y)
    {
        const float range = 10f;
        var centre = new Vector2(x + 128f, y + 128f);
        // Two dabs take the ground from -1 to 1, and the check for exactly 1 shows that a strength
        // of 50 does not push it higher.
        for (int i = 0; i < 2; i++) Planet.PaintTexture(new Vector2(x, y), range, 50f, false);

        for (int gx = 0; gx <= PaintPlanet.CanvasSize; gx++)
        {
            for (int gy = 0; gy <= PaintPlanet.CanvasSize; gy++)
            {
                bool paintable = gx is >= PaintPlanet.FirstPaintable and <= PaintPlanet.LastPaintable && gy is >= PaintPlanet.FirstPaintable and <= PaintPlanet.LastPaintable;
                float d = _canvas.Density(gx, gy);
                float untouched = gx == PaintPlanet.CanvasSize || gy == PaintPlanet.CanvasSize ? 0f : -1f;
                float u = Vector2.Distance(centre, new Vector2(gx, gy));
                // Points between 9.5 and 10 from the centre are not checked, which leaves the
                // value at the very rim of the brush open.
                if (paintable && u < range - 0.5f) Assert.Equal(1f, d);
                else if (!paintable || u > range) Assert.Equal(untouched, d);
            }
        }
    }

    [Fact]
    public void Removing_clears_ground_within_the_brush_and_leaves_the_rest()
    {
        for (int i = 0; i < 2; i++) Planet.PaintTexture(Vector2.Zero, 30f, 50f, false);
        // The removing brush is centred on (138, 128). Twenty dabs give points near its rim, where
        // each dab does less, time to come down as well; removed ground stops at 0 and does not
        // return to -1.
        for (int i = 0; i < 20; i++) Planet.PaintTexture(new Vector2(10f, 0f), 10f, -1f, false);

        Assert.Equal(0f, _canvas.Density(138, 128));
        // This point is about 8.5 from the removing brush's centre, so inside its range of 10,
        // while (149, 128) below is 11 away and must stay solid.
        Assert.Equal(0f, _canvas.Density(146, 131));
        Assert.Equal(1f, _canvas.Density(110, 128));
        Assert.Equal(1f, _canvas.Density(138, 150));
        Assert.Equal(1f, _canvas.Density(149, 128));
    }

    [Fact]
    public void Heat_held_for_a_second_warms_the_centre_and_leaves_the_shape()
    {
        for (int i = 0; i < 2; i++) Planet.PaintTexture(Vector2.Zero, 20f, 1f, false);
        int shape = Planet.mesh!.Version;
        float[] before = (float[])Planet.density.Clone();

        // Heat builds up over time, so a frame passes after each dab; fifty of them make the
        // second in the test's name.
        for (int frame = 0; frame < 50; frame++)
        {
            Planet.PaintTexture(Vector2.Zero, 10f, 1f, true);
            _canvas.world.Frames(1);
        }

        Assert.InRange(Planet.GetHeat(128, 128), 0.99f, 1f);
        Assert.Equal(255, Planet.texture!.GetPixel(128, 128).G);
        // Heat falls off with distance: 5 out of a range of 10 gets about half, and the point 12
        // away gets none.
        Assert.InRange(Planet.GetHeat(133, 128), 0.45f, 0.55f);
        Assert.Equal(0f, Planet.GetHeat(140, 128));
        // An unchanged version shows that heating did not rebuild the mesh.
        Assert.Equal(shape, Planet.mesh.Version);
        Assert.Equal(before, Planet.density);
    }

    /// <summary>
    /// NaN is listed because every ordered comparison with it is false: a guard written as range
    /// &lt;= 0 would let it through, while one that demands range &gt; 0 stops it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_brush_without_a_positive_range_paints_nothing(float range)
    {
        Planet.PaintTexture(Vector2.Zero, range, 1f, false);
        Assert.Equal(-1f, _canvas.Density(128, 128));
    }

    [Fact]
    public void The_planet_map_softens_the_painting_inside_and_leaves_the_border_unsoftened()
    {
        for (int i = 0; i < 2; i++) Planet.PaintTexture(Vector2.Zero, 30f, 50f, false);
        for (int frame = 0; frame < 10; frame++)
        {
            Planet.PaintTexture(Vector2.Zero, 5f, 1f, true);
            _canvas.world.Frames(1);
        }
        var map = new Texture2D(PaintPlanet.CanvasSize, PaintPlanet.CanvasSize);
        Planet.RetrievePlanetMap(map);

        Colour32 inside = map.GetPixel(128, 128);
        // Softening takes density - 0.2 plus four neighbours, divided by 5: (0.8 + 4) / 5 = 0.96,
        // and 0.96 x 255 = 244.8 rounds to 245. Green and blue are carried over unsoftened.
        Assert.Equal(245, inside.R);
        Assert.Equal(Planet.texture!.GetPixel(128, 128).G, inside.G);
        Assert.Equal(Planet.texture.GetPixel(128, 128).B, inside.B);
        // Empty everywhere around: (-1.2 - 4) / 5, below the surface and below 0.
        Assert.Equal(0, map.GetPixel(20, 20).R);
        // The border keeps density - 0.2 only: an unpainted border reads as nothing.
        Assert.Equal(0, map.GetPixel(0, 128).R);
    }

    [Fact]
    public void A_painting_made_a_planet_is_a_world_piece_that_craters()
    {
        var creation = new SceneObject(_canvas.world.engine, "Creation").AddBehaviour<CreationController>(c =>
        {
            c.customPlanet = PaintedPlanetTemplates.Canvas;
            c.spawner = PaintedPlanetTemplates.Body;
        });
        var parent = new SceneObject(_canvas.world.engine, "Creation world");
        creation.SpawnNewCustomPlanet(parent);
        PaintPlanet painting = CreationController.currentCustomPlanet!;
        CreationController.SetRange(50f);
        CreationController.SetIntensity(5);
        CreationController.PaintCustomPlanet(Vector2.Zero);
        CreationController.PaintCustomPlanet(Vector2.Zero);
        Assert.True(painting.mesh!.TriangleCount > 100);

        VoxelSpawner body = creation.SpawnVoxelPlanet()!;
        _canvas.world.Frames(2);

        // Destruction may still be waiting its turn after two frames, so either state is accepted.
        Assert.True(painting.IsDestroyed || painting.SceneObject.IsDestroyPending);
        Assert.Null(CreationController.currentCustomPlanet);
        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(body));
        Assert.True(piece.customCollider!.CircleCount > 50);
        int before = piece.totalDensity;
        // Two dabs of strength 5 and range 50 fill a disc of radius 40 and more, some 5000 to 6500 squares; the planet map's softening shrinks its outline a little.
        Assert.InRange(before, 4000, 7000);

        // Grid point (162, 128) is 34 right of the centre, where the impact below lands. It must
        // be solid first, or finding it empty afterwards would prove nothing.
        Assert.True(body.GetDensity(128 + 34, 128) > 1f);
        piece.ObjectImpact(new Vector3(34f, 0f, 0f), 16f, 20f, false);
        _canvas.world.Frames(2);

        Assert.True(body.GetDensity(128 + 34, 128) < body.isoSurface);

        // The impact may break the body into several pieces, so the squares are summed over what
        // is left.
        int after = VoxelWorld.Pieces(body).Sum(p => p.totalDensity);
        Assert.True(after < before - 50, $"{before} squares before the crater, {after} after");
        Assert.Empty(_canvas.world.errors);
    }
}
