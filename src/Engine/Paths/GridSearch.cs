using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Paths;

/// <summary>
/// A* over a grid's nodes, eight neighbours, never cutting a blocked corner. All working arrays live as long as
/// the search object, and a search stamp marks which entries belong to the current search, so a search
/// allocates nothing once the node list has grown to its longest path.
/// </summary>
internal sealed class GridSearch
{
    private const float Diagonal = 1.41421356f;
    private const int Closed = -2;

    [NotGameState("a lookup table, never written")]
    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    [NotGameState("a lookup table, never written")]
    private static readonly int[] s_dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly PathGrid _grid;
    private readonly float[] _cost;
    private readonly float[] _estimate;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _heapSlot;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _stamp;

    public GridSearch(PathGrid grid)
    {
        _grid = grid;
        int n = grid.NodeCount;
        _cost = new float[n];
        _estimate = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _heapSlot = new int[n];
        _heap = new int[n];
        _heapKey = new float[n];
    }

    /// <summary>Nodes the last search took off the open list.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Fills <paramref name="nodes"/> with the node indices from start to goal; false when none joins them.</summary>
    public bool Find(int start, int goal, List<int> nodes)
    {
        nodes.Clear();
        bool[] walkable = _grid.Walkable;
        int width = _grid.Width, height = _grid.Height;
        NextStamp();
        _heapCount = 0;
        LastExpanded = 0;
        int gx = goal % width, gy = goal / width;

        Open(start, 0f, -1, Heuristic(start % width, start / width, gx, gy));
        while (_heapCount > 0)
        {
            int node = Pop();
            LastExpanded++;
            if (node == goal)
            {
                for (int at = goal; at != -1; at = _parent[at]) nodes.Add(at);
                nodes.Reverse();
                return true;
            }
            int x = node % width, y = node / width;
            float here = _cost[node];
            for (int d = 0; d < 8; d++)
            {
                int nx = x + s_dx[d], ny = y + s_dy[d];
                if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                int next = ny * width + nx;
                if (!walkable[next]) continue;
                bool diagonal = d >= 4;
                // A diagonal step needs both side nodes free, or the walker would clip the blocked corner.
                if (diagonal && (!walkable[y * width + nx] || !walkable[ny * width + x])) continue;
                float cost = here + (diagonal ? Diagonal : 1f);
                if (_seen[next] == _stamp)
                {
                    if (_heapSlot[next] == Closed || cost >= _cost[next]) continue;
                    _cost[next] = cost;
                    _parent[next] = node;
                    _estimate[next] = cost + Heuristic(nx, ny, gx, gy);
                    Up(_heapSlot[next]);
                }
                else
                {
                    Open(next, cost, node, cost + Heuristic(nx, ny, gx, gy));
                }
            }
        }
        return false;
    }

    private void NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx), dy = Math.Abs(y - gy);
        int lo = Math.Min(dx, dy), hi = Math.Max(dx, dy);
        return hi - lo + lo * Diagonal;
    }

    private void Open(int node, float cost, int parent, float estimate)
    {
        _seen[node] = _stamp;
        _cost[node] = cost;
        _parent[node] = parent;
        _estimate[node] = estimate;
        int slot = _heapCount++;
        _heap[slot] = node;
        _heapSlot[node] = slot;
        Up(slot);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapSlot[top] = Closed;
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapKey[0] = _heapKey[_heapCount];
            _heapSlot[last] = 0;
            Down(0);
        }
        return top;
    }

    // Keys sit beside the heap's nodes so that sifting reads one array in order instead of jumping about.
    private void Up(int slot)
    {
        int node = _heap[slot];
        float key = _estimate[node];
        while (slot > 0)
        {
            int parentSlot = (slot - 1) >> 1;
            float parentKey = _heapKey[parentSlot];
            if (parentKey <= key) break;
            int parent = _heap[parentSlot];
            _heap[slot] = parent;
            _heapKey[slot] = parentKey;
            _heapSlot[parent] = slot;
            slot = parentSlot;
        }
        _heap[slot] = node;
        _heapKey[slot] = key;
        _heapSlot[node] = slot;
    }

    private void Down(int slot)
    {
        int node = _heap[slot];
        float key = _heapKey[slot];
        int count = _heapCount;
        while (true)
        {
            int child = slot * 2 + 1;
            if (child >= count) break;
            float childKey = _heapKey[child];
            if (child + 1 < count && _heapKey[child + 1] < childKey)
            {
                child++;
                childKey = _heapKey[child];
            }
            if (childKey >= key) break;
            int moved = _heap[child];
            _heap[slot] = moved;
            _heapKey[slot] = childKey;
            _heapSlot[moved] = slot;
            slot = child;
        }
        _heap[slot] = node;
        _heapKey[slot] = key;
        _heapSlot[node] = slot;
    }
}
