using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Engine.Paths;

namespace Shatterfield.Bench;

/// <summary>
/// Path searches on a 250 x 250 grid (the play area at two units a node) crossed by staggered walls, corner to
/// corner (the worst case: it opens most of the grid), to a walled-in point (refused before any search), and a
/// short hop in open ground (the common case, a few microseconds); and the game's own grid, 256 x 256 nodes
/// over the play area, crossed from one side to the other around a planet in the middle. No search allocates.
/// </summary>
[MemoryDiagnoser]
public class PathSearch
{
    private PathFinder _finder = null!;
    private PathFinder _aroundPlanet = null!;
    private readonly PathResult _result = new();

    [GlobalSetup]
    public void SetUp()
    {
        var grid = new PathGrid(new Vector2(-250f, -250f), 2f, 250, 250, 0);
        for (int y = 20; y < 250; y += 40)
            for (int x = 0; x < 250; x++)
                if ((y / 40) % 2 == 0 ? x < 220 : x >= 30) grid.SetWalkable(x, y, false);
        // A closed ring of wall round (100, 100): the far side of the play area holds a pocket no walk reaches.
        for (int i = 170; i <= 180; i++)
        {
            grid.SetWalkable(i, 170, false);
            grid.SetWalkable(i, 180, false);
            grid.SetWalkable(170, i, false);
            grid.SetWalkable(180, i, false);
        }
        _finder = new PathFinder(grid);
        _finder.FindPathNow(new Vector2(-249f, -249f), new Vector2(249f, 249f), _result);
        if (_result.Error) throw new InvalidOperationException("The benchmark maze has no path.");

        // The game's grid: 256 x 256 nodes over the play area, a planet of 30 nodes' radius in the middle.
        var open = new PathGrid(new Vector2(-220f, -220f), 440f / 256f, 256, 256, 0);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                if ((x - 128) * (x - 128) + (y - 128) * (y - 128) <= 30 * 30) open.SetWalkable(x, y, false);
        _aroundPlanet = new PathFinder(open);
        _aroundPlanet.FindPathNow(new Vector2(-215f, 3f), new Vector2(215f, -3f), _result);
        if (_result.Error) throw new InvalidOperationException("The benchmark planet blocks every path.");
    }

    [Benchmark(Description = "across the play area, around a planet in the middle")]
    public int AroundThePlanet()
    {
        _aroundPlanet.FindPathNow(new Vector2(-215f, 3f), new Vector2(215f, -3f), _result);
        return _result.WaypointCount;
    }

    [Benchmark(Description = "corner to corner through staggered walls")]
    public int CornerToCorner()
    {
        _finder.FindPathNow(new Vector2(-249f, -249f), new Vector2(249f, 249f), _result);
        return _result.WaypointCount;
    }

    [Benchmark(Description = "to a point walled in, which has no path")]
    public bool WalledIn() => _finder.FindPathNow(new Vector2(-249f, -249f), new Vector2(101f, 101f), _result);

    [Benchmark(Description = "a short hop in open ground")]
    public int ShortHop()
    {
        _finder.FindPathNow(new Vector2(-200f, -240f), new Vector2(-150f, -215f), _result);
        return _result.WaypointCount;
    }
}
