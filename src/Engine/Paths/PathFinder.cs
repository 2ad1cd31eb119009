using System.Diagnostics;
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Paths;

/// <summary>
/// Keeps a walkability grid over the play area and answers path requests on it. Everything happens at the
/// start of a frame: box updates handed over during the previous frame are applied together, a running full
/// scan tests its next share of nodes, then waiting path requests are searched and their callbacks run.
/// </summary>
public sealed class PathFinder : EngineSystem
{
    private struct PathRequest
    {
        public long Ticket;
        public Vector2 Start;
        public Vector2 End;
        public Action<PathResult> OnComplete;
    }

    private readonly Queue<PathRequest> _requests = new();
    private readonly List<GridUpdateRequest> _pendingUpdates = new();
    private readonly Stack<PathResult> _freeResults = new();
    private readonly List<int> _nodes = new();
    private readonly GridSearch _search;
    private readonly GridRegions _regions;
    private readonly bool[] _scanBuffer;
    private readonly int[] _touched;
    private int _touchStamp;
    private int _scanCursor;
    private long _nextTicket = 1;
    private long _lastAnswered;
    private bool _warnedNoPhysics;
    private int _scanNodesPerFrame = 4096;
    private int _searchesPerFrame = 64;

    public PathFinder(PathGrid grid)
    {
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _search = new GridSearch(grid);
        _regions = new GridRegions(grid);
        _scanBuffer = new bool[grid.NodeCount];
        _touched = new int[grid.NodeCount];
    }

    /// <summary>The path finder of an engine, or null when the engine has none.</summary>
    public static PathFinder? Of(GameEngine? engine) => engine?.GetSystem<PathFinder>();

    public PathGrid Grid { get; }

    /// <summary>Nodes a full scan tests per frame.</summary>
    public int ScanNodesPerFrame
    {
        get => _scanNodesPerFrame;
        set => _scanNodesPerFrame = Math.Max(1, value);
    }

    /// <summary>Path requests answered per frame; the rest wait for the next frame.</summary>
    public int SearchesPerFrame
    {
        get => _searchesPerFrame;
        set => _searchesPerFrame = Math.Max(1, value);
    }

    /// <summary>Milliseconds of searching per frame after which the remaining requests wait; one is always answered.</summary>
    public double SearchMillisecondsPerFrame { get; set; } = 2.0;

    /// <summary>True while a full scan is spread over frames; paths meanwhile use the grid as it was before it.</summary>
    public bool IsScanning { get; private set; }

    /// <summary>Share of the running full scan done, 0 to 1; 1 when no scan runs.</summary>
    public float ScanProgress => IsScanning ? (float)_scanCursor / Grid.NodeCount : 1f;

    /// <summary>Box updates handed over and not applied yet.</summary>
    public int PendingUpdates => _pendingUpdates.Count;

    /// <summary>Path requests waiting for their answer.</summary>
    public int PendingPaths => _requests.Count;

    /// <summary>Distinct nodes tested when the last batch of box updates was applied.</summary>
    public int NodesTestedByLastUpdate { get; private set; }

    /// <summary>Times the pockets of open ground were labelled from scratch; box updates that cannot split a pocket leave it alone.</summary>
    public int FullRegionLabellings => _regions.FullLabellings;

    /// <summary>Nodes the last search expanded.</summary>
    public int NodesExpandedByLastSearch => _search.LastExpanded;

    /// <summary>Whether a walk joins two world points, each taken to its nearest walkable node.</summary>
    public bool AreConnected(Vector2 a, Vector2 b) =>
        IsFinite(a) && IsFinite(b) && NearestWalkable(a, out int from) && NearestWalkable(b, out int to) && _regions.Connected(from, to);

    /// <summary>
    /// Asks for a path; <paramref name="onComplete"/> is called from a later frame's path step, never inside
    /// this call. Returns a ticket for <see cref="IsDone"/>.
    /// </summary>
    public long RequestPath(Vector2 start, Vector2 end, Action<PathResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        long ticket = _nextTicket++;
        _requests.Enqueue(new PathRequest { Ticket = ticket, Start = start, End = end, OnComplete = onComplete });
        return ticket;
    }

