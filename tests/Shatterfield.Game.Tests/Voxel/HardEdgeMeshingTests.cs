/*
 * Makes discs without any soft rim in two ways, as a colour map loaded into a VoxelGrid and as
 * dabs on a PaintPlanet canvas, and compares the area of each resulting mesh with a reference.
 * MarchingSquaresArea computes that reference from the density field alone, taking the outline of
 * each square from SurfaceOracle, while MeshArea adds up the triangles actually built. Squares
 * skipped along the rim make the second sum fall short of the first.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Creation;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// Painted and imported maps jump from empty to full between two points. Their whole rim must be meshed: the area
/// of the mesh is held against marching squares walked independently over every square of the grid.
/// </summary>
[Collection("Engine")]
public sealed class HardEdgeMeshingTests
{
    [Theory]
    [InlineData(64, 20f)]
    [InlineData(96, 37.5f)]
    public void A_world_piece_from_a_hard_edged_map_keeps_its_whole_rim(int size, float radius)
    {
        var map = new Colour32[size * size];
        // The map is stored row by row, as y * size + x, unlike the density array, which runs
        // column by column.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                map[y * size + x] = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f, size / 2f)) <= radius ? new Colour32(255, 0, 0) : new Colour32(0, 0, 0);
        var grid = new VoxelGrid(size, size);
        var points = new List<int>();
        grid.LoadMap(map, points);
        var piece = new VoxelPiece(grid, 1);
        // LoadMap has filled the list with the points the map made solid; the piece must own them
        // before Rebuild can mesh them.
        piece.TakePoints(points);

        Assert.Equal(VoxelRebuildResult.Built, piece.Rebuild(detach: false));

        float reference = MarchingSquaresArea(grid.density, grid.sizeX, grid.sizeY, grid.isoSurface);
        // Guards against an empty grid, where 0 would equal 0. The discs cover about 1257 and 4418
        // square units.
        Assert.True(reference > 1000f);
        // The tolerance is a ten-thousandth of the area, about 0.13 for the smaller disc, so even
        // a few missing rim squares show.
        Assert.Equal(reference, MeshArea(piece.vertices, piece.triangles), reference * 1e-4f);
    }

    [Fact]
    public void The_canvas_meshes_the_whole_rim_of_a_hard_edged_painting()
    {
        using var canvas = new CanvasFixture();
        // Strong dabs fill the brush at once: density jumps from -1 straight to 1 at the rim.
        canvas.planet.PaintTexture(new Vector2(-10f, 5f), 30f, 50f, false);
        canvas.planet.PaintTexture(new Vector2(25f, -20f), 12f, 50f, false);

        float reference = MarchingSquaresArea(canvas.planet.density, PaintPlanet.CanvasSize, PaintPlanet.CanvasSize, 0.5f);
        Assert.True(reference > 2500f);
        Mesh mesh = canvas.planet.mesh!;
        Assert.Equal(reference, MeshArea(mesh.Vertices.ToArray(), mesh.Triangles.ToArray()), reference * 1e-4f);
    }

    private static float MarchingSquaresArea(float[] density, int width, int height, float iso)
    {
        // There is one more point than squares along each side. With a height of 64 the stride is
        // 65, and point (2, 3) sits at index 133.
        int stride = height + 1;
        double area = 0;
        var corners = new float[4];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int i = y + x * stride;
                // The corners go round the square in order, not row by row, so that the polygon
                // built from them does not cross itself.
                corners[0] = density[i];
                corners[1] = density[i + stride];
                corners[2] = density[i + stride + 1];
                corners[3] = density[i + 1];
                area += PolygonArea(SurfaceOracle.SquarePolygon(corners, iso, new Vector2(x, y)));
            }
        }
        return (float)area;
    }

    private static double PolygonArea(Vector2[] polygon)
    {
        double twice = 0;
        // The shoelace sum: j trails i and starts at the last corner, so the closing edge is
        // included. A unit square sums to 2 and gives 1; an empty polygon skips the loop and gives
        // 0.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            twice += (double)polygon[j].X * polygon[i].Y - (double)polygon[i].X * polygon[j].Y;
        return Math.Abs(twice) / 2;
    }

    private static float MeshArea(IList<Vector3> vertices, IList<int> triangles)
    {
        double area = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            // Taking the absolute value per triangle makes winding irrelevant and lets doubled
            // triangles add up instead of cancelling out.
            area += Math.Abs((double)(b.X - a.X) * (c.Y - a.Y) - (double)(c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return (float)area;
    }
}
