using Quarrin.Weapons;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The path finder over the play area: a square grid a little wider than the border's circle, about 256
/// nodes a side, blocked where world pieces, asteroids or the machine world's shield lie, with a margin so paths keep ships off them.
/// </summary>
public static class PlayAreaPaths
{
    public const int NodesPerSide = 256;

    /// <summary>Edge of the grid: the border's diameter and a margin for ships pushed back from it.</summary>
    public const float GridSize = 2f * StarSystem.BorderRadius + 20f;

    public const float NodeSize = GridSize / NodesPerSide;

    /// <summary>Clearance tested around each node centre, so a path's nodes stay this far from an obstacle.</summary>
    public const float NodeClearance = 2f;

    public static int ObstacleLayers => LayerMask.Of(VoxelSpawner.VoxelLayer, WeaponTags.AsteroidLayer, VoxelSpawner.ShatterVoxelLayer, MachineworldShield.ShieldLayer);

    public static PathFinder Create()
    {
        PathGrid grid = PathGrid.Centred(GridSize, NodeSize, ObstacleLayers);
        grid.NodeRadius = NodeClearance;
        return new PathFinder(grid);
    }
}