    /// <summary>True once the request with this ticket has been answered or dropped.</summary>
    public bool IsDone(long ticket) => ticket <= _lastAnswered;

    /// <summary>
    /// Searches at once into <paramref name="result"/>. Start and end off walkable ground are moved to the
    /// nearest walkable node; the result carries an error when no walk joins them.
    /// </summary>
    public bool FindPathNow(Vector2 start, Vector2 end, PathResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Reset(start, end);
        PathGrid grid = Grid;
        if (!IsFinite(start) || !IsFinite(end) || !NearestWalkable(start, out int from) || !NearestWalkable(end, out int to))
        {
            result.Error = true;
            return false;
        }
        // Ends in separate pockets of open ground would make the search walk the whole of the start's pocket.
        if (!_regions.Connected(from, to) || !_search.Find(from, to, _nodes))
        {
            result.Error = true;
            return false;
        }
        List<Vector2> points = result._waypoints;
        for (int i = 0; i < _nodes.Count; i++) points.Add(grid.NodeCentre(_nodes[i]));
        // The walker starts where it stands and stops where it asked to, when those points are open ground.
        if (grid.IsWalkableAt(start)) points[0] = start;
        if (grid.IsWalkableAt(end))
        {
            if (points.Count == 1) points.Add(end);
            else points[^1] = end;
        }
        _nodes.Clear();
        return true;
    }

