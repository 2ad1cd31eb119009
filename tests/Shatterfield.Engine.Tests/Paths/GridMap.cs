using System.Numerics;
using Shatterfield.Engine.Paths;

namespace Shatterfield.Engine.Tests.Paths;

/// <summary>
/// A grid drawn as text, top row first: '#' blocked, 'S' start, 'G' goal, anything else open. Nodes are one
/// unit wide with the grid's corner at the origin, so node (x, y) is centred on (x + 0.5, y + 0.5).
/// </summary>
internal sealed class GridMap
{
    public GridMap(params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        Grid = new PathGrid(Vector2.Zero, 1f, width, height, 0);
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                char c = rows[row][x];
                if (c == '#') Grid.SetWalkable(x, y, false);
                if (c == 'S') Start = Grid.NodeCentre(x, y);
                if (c == 'G') Goal = Grid.NodeCentre(x, y);
            }
        }
        Finder = new PathFinder(Grid);
    }

    public PathGrid Grid { get; }

    public PathFinder Finder { get; }

    public Vector2 Start { get; }

    public Vector2 Goal { get; }

    /// <summary>Fails unless every step of the path moves to a neighbouring open node without clipping a blocked corner.</summary>
    public void AssertWalkable(PathResult path)
    {
        for (int i = 0; i < path.WaypointCount; i++)
            Assert.True(Grid.IsWalkableAt(path[i]), $"waypoint {path[i]} lies on a blocked node");
        for (int i = 1; i < path.WaypointCount; i++)
        {
            (int ax, int ay) = Grid.ClosestNode(path[i - 1]);
            (int bx, int by) = Grid.ClosestNode(path[i]);
            int dx = bx - ax, dy = by - ay;
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1, $"step {i} jumps from ({ax}, {ay}) to ({bx}, {by})");
            if (dx != 0 && dy != 0)
                Assert.True(Grid.IsWalkable(ax + dx, ay) && Grid.IsWalkable(ax, ay + dy), $"step {i} cuts a blocked corner at ({ax}, {ay})");
        }
    }
}
