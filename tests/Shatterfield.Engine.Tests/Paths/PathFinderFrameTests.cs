/*
 * Exercises how PathFinder spreads its work over engine frames: full scans, box updates, path
 * searches and the callbacks that answer them. Most tests build a Field, which puts a finder on a
 * small grid over a physics scene, then queue work, run whole frames and read the grid, the
 * finder's counters or the captured results. Obstacles must be in the physics world before a scan
 * or box update samples them, so Field.Wall runs a frame before it returns. Two tests use a bare
 * GameEngine instead, one to measure allocations and one to scan with no physics world.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Tests.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Paths;

public sealed class PathFinderFrameTests
{
    private const int ObstacleLayer = 5;

    /// <summary>A 20 x 10 grid of unit nodes from the origin over a physics world, obstacles on layer 5.</summary>
    private sealed class Field : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly PathFinder Finder;

        public Field()
        {
            Finder = Scene.Engine.AddSystem(new PathFinder(new PathGrid(Vector2.Zero, 1f, 20, 10, LayerMask.Of(ObstacleLayer))));
            // Frames here answer by count alone, however slow a first search or a logged failure is.
            Finder.SearchMillisecondsPerFrame = double.MaxValue;
        }

        public PathGrid Grid => Finder.Grid;

        /// <summary>A wall standing across the middle of the field, from y 2 to y 8.</summary>
        public BoxCollider Wall(int layer = ObstacleLayer, bool trigger = false)
        {
            // Spans x 9 to 11 and y 2 to 8, which leaves two rows of nodes free below and above,
            // so a blocked path still has a way round.
            BoxCollider wall = Scene.Wall("wall", new Vector2(10f, 5f), new Vector2(2f, 6f), layer);
            wall.IsTrigger = trigger;
            // The frame runs after the trigger flag is set, so the world holds the finished
            // collider when a caller scans.
            Scene.Run();
            return wall;
        }

        /// <summary>
        /// Counts through the live grid, so nodes a running scan has tested but not yet landed do
        /// not show here.
        /// </summary>
        public int BlockedCount()
        {
            int blocked = 0;
            for (int y = 0; y < Grid.Height; y++)
                for (int x = 0; x < Grid.Width; x++)
                    if (!Grid.IsWalkable(x, y)) blocked++;
            return blocked;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each row gives the reason shown on failure, the wall's layer, its trigger flag and whether
    /// it should block. Only a solid collider on the obstacle layer does.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Walls => new()
    {
        { "a solid wall on the obstacle layer blocks", ObstacleLayer, false, true },
        { "a wall on another layer is flown through", 0, false, false },
        { "a trigger on the obstacle layer is flown through", ObstacleLayer, true, false },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Paths_keep_clear_of_obstacle_colliders(string because, int layer, bool trigger, bool blocks)
    {
        using var field = new Field();
        BoxCollider wall = field.Wall(layer, trigger);
        field.Finder.ScanAllNow();
        var path = new PathResult();

        Assert.True(field.Finder.FindPathNow(new Vector2(2.5f, 5.5f), new Vector2(17.5f, 5.5f), path), because);

        bool crosses = false;
        // The check works in both directions: a wall that does not block must have at least one
        // waypoint inside its bounds.
        for (int i = 0; i < path.WaypointCount; i++) crosses |= wall.Bounds.Contains(path[i]);
        Assert.Equal(blocks, !crosses);
        // The straight line is 15 units long, from x 2.5 to 17.5, so a length above 16 shows a
        // detour.
        Assert.Equal(blocks, path.Length > 16f);
        if (blocks) Assert.False(field.Grid.IsWalkableAt(new Vector2(10f, 5f)));
    }

    [Fact]
    public void A_full_scan_is_spread_over_frames_and_lands_whole()
    {
        using var field = new Field();
        field.Wall();
        // The grid has 200 nodes, so at 50 a frame the scan needs four frames: progress is 0.25
        // after the first, and it is still running after the third.
        field.Finder.ScanNodesPerFrame = 50;

        field.Finder.ScanAll();
        Assert.True(field.Finder.IsScanning);
        field.Scene.Run();
        Assert.True(field.Finder.IsScanning);
        Assert.Equal(0.25f, field.Finder.ScanProgress, 3);
        // Paths meanwhile see the grid as it was before the scan.
        Assert.Equal(0, field.BlockedCount());
        field.Scene.Run(2);
        Assert.True(field.Finder.IsScanning);
        field.Scene.Run();

        Assert.False(field.Finder.IsScanning);
        Assert.False(field.Grid.IsWalkableAt(new Vector2(10f, 5f)));
        // This point lies below the wall's lower edge at y 2, so it must stay open when the scan
        // lands.
        Assert.True(field.Grid.IsWalkableAt(new Vector2(10f, 0.2f)));
    }

    [Fact]
    public void A_box_update_after_the_obstacle_moves_reopens_the_nodes_it_left()
    {
        using var field = new Field();
        BoxCollider wall = field.Wall();
        field.Finder.ScanAllNow();
        Bounds2D before = wall.Bounds;
        wall.SceneObject.Position = new Vector3(4f, 5f, 0f);
        // Lets the collider's bounds follow the object, from x 9..11 to x 3..5. No update is
        // queued yet, so the grid still shows the old place.
        field.Scene.Run();
        Bounds2D after = wall.Bounds;

        // Both boxes are needed: the old one reopens the nodes the wall left, the new one blocks
        // those it now covers.
        GridUpdateRequest left = field.Finder.UpdateRegion(before);
        GridUpdateRequest entered = field.Finder.UpdateRegion(after);

        // UpdateRegion only queues. Until the next frame the grid keeps its old answers at both
        // places.
        Assert.Equal(2, field.Finder.PendingUpdates);
        Assert.True(left.IsPending && entered.IsPending);
        Assert.False(field.Grid.IsWalkableAt(new Vector2(10f, 5f)));
        Assert.True(field.Grid.IsWalkableAt(new Vector2(4f, 5f)));

        field.Scene.Run();

        Assert.Equal(0, field.Finder.PendingUpdates);
        Assert.Equal(GridUpdateStage.Applied, left.Stage);
        Assert.Equal(GridUpdateStage.Applied, entered.Stage);
        Assert.True(field.Grid.IsWalkableAt(new Vector2(10f, 5f)));
        Assert.False(field.Grid.IsWalkableAt(new Vector2(4f, 5f)));
        Assert.True(field.Grid.IsWalkableAt(new Vector2(17f, 5f)));
    }

    [Fact]
    public void Box_updates_of_one_frame_merge_so_shared_nodes_are_tested_once()
    {
        using var field = new Field();
        var a = new Bounds2D(new Vector2(2f, 2f), new Vector2(6f, 6f));
        var b = new Bounds2D(new Vector2(4f, 2f), new Vector2(8f, 6f));
        // Box a by itself gives a lower bound, so that the union's count below is known to cover
        // more than one box.
        field.Finder.UpdateRegion(a);
        field.Scene.Run();
        int alone = field.Finder.NodesTestedByLastUpdate;

        field.Finder.UpdateRegion(a);
        field.Finder.UpdateRegion(b);
        field.Finder.UpdateRegion(b);
        field.Scene.Run();

        // One request for the whole span sets the count to match. By area, a and b are 16 each and
        // share 8, so the union is 24 where separate tests would make 32.
        field.Finder.UpdateRegion(a.Encapsulate(b));
        field.Scene.Run();
        int union = field.Finder.NodesTestedByLastUpdate;
        Assert.True(alone > 0 && union > alone);
        field.Finder.UpdateRegion(a);
        field.Finder.UpdateRegion(b);
        field.Scene.Run();
        Assert.Equal(union, field.Finder.NodesTestedByLastUpdate);
    }

    [Fact]
    public void A_box_update_during_a_full_scan_is_not_undone_when_the_scan_lands()
    {
        using var field = new Field();
        BoxCollider wall = field.Wall();
        // Four frames of scanning again: one with the wall in place, one as it leaves, and two
        // after its box update is queued.
        field.Finder.ScanNodesPerFrame = 50;
        field.Finder.ScanAll();
        field.Scene.Run();
        // The scan has seen the wall's lower half; now the wall leaves and its box is updated.
        Bounds2D before = wall.Bounds;
        // The grid ends at y 10, so at y 50 the wall covers no node.
        wall.SceneObject.Position = new Vector3(10f, 50f, 0f);
        field.Scene.Run();
        field.Finder.UpdateRegion(before);
        field.Scene.Run(2);

        Assert.False(field.Finder.IsScanning);
        // Nodes the scan sampled while the wall stood must not overwrite the newer result of the
        // box update.
        Assert.Equal(0, field.BlockedCount());
    }

    [Fact]
    public void Path_callbacks_arrive_on_a_later_frame_never_inside_the_request()
    {
        using var field = new Field();
        GameEngine engine = field.Scene.Engine;
        field.Scene.Run();
        var frames = new List<int>();
        int requestFrame = engine.Time.FrameCount;
        // The finder logs exceptions from callbacks instead of passing them on, so a failed
        // assertion in here shows up as a missing entry in frames.
        long ticket = field.Finder.RequestPath(new Vector2(1f, 1f), new Vector2(18f, 8f), r =>
        {
            Assert.False(r.Error);
            frames.Add(engine.Time.FrameCount);
        });

        Assert.Empty(frames);
        Assert.False(field.Finder.IsDone(ticket));
        Assert.Equal(1, field.Finder.PendingPaths);
        field.Scene.Run();

        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(new[] { requestFrame + 1 }, frames);
        Assert.True(field.Finder.IsDone(ticket));
    }

    /// <summary>
    /// Asks for one path from OnFrame and for a second from inside the first answer, noting for
    /// both the frame of asking and the frame of answering.
    /// </summary>
    private sealed class PathAsker : SceneBehaviour
    {
        public PathFinder? finder;
        public readonly List<(int Asked, int Answered)> answers = new();
        public int chained;

        protected override void OnFrame()
        {
            // The chained flag is set at the first request, so frames that pass before its answer
            // do not ask again.
            if (answers.Count > 0 || chained > 0) return;
            chained = 1;
            int asked = Time.FrameCount;
            finder!.RequestPath(new Vector2(1f, 1f), new Vector2(5f, 5f), r =>
            {
                answers.Add((asked, Time.FrameCount));
                int again = Time.FrameCount;
                // A request made from a callback waits for the next frame too.
                finder.RequestPath(new Vector2(5f, 5f), new Vector2(1f, 1f), _ => answers.Add((again, Time.FrameCount)));
            });
        }
    }

    [Fact]
    public void Requests_made_during_a_frame_or_from_a_callback_are_answered_on_the_next_frame()
    {
        using var field = new Field();
        var asker = field.Scene.Object("asker", Vector2.Zero).AddBehaviour<PathAsker>(a => a.finder = field.Finder);

        // If the first request is made on the first frame, the answers come on the second and
        // third, which leaves one frame to spare.
        field.Scene.Run(4);

        Assert.Equal(2, asker.answers.Count);
        foreach ((int asked, int answered) in asker.answers) Assert.Equal(asked + 1, answered);
    }

    [Fact]
    public void Only_so_many_searches_run_per_frame_and_the_rest_wait_in_order()
    {
        using var field = new Field();
        field.Finder.SearchesPerFrame = 2;
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy they would all
            // add 3.
            int n = i;
            field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), _ => order.Add(n));
        }

        field.Scene.Run();
        Assert.Equal([0, 1], order);
        field.Scene.Run();
        Assert.Equal([0, 1, 2], order);
    }

    [Fact]
    public void With_no_search_time_left_one_request_is_still_answered_each_frame()
    {
        using var field = new Field();
        // With no time budget the finder still answers one request a frame, so the queue cannot
        // stall and three requests take three frames.
        field.Finder.SearchMillisecondsPerFrame = 0;
        int answered = 0;
        for (int i = 0; i < 3; i++) field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), _ => answered++);

        field.Scene.Run();
        Assert.Equal(1, answered);
        field.Scene.Run(2);
        Assert.Equal(3, answered);
    }

    [Fact]
    public void Frames_that_answer_requests_allocate_nothing_once_warmed_up()
    {
        Log.WriteToStandardError = false;
        using var engine = new GameEngine();
        PathFinder finder = engine.AddSystem(new PathFinder(new PathGrid(Vector2.Zero, 1f, 30, 30, 0)) { SearchMillisecondsPerFrame = double.MaxValue });
        // Node (10, 10) lies on the diagonal from (1, 1) to (28, 28), so the first search has to
        // go round it.
        finder.Grid.SetWalkable(10, 10, false);
        int answered = 0;
        // Created once, because a capturing lambda written inside the measured loop would allocate
        // a delegate for each request.
        Action<PathResult> onComplete = r => { if (!r.Error) answered++; };
        // Warm-up: buffers and reused results get their size, and first-run costs are paid, before
        // the counter is read.
        for (int i = 0; i < 3; i++)
        {
            finder.RequestPath(Vector2.One, new Vector2(28f, 28f), onComplete);
            finder.RequestPath(new Vector2(28f, 1f), new Vector2(1f, 28f), onComplete);
            engine.RunFrame(0.02);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            finder.RequestPath(Vector2.One, new Vector2(28f, 28f), onComplete);
            finder.RequestPath(new Vector2(28f, 1f), new Vector2(1f, 28f), onComplete);
            engine.RunFrame(0.02);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eight frames with two requests each, warm-up included. Failed paths are not counted, so
        // the allocation check cannot pass on searches that found nothing.
        Assert.Equal(16, answered);
    }

    [Fact]
    public void A_claimed_result_is_kept_and_an_unclaimed_one_is_reused()
    {
        using var field = new Field();
        var owner = new object();
        PathResult? kept = null, loose = null, next = null;
        field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), r =>
        {
            // The claim has to be made inside the callback, since an unclaimed result may be
            // handed out again once the callback returns.
            r.Claim(owner);
            kept = r;
        });
        field.Finder.RequestPath(Vector2.One, new Vector2(3f, 3f), r => loose = r);
        field.Scene.Run();
        field.Finder.RequestPath(Vector2.One, new Vector2(5f, 5f), r => next = r);
        field.Scene.Run();

        Assert.NotSame(kept, loose);
        // The third request gets the object that was never claimed, while the claimed one still
        // holds its own end point.
        Assert.Same(loose, next);
        Assert.Equal(new Vector2(9f, 9f), kept!.End);
        kept.Release(owner);
        Assert.Equal(0, kept.ClaimCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_later_requests_still_answered()
    {
        using var field = new Field();
        using var log = new LogRecorder();
        bool answered = false;
        // Queued first, so its exception is thrown before the second request is answered.
        field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), _ => throw new InvalidOperationException("boom"));
        field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), _ => answered = true);
        field.Scene.Run();

        Assert.True(answered);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Unloading_the_scene_drops_waiting_updates_and_requests()
    {
        using var field = new Field();
        field.Scene.Engine.Scenes.Register("empty", _ => { });
        bool answered = false;
        // No frame runs between these calls and the scene load, so both the request and the update
        // are still waiting when the scene goes.
        long ticket = field.Finder.RequestPath(Vector2.One, new Vector2(9f, 9f), _ => answered = true);
        GridUpdateRequest update = field.Finder.UpdateRegion(new Bounds2D(Vector2.Zero, Vector2.One));

        field.Scene.Engine.LoadSceneNow("empty");
        field.Scene.Run();

        Assert.False(answered);
        // Done means no longer waiting, not answered: a dropped ticket reads as done although its
        // callback never ran.
        Assert.True(field.Finder.IsDone(ticket));
        Assert.Equal(GridUpdateStage.Dropped, update.Stage);
        Assert.Equal(0, field.Finder.PendingUpdates);
    }

    [Fact]
    public void Without_a_physics_world_every_node_is_walkable_and_nothing_fails()
    {
        Log.WriteToStandardError = false;
        using var engine = new GameEngine();
        PathFinder finder = engine.AddSystem(new PathFinder(new PathGrid(Vector2.Zero, 1f, 4, 4, LayerMask.All)));
        // Blocked by hand so that the scan leaves a trace: with no colliders to find, it must set
        // this node walkable again.
        finder.Grid.SetWalkable(1, 1, false);
        finder.ScanAll();
        PathResult? result = null;
        finder.RequestPath(Vector2.Zero, new Vector2(3f, 3f), r => result = r);

        engine.RunFrame(0.02);

        Assert.False(finder.IsScanning);
        Assert.True(finder.Grid.IsWalkable(1, 1));
        Assert.False(result!.Error);
    }
}
