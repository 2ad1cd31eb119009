using System.Numerics;
using Shatterfield.Content.Planets;

namespace Shatterfield.Bench.Voxel;

/// <summary>A rocky planet of 256 x 256 squares meshed as one piece, with the pieces its scans cut off kept aside.</summary>
internal sealed class VoxelBenchBody : IVoxelPieceSpawner
{
    public readonly VoxelGrid grid;
    public readonly VoxelPiece piece;
    public int spawned;

    public VoxelBenchBody(int seed = 1)
    {
        PlanetPicture map = PlanetMapGenerator.Generate(PlanetBodies.RockyPlanet, seed);
        grid = new VoxelGrid(map.Width, map.Height);
        var first = new List<int>();
        grid.LoadMap(map.Pixels, first);
        piece = new VoxelPiece(grid, 1) { detachedPieceSpawner = this };
        piece.TakePoints(first);
        piece.Rebuild(detach: false);
        piece.ClearData();
    }

    /// <summary>The last solid point going right from the middle: a point on the rim.</summary>
    public Vector2 RimPoint()
    {
        int y = grid.sizeY / 2;
        int x = grid.sizeX / 2;
        while (x + 1 < grid.sizeX && grid.IsSolid(grid.GetIndex(x + 1, y))) x++;
        return new Vector2(x, y);
    }

    public VoxelPiece? SpawnDetachedPiece(VoxelPiece parent, List<int> group)
    {
        spawned++;
        // The benchmark keeps one body; a cut-off group is simply given back as unowned.
        foreach (int p in group) grid.chunkPointsIndex[p] = -1;
        return null;
    }
}
