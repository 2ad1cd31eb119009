/*
 * Checks grid path finding: shortest walks, corner rules, ends that lie off open ground, edits to
 * the grid, and memory use. Maps are drawn as text in a GridMap, which supplies the grid, the
 * finder and the marked start and goal. FindPathNow fills a PathResult owned by the caller, which
 * can be reused from search to search, and signals failure through both its return value and
 * Error. Rows are drawn top first while y counts up from the bottom row, which matters when
 * reading coordinates.
 */
using System.Numerics;
using Shatterfield.Engine.Paths;

namespace Shatterfield.Engine.Tests.Paths;

public sealed class GridPathSearchTests
{
    /// <summary>
    /// The length of one diagonal step on nodes one unit wide.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// Each row holds a label, the map, whether a path exists, and its length. Round the straight
    /// wall the walk is two diagonals and four straight steps, since cutting either end of the wall
    /// would clip it. At the L, the shorter 1 + Root2 walk would clip the wall at (1, 1), so three
    /// straight steps are left.
    /// </summary>
    public static TheoryData<string, string[], bool, float> Maps => new()
    {
        { "open ground goes straight along the diagonal", ["...G", "....", "....", "S..."], true, 3f * Root2 },
        {
            "a straight wall is walked round its end without clipping it",
            [".....", "..#..", "S.#.G", "..#..", "....."], true, 4f + 2f * Root2
        },
        { "an L of wall forbids the diagonal past its foot", ["....", ".##.", ".#G.", "S..."], true, 3f },
        { "a goal walled in on all sides has no path", [".....", ".###.", "S#G#.", ".###.", "....."], false, 0f },
        { "a wall across the whole grid has no path", ["..#..", "S.#.G", "..#.."], false, 0f },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Paths_go_round_walls_by_the_shortest_walk(string because, string[] rows, bool found, float length)
    {
        var map = new GridMap(rows);
        var path = new PathResult();

        bool ok = map.Finder.FindPathNow(map.Start, map.Goal, path);

        Assert.True(ok == found, because);
        Assert.Equal(!found, path.Error);
        // A failed search leaves no waypoints, so the checks on the ends and the length below
        // apply only to a found path.
        if (!found)
        {
            Assert.Equal(0, path.WaypointCount);
            return;
        }
        Assert.Equal(map.Start, path[0]);
        Assert.Equal(map.Goal, path[path.WaypointCount - 1]);
        Assert.Equal(length, path.Length, 3);
        map.AssertWalkable(path);
    }

    [Fact]
    public void A_diagonal_between_two_blocked_corners_is_never_taken()
    {
        // The goal touches the start only at a corner, and both side nodes are walls: it is cut off.
        var map = new GridMap("#G", "S#");
        var path = new PathResult();

        Assert.False(map.Finder.FindPathNow(map.Start, map.Goal, path));
        Assert.True(path.Error);
    }

    [Fact]
    public void A_diagonal_past_one_blocked_corner_goes_round_it()
    {
        // The start is (0, 1), the goal (1, 0) and the wall (1, 1). One blocked side is enough to
        // rule out the diagonal, so the walk goes through (0, 0), whose centre is (0.5, 0.5).
        var map = new GridMap("S#", ".G");
        var path = new PathResult();

        Assert.True(map.Finder.FindPathNow(map.Start, map.Goal, path));

        Assert.Equal(3, path.WaypointCount);
        Assert.Equal(new Vector2(0.5f, 0.5f), path[1]);
    }

    /// <summary>
    /// Each row gives a label, start, goal and expected last waypoint. The goal (1.2, 1.5) lies 0.7
    /// from the centre of open node (0, 1) and 1.04 from that of (1, 0), so the path ends at the
    /// former.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2> OffGround => new()
    {
        // Grid "....", ".##.", ".##.", "...." with the block at x 1..2, y 1..2.
        { "a goal inside a wall ends at the nearest open node", new Vector2(0.5f, 0.5f), new Vector2(1.2f, 1.5f), new Vector2(0.5f, 1.5f) },
        { "a goal beyond the grid's edge ends at the edge node", new Vector2(0.5f, 0.5f), new Vector2(40f, 0.5f), new Vector2(3.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(OffGround))]
    public void Ends_off_walkable_ground_move_to_the_nearest_walkable_node(string because, Vector2 start, Vector2 goal, Vector2 ending)
    {
        var map = new GridMap("....", ".##.", ".##.", "....");
        var path = new PathResult();

        Assert.True(map.Finder.FindPathNow(start, goal, path), because);

        Assert.Equal(ending, path[path.WaypointCount - 1]);
        map.AssertWalkable(path);
    }

    [Fact]
    public void A_start_inside_a_wall_sets_off_from_the_nearest_open_node()
    {
        var map = new GridMap("...G", ".##.", ".##.", "....");
        var path = new PathResult();

        // This point is in blocked node (2, 1). The closest open centre is (3.5, 1.5), and the
        // path begins there, not at the point asked for.
        Assert.True(map.Finder.FindPathNow(new Vector2(2.8f, 1.6f), map.Goal, path));

        Assert.Equal(new Vector2(3.5f, 1.5f), path[0]);
        map.AssertWalkable(path);
    }

    [Fact]
    public void A_grid_with_no_open_node_gives_an_error_not_a_crash()
    {
        var map = new GridMap("##", "##");
        var path = new PathResult();

        Assert.False(map.Finder.FindPathNow(new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1.5f), path));
        Assert.True(path.Error);
        // A NaN coordinate must also come back as an ordinary failed search, without an exception.
        Assert.False(map.Finder.FindPathNow(new Vector2(float.NaN, 0f), new Vector2(1.5f, 1.5f), path));
        Assert.True(path.Error);
    }

    [Fact]
    public void Opening_a_wall_joins_the_pockets_on_either_side()
    {
        var map = new GridMap("..#..", "S.#.G", "..#..");
        var path = new PathResult();
        Assert.False(map.Finder.AreConnected(map.Start, map.Goal));
        Assert.False(map.Finder.FindPathNow(map.Start, map.Goal, path));

        // This opens the bottom node of the wall, as y counts from the bottom. The finder gets no
        // call to refresh it, so both connectivity and search have to notice the edit themselves,
        // and again when the node is closed below.
        map.Grid.SetWalkable(2, 0, true);

        Assert.True(map.Finder.AreConnected(map.Start, map.Goal));
        Assert.True(map.Finder.FindPathNow(map.Start, map.Goal, path));
        map.AssertWalkable(path);
        map.Grid.SetWalkable(2, 0, false);
        Assert.False(map.Finder.FindPathNow(map.Start, map.Goal, path));
    }

    [Fact]
    public void Searching_allocates_nothing_once_warmed_up()
    {
        var rows = new string[40];
        // Rows 4, 12, 20, 28 and 36 are walls open only in the last five columns, so each search
        // has to make a long detour to the right.
        for (int i = 0; i < rows.Length; i++) rows[i] = i % 8 == 4 ? new string('#', 35) + "....." : new string('.', 40);
        var map = new GridMap(rows);
        var path = new PathResult();
        var start = new Vector2(0.5f, 0.5f);
        var goal = new Vector2(20.5f, 39.5f);
        // One search each way lets buffers grow to the size these routes need before counting
        // starts; the loop then repeats the same two searches.
        map.Finder.FindPathNow(start, goal, path);
        map.Finder.FindPathNow(goal, start, path);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            map.Finder.FindPathNow(start, goal, path);
            map.Finder.FindPathNow(goal, start, path);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A search that failed early could also allocate nothing, so the last one must have found
        // its path.
        Assert.False(path.Error);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_centred_grid_covers_the_play_area_round_the_origin()
    {
        // A side of 500 with nodes of 2 gives 250 nodes each way, from -250 to 250. The point 0.5
        // lies (0.5 + 250) / 2 = 125.25 nodes in, hence index 125.
        PathGrid grid = PathGrid.Centred(500f, 2f, 0);

        Assert.Equal((250, 250), (grid.Width, grid.Height));
        Assert.Equal(new Vector2(-250f, -250f), grid.Area.Min);
        Assert.Equal(new Vector2(250f, 250f), grid.Area.Max);
        Assert.Equal((125, 125), grid.ClosestNode(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void Grids_refuse_sizes_that_cannot_hold_nodes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, 0f, 4, 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, 1f, 0, 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, float.NaN, 4, 4, 0));
        // The map is two nodes wide and one high, so x = 5 is outside it and must throw, not be
        // moved to the edge as path ends are.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridMap("..").Grid.SetWalkable(5, 0, false));
    }
}