    /// <summary>The walkable node nearest a world point (by distance to node centres), or false when none is walkable.</summary>
    public bool NearestWalkable(Vector2 point, out int node)
    {
        PathGrid grid = Grid;
        bool[] walkable = grid.Walkable;
        (int cx, int cy) = grid.ClosestNode(point);
        node = grid.IndexOf(cx, cy);
        if (walkable[node] && grid.IsWalkableAt(point)) return true;
        float best = float.MaxValue;
        int found = -1;
        int rings = Math.Max(grid.Width, grid.Height);
        for (int r = 0; r <= rings; r++)
        {
            // A node on ring r lies at least (r - 1) node sizes from the point; past the best found, stop.
            if (found >= 0 && (r - 1) * grid.NodeSize > MathF.Sqrt(best)) break;
            for (int y = cy - r; y <= cy + r; y++)
            {
                if (y < 0 || y >= grid.Height) continue;
                bool edgeRow = y == cy - r || y == cy + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= grid.Width) continue;
                    int i = grid.IndexOf(x, y);
                    if (!walkable[i]) continue;
                    float d = Vector2.DistanceSquared(grid.NodeCentre(x, y), point);
                    if (d < best)
                    {
                        best = d;
                        found = i;
                    }
                }
            }
        }
        if (found < 0) return false;
        node = found;
        return true;
    }

    /// <summary>Starts a full scan spread over frames; a scan already running starts again from the first node.</summary>
    public void ScanAll()
    {
        IsScanning = true;
        _scanCursor = 0;
    }

    /// <summary>Tests every node now; a running spread scan is finished by it.</summary>
    public void ScanAllNow()
    {
        PhysicsWorld? world = World();
        bool[] walkable = Grid.Walkable;
        for (int i = 0; i < walkable.Length; i++) walkable[i] = Grid.TestNode(world, i);
        Grid.MarkChanged();
        IsScanning = false;
        _scanCursor = 0;
    }

    /// <summary>Queues a box whose nodes are tested again at the start of the next frame.</summary>
    public GridUpdateRequest UpdateRegion(Bounds2D box)
    {
        var request = new GridUpdateRequest(box);
        UpdateRegion(request);
        return request;
    }

    /// <summary>Queues a request made elsewhere; one that is no longer pending is ignored.</summary>
    public void UpdateRegion(GridUpdateRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.IsPending || _pendingUpdates.Contains(request)) return;
        _pendingUpdates.Add(request);
    }

    protected internal override void OnPollInput()
    {
        ApplyPendingUpdates();
        ContinueScan();
        AnswerRequests();
    }

    protected internal override void OnSceneUnloaded() => DropWaitingWork();

    protected internal override void OnShutdown() => DropWaitingWork();

    internal void Recycle(PathResult result)
    {
        if (result.ClaimCount == 0 && !_freeResults.Contains(result)) _freeResults.Push(result);
    }

    private void ApplyPendingUpdates()
    {
        NodesTestedByLastUpdate = 0;
        if (_pendingUpdates.Count == 0) return;
        PhysicsWorld? world = World();
        PathGrid grid = Grid;
        bool[] walkable = grid.Walkable;
        if (++_touchStamp == int.MaxValue)
        {
            Array.Clear(_touched);
            _touchStamp = 1;
        }
        int tested = 0;
        bool anyChanged = false;
        // The pockets are worked out again only when a box may have cut one in two.
        bool regionsFollow = _regions.IsCurrent;
        for (int r = 0; r < _pendingUpdates.Count; r++)
        {
            GridUpdateRequest request = _pendingUpdates[r];
            if (grid.NodesTouching(request.Box, out int minX, out int minY, out int maxX, out int maxY))
            {
                bool changed = false;
                for (int y = minY; y <= maxY; y++)
                {
                    for (int x = minX; x <= maxX; x++)
                    {
                        int i = grid.IndexOf(x, y);
                        if (_touched[i] == _touchStamp) continue;
                        _touched[i] = _touchStamp;
                        bool free = grid.TestNode(world, i);
                        changed |= walkable[i] != free;
                        walkable[i] = free;
                        // A running scan would otherwise put back what it saw before this update.
                        if (IsScanning && i < _scanCursor) _scanBuffer[i] = free;
                        tested++;
                    }
                }
                if (changed)
                {
                    anyChanged = true;
                    if (regionsFollow) regionsFollow = _regions.Update(minX, minY, maxX, maxY);
                }
            }
            request.Stage = GridUpdateStage.Applied;
        }
        _pendingUpdates.Clear();
        NodesTestedByLastUpdate = tested;
        if (!anyChanged) return;
        grid.MarkChanged();
        if (regionsFollow) _regions.MarkCurrent();
    }

    private void ContinueScan()
    {
        if (!IsScanning) return;
        PhysicsWorld? world = World();
        int end = Math.Min(Grid.NodeCount, _scanCursor + _scanNodesPerFrame);
        for (int i = _scanCursor; i < end; i++) _scanBuffer[i] = Grid.TestNode(world, i);
        _scanCursor = end;
        if (_scanCursor < Grid.NodeCount) return;
        if (!_scanBuffer.AsSpan().SequenceEqual(Grid.Walkable))
        {
            Array.Copy(_scanBuffer, Grid.Walkable, _scanBuffer.Length);
            Grid.MarkChanged();
        }
        IsScanning = false;
        _scanCursor = 0;
    }

    private void AnswerRequests()
    {
        // Requests made by the callbacks below wait for the next frame.
        int count = Math.Min(_requests.Count, _searchesPerFrame);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            if (i > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds > SearchMillisecondsPerFrame) break;
            PathRequest request = _requests.Dequeue();
            PathResult result = _freeResults.Count > 0 ? _freeResults.Pop() : new PathResult { _home = this };
            FindPathNow(request.Start, request.End, result);
            _lastAnswered = request.Ticket;
            try
            {
                request.OnComplete(result);
            }
            catch (Exception e)
            {
                Log.Error($"A path callback failed: {e}");
            }
            if (result.ClaimCount == 0) Recycle(result);
        }
    }

    private void DropWaitingWork()
    {
        _requests.Clear();
        _lastAnswered = _nextTicket - 1;
        for (int i = 0; i < _pendingUpdates.Count; i++) _pendingUpdates[i].Stage = GridUpdateStage.Dropped;
        _pendingUpdates.Clear();
    }

    private PhysicsWorld? World()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null && !_warnedNoPhysics)
        {
            _warnedNoPhysics = true;
            Log.Warning("The path finder found no PhysicsWorld: every node counts as walkable.");
        }
        return world;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
