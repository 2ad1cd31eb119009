/*
 * Follows a LocalisedGridObstacle as it reports its collider's box to the path finder, and the
 * grid as it blocks or reopens nodes in answer. ObstacleField supplies the engine, the grid and a
 * round piece of radius 2. ScanNodes is called by hand and queues a request both in
 * pendingGraphUpdates and at the finder; the next frame takes it up. A test that needs a clean
 * start therefore scans once and runs a frame before it changes anything.
 */
using System.Numerics;
using Shatterfield.Engine.Paths;

namespace Shatterfield.Game.Tests.AI;

public sealed class GridObstacleReportTests
{
    [Fact]
    public void The_first_scan_reports_the_piece_at_once_and_the_grid_blocks_it_next_frame()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        // The collider is already there, but the grid does not know of it until a report has been
        // taken up.
        Assert.True(field.Open(new Vector2(5f, 5f)));

        obstacle.ScanNodes();

        Assert.Single(obstacle.pendingGraphUpdates);
        Assert.Equal(1, field.finder!.PendingUpdates);
        Assert.True(obstacle.prevEnabled);
        field.Frames();
        Assert.False(field.Open(new Vector2(5f, 5f)));
        // This point is 4 units from the centre, outside the radius of 2, so only the ground under
        // the piece is blocked.
        Assert.True(field.Open(new Vector2(9f, 5f)));
    }

    /// <summary>
    /// The rows enclose the limits: a move counts somewhere between 0.9 and 1.1 units, a turn
    /// somewhere between 15 and 30 degrees. A circle's box is the same after a turn, so comparing
    /// boxes alone would miss the last row.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool> Changes => new()
    {
        { "standing still", new Vector2(5f, 5f), 0f, false },
        { "drifting 0.9 units", new Vector2(5.9f, 5f), 0f, false },
        { "moving 1.1 units", new Vector2(6.1f, 5f), 0f, true },
        { "turning 15 degrees in place", new Vector2(5f, 5f), 15f, false },
        { "turning 30 degrees in place", new Vector2(5f, 5f), 30f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_moves_and_turns_beyond_the_update_error_are_reported(string change, Vector2 to, float angle, bool reported)
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        // The first scan reports in any case; it sets the state that the later change is measured
        // against.
        obstacle.ScanNodes();
        field.Frames();

        field.Place(obstacle, to, angle);
        obstacle.ScanNodes();

        Assert.True(reported == (obstacle.pendingGraphUpdates.Count > 0), change);
    }

    [Fact]
    public void Checks_wait_the_scan_interval_of_real_time()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        field.Frames();
        // Nothing has changed, so this scan reports nothing, but it starts the interval anew.
        obstacle.ScanNodes();
        Assert.Empty(obstacle.pendingGraphUpdates);
        obstacle.SceneObject.Position = new Vector3(15f, 5f, 0f);
        // Only 0.1 s has passed, so even a move of 10 units goes unreported.
        field.engine.RunFrame(0.1);

        obstacle.ScanNodes();
        Assert.Empty(obstacle.pendingGraphUpdates);

        // Brings the time since the last check to 0.25 s, which is past the interval.
        field.engine.RunFrame(0.15);
        obstacle.ScanNodes();
        Assert.NotEmpty(obstacle.pendingGraphUpdates);
    }

    [Fact]
    public void No_report_is_made_while_an_earlier_one_is_still_pending()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        field.Place(obstacle, new Vector2(15f, 5f));
        obstacle.ScanNodes();
        Assert.NotEmpty(obstacle.pendingGraphUpdates);
        // Keeps hold of the request, since the frame run inside Place takes it out of the pending
        // state.
        GridUpdateRequest waiting = obstacle.pendingGraphUpdates.Peek();
        field.Place(obstacle, new Vector2(-15f, 5f));
        // The frame above took the report up; hold a fresh one back by hand to see the queue rule alone.
        obstacle.pendingGraphUpdates.Clear();
        // This request is put in the obstacle's queue only and never sent to the finder, so it
        // stays pending.
        obstacle.pendingGraphUpdates.Enqueue(new GridUpdateRequest(obstacle.prevBounds));
        // Makes the interval count as long past, so only the pending request can stop the scan.
        obstacle.lastCheckTime = -9999f;

        obstacle.ScanNodes();

        Assert.Single(obstacle.pendingGraphUpdates);
        Assert.False(waiting.IsPending);
        Assert.Equal(0, field.finder!.PendingUpdates);
    }

    [Fact]
    public void A_short_move_sends_one_merged_box_and_a_long_one_sends_the_old_box_then_the_new()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        field.Place(obstacle, new Vector2(6.5f, 5f));

        obstacle.ScanNodes();
        GridUpdateRequest merged = Assert.Single(obstacle.pendingGraphUpdates);
        // The old box spans x 3 to 7 and the new one 4.5 to 8.5, so their union runs from 3 to
        // 8.5.
        Assert.Equal(new Vector2(3f, 3f), merged.Box.Min);
        Assert.Equal(new Vector2(8.5f, 7f), merged.Box.Max);

        field.Place(obstacle, new Vector2(20f, 5f));
        obstacle.ScanNodes();
        GridUpdateRequest[] two = obstacle.pendingGraphUpdates.ToArray();
        Assert.Equal(2, two.Length);
        // The old box has its centre one radius left of its right edge: 8.5 - 2 = 6.5.
        Assert.Equal(merged.Box.Max.X - 2f, two[0].Box.Center.X, 3);
        Assert.Equal(20f, two[1].Box.Center.X, 3);

        field.Frames();
        Assert.True(field.Open(new Vector2(6.5f, 5f)));
        Assert.False(field.Open(new Vector2(20f, 5f)));
    }

    [Fact]
    public void A_collider_switched_off_is_reported_once_and_its_nodes_reopen()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        field.Frames();

        obstacle.thisCollider!.Enabled = false;
        obstacle.ScanNodes();
        Assert.Single(obstacle.pendingGraphUpdates);
        Assert.False(obstacle.prevEnabled);
        field.Frames();
        // prevEnabled already holds the switched-off state, so a second scan finds no change.
        obstacle.ScanNodes();

        Assert.Empty(obstacle.pendingGraphUpdates);
        Assert.True(field.Open(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Disabling_the_obstacle_reports_its_last_box_once_more_and_forgets_pending_reports()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        Assert.Equal(1, field.finder!.PendingUpdates);

        obstacle.Enabled = false;

        Assert.Empty(obstacle.pendingGraphUpdates);
        // No frame has run, so the finder holds the first report and the one made on disabling,
        // although the obstacle's own queue is empty.
        Assert.Equal(2, field.finder.PendingUpdates);
        Assert.False(obstacle.prevEnabled);
    }

    [Fact]
    public void A_piece_destroyed_in_play_leaves_open_ground_behind()
    {
        using var field = new ObstacleField();
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));
        obstacle.ScanNodes();
        field.Frames();
        Assert.False(field.Open(new Vector2(5f, 5f)));

        Shatterfield.Engine.Core.SceneObject.Destroy(obstacle.SceneObject);
        field.Frames(2);

        Assert.True(field.Open(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Without_a_path_finder_the_obstacle_does_nothing_and_says_nothing()
    {
        // The finder is null here, so field.Open must not be called in this test.
        using var field = new ObstacleField(withPathFinder: false);
        LocalisedGridObstacle obstacle = field.Piece(new Vector2(5f, 5f));

        obstacle.ScanNodes();
        obstacle.DoUpdateGraphs();
        obstacle.Enabled = false;
        field.Frames();

        Assert.Empty(obstacle.pendingGraphUpdates);
        Assert.Empty(field.problems);
    }
}
