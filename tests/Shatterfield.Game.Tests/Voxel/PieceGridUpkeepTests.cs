/*
 * Checks how voxel pieces keep the path grid in step with the ground they cover. Large pieces
 * carry a grid obstacle that reports to the PathFinder as they appear and move, and a shatter asks
 * the scene controller's world for a full rescan later. The tests run a VoxelWorld frame by frame
 * and count blocked nodes inside a piece's bounds, and the last one runs without a path finder.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection("Engine")]
public sealed class PieceGridUpkeepTests : IDisposable
{
    /// <summary>
    /// The finder's mask holds this layer alone, so it has to be the one the pieces' colliders are
    /// on or nothing would block.
    /// </summary>
    private const int VoxelLayer = 3;
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A path finder over 200 x 200 unit nodes centred on the origin, blocked by world pieces.</summary>
    private PathFinder Finder() =>
        _world.engine.AddSystem(new PathFinder(new PathGrid(new Vector2(-100f, -100f), 1f, 200, 200, LayerMask.Of(VoxelLayer))));

    /// <summary>Blocked nodes inside a box; pieces are ringed by surface circles, so only their rim blocks.</summary>
    private static int BlockedIn(PathFinder finder, Bounds2D box)
    {
        // Goes over the whole grid and tests node centres, so a node that only touches the box
        // with its edge is not counted.
        PathGrid grid = finder.Grid;
        int blocked = 0;
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                if (box.Contains(grid.NodeCentre(x, y)) && !grid.IsWalkable(x, y)) blocked++;
        return blocked;
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(24, false)]
    public void Pieces_of_a_thousand_squares_or_more_get_a_grid_obstacle(int size, bool large)
    {
        VoxelSpawner body = _world.Body(VoxelWorld.Small(size));

        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(body));

        // The piece's own limit is compared too, so the sizes in the rows must stay on their side
        // of it: 64 at or above, 24 below.
        Assert.Equal(large, piece.totalDensity >= piece.gridDensityMinScan);
        Assert.Equal(large, piece.gridObstacle != null);
        if (large) Assert.Same(piece.SceneObject, piece.gridObstacle!.SceneObject);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_large_piece_blocks_the_ground_it_covers_until_it_is_no_longer_above_the_scan_size(bool shrunkToTheLimit, bool blocked)
    {
        PathFinder finder = Finder();
        VoxelSpawner body = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(body));
        // Exactly at the limit a piece keeps its obstacle but no longer reports.
        if (shrunkToTheLimit) piece.gridDensityMinScan = piece.totalDensity;

        _world.Frames(3);

        Assert.NotNull(piece.gridObstacle);
        // Any blocked node is enough, as the interior may stay open.
        Assert.Equal(blocked, BlockedIn(finder, piece.customCollider!.Bounds) > 0);
        // A node far from the piece has to stay open, or a grid blocked all over would pass.
        Assert.True(finder.Grid.IsWalkableAt(new Vector2(90f, 90f)));
        Assert.Empty(_world.errors);
    }

    [Fact]
    public void A_piece_moved_away_reopens_the_ground_it_left()
    {
        PathFinder finder = Finder();
        VoxelSpawner body = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(body));
        _world.Frames(3);
        Bounds2D was = piece.customCollider!.Bounds;
        Assert.True(BlockedIn(finder, was) > 0);

        // Stops any drift, so that the piece stays about where the next line puts it.
        piece.rb!.Velocity = Vector2.Zero;
        piece.SceneObject.Position = piece.SceneObject.Position + new Vector3(0f, 70f, 0f);
        _world.Frames(15);

        Bounds2D now = piece.customCollider.Bounds;
        // If the two boxes overlapped, nodes blocked at the new place would be counted in the old
        // one as well.
        Assert.False(was.Intersects(now));
        Assert.Equal(0, BlockedIn(finder, was));
        Assert.True(BlockedIn(finder, now) > 0);
    }

    [Fact]
    public void A_shatter_asks_for_a_full_grid_rescan_ten_seconds_later()
    {
        PathFinder finder = Finder();
        new SceneObject(_world.engine, "Game scene").AddBehaviour<GameSceneController>();
        VoxelSpawner body = _world.Body(VoxelWorld.Small(64));
        _world.Frames(2);
        VoxelWorld.Pieces(body)[0].ShatterPlanet();

        // Minus one means not seen yet for both frame numbers.
        int shatteredAt = -1, scanAt = -1;
        for (int frame = 0; frame < 1000 && scanAt < 0; frame++)
        {
            _world.Frames(1);
            // The blast object appearing marks the moment of the shatter, and scans count only
            // from then on.
            if (shatteredAt < 0 && _world.engine.FindRoot("Planet killer blast") != null) shatteredAt = frame;
            if (shatteredAt >= 0 && finder.IsScanning) scanAt = frame;
        }

        Assert.True(shatteredAt >= 0, "the body never shattered");
        // The frames between the two, times the step, give seconds. If no scan came, scanAt is
        // still -1 and the negative result falls outside the range.
        Assert.InRange((scanAt - shatteredAt) * VoxelWorld.Step, 9.9, 10.1);
        Assert.Empty(_world.errors);
    }

    [Fact]
    public void Without_a_path_finder_large_pieces_and_shatters_carry_on_as_before()
    {
        new SceneObject(_world.engine, "Game scene").AddBehaviour<GameSceneController>();
        VoxelSpawner body = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(body));
        _world.Frames(2);
        piece.ShatterPlanet();

        _world.Frames(300);

        Assert.NotNull(piece.gridObstacle);
        // With no finder to take them, updates must not pile up on the obstacle.
        Assert.Empty(piece.gridObstacle!.pendingGraphUpdates);
        Assert.True(VoxelWorld.Pieces(body).Count > 1);
        Assert.Empty(_world.errors);
    }
}
