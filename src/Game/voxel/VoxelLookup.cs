using System.Numerics;
using Shatterfield.Engine.Core;

/// <summary>The marching-squares tables every body's meshing reads: corners, points, edges and triangles per case.</summary>
[NotGameState("lookup tables, never written")]
public static class VoxelLookup
{
    /// <summary>Corner i of a square as (x, y) offsets from its lower-left point; corner i sets bit i of the case.</summary>
    public static readonly int[,] CornerTableInt = { { 0, 0 }, { 1, 0 }, { 1, 1 }, { 0, 1 } };

    /// <summary>The eight points of a unit square: corner i is point 2i, the midpoint of edge e is point 2e + 1.</summary>
    public static readonly Vector2[] PointTable =
    {
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f), new(1f, 0.5f),
        new(1f, 1f), new(0.5f, 1f), new(0f, 1f), new(0f, 0.5f),
    };

    /// <summary>The corners bounding each edge: bottom, right, top, left.</summary>
    public static readonly int[,] EdgeIndexes = { { 0, 1 }, { 1, 2 }, { 2, 3 }, { 3, 0 } };

    /// <summary>
    /// Point numbers taken three at a time as clockwise triangles (x right, y up), one row per case.
    /// The saddles 5 and 10 join their two solid corners through the middle of the square.
    /// </summary>
    public static readonly int[][] TriangleTable =
    {
        Array.Empty<int>(),
        new[] { 0, 7, 1 },
        new[] { 1, 3, 2 },
        new[] { 0, 7, 2, 2, 7, 3 },
        new[] { 3, 5, 4 },
        new[] { 0, 7, 1, 1, 7, 5, 5, 3, 1, 3, 5, 4 },
        new[] { 1, 5, 2, 2, 5, 4 },
        new[] { 0, 7, 2, 2, 7, 5, 5, 4, 2 },
        new[] { 7, 6, 5 },
        new[] { 0, 6, 1, 1, 6, 5 },
        new[] { 7, 6, 5, 5, 1, 7, 1, 5, 3, 3, 2, 1 },
        new[] { 0, 6, 5, 5, 3, 0, 0, 3, 2 },
        new[] { 7, 6, 4, 4, 3, 7 },
        new[] { 0, 6, 1, 1, 6, 3, 3, 6, 4 },
        new[] { 7, 6, 4, 4, 2, 1, 1, 7, 4 },
        new[] { 0, 6, 4, 4, 2, 0 },
    };
}
