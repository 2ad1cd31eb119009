namespace Shatterfield.Engine.Paths;

/// <summary>
/// Labels each pocket of open ground, so that a request between two pockets fails at once. Walks never cut a
/// blocked corner, so a diagonal step always has an open side step beside it and four-way filling finds the
/// same pockets as the eight-way search. A change the path finder makes in a box is worked into the labels
/// around that box when it can only join pockets or leave them as they were; anything else (a pocket that may
/// have split, a node set by hand, a finished scan) has the labels worked out again on the next question.
/// </summary>
internal sealed class GridRegions
{
    private readonly PathGrid _grid;
    private readonly int[] _label;
    private readonly int[] _queue;
    private readonly int[] _componentOf;
    private readonly int[] _componentStamp;
    private readonly List<int> _componentRoot = new();
    // Labels joined by later changes point at the label they joined; a root points at itself.
    private readonly List<int> _parent = new() { 0 };
    private int[] _rootComponent = new int[64];
    private int[] _rootStamp = new int[64];
    private int _stamp;
    private int _seenVersion = -1;

    public GridRegions(PathGrid grid)
    {
        _grid = grid;
        _label = new int[grid.NodeCount];
        _queue = new int[grid.NodeCount];
        _componentOf = new int[grid.NodeCount];
        _componentStamp = new int[grid.NodeCount];
    }

    /// <summary>Full labellings so far; the local updates are meant to keep this from growing.</summary>
    public int FullLabellings { get; private set; }

    /// <summary>Whether the labels match the grid as it is now.</summary>
    public bool IsCurrent => _seenVersion == _grid.Version;

    public bool Connected(int a, int b)
    {
        if (_seenVersion != _grid.Version) Label();
        int la = _label[a];
        return la != 0 && _label[b] != 0 && Root(la) == Root(_label[b]);
    }

    /// <summary>Takes the grid's current version as the one the labels match; called after <see cref="Update"/> succeeded for every box.</summary>
    public void MarkCurrent() => _seenVersion = _grid.Version;

    /// <summary>
    /// Works the nodes just changed in an inclusive node range into labels that matched the grid before the
    /// change. False when the change may have split a pocket: the labels then need working out again.
    /// </summary>
    public bool Update(int minX, int minY, int maxX, int maxY)
    {
        // One node round the box holds every way into and out of it; nodes beyond did not change.
        int width = _grid.Width;
        minX = Math.Max(0, minX - 1);
        minY = Math.Max(0, minY - 1);
        maxX = Math.Min(width - 1, maxX + 1);
        maxY = Math.Min(_grid.Height - 1, maxY + 1);
        bool[] walkable = _grid.Walkable;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_componentStamp);
            Array.Clear(_rootStamp);
            _stamp = 1;
        }
        _componentRoot.Clear();
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int n = y * width + x;
                if (!walkable[n]) _label[n] = 0;
            }

        // Pockets within the window: an old pocket found in two of them may have been cut in two.
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int seed = y * width + x;
                if (!walkable[seed] || _componentStamp[seed] == _stamp) continue;
                int component = _componentRoot.Count;
                _componentRoot.Add(0);
                int head = 0, tail = 0;
                _componentStamp[seed] = _stamp;
                _componentOf[seed] = component;
                _queue[tail++] = seed;
                while (head < tail)
                {
                    int node = _queue[head++];
                    if (_label[node] != 0 && !Join(component, Root(_label[node]))) return false;
                    int nx = node % width, ny = node / width;
                    if (nx > minX) Visit(node - 1);
                    if (nx < maxX) Visit(node + 1);
                    if (ny > minY) Visit(node - width);
                    if (ny < maxY) Visit(node + width);
                }

                void Visit(int n)
                {
                    if (!walkable[n] || _componentStamp[n] == _stamp) return;
                    _componentStamp[n] = _stamp;
                    _componentOf[n] = component;
                    _queue[tail++] = n;
                }
            }
        }

        // Newly open nodes take their pocket's label; a pocket of nothing but new nodes is a pocket of its own.
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int n = y * width + x;
                if (!walkable[n] || _label[n] != 0) continue;
                int component = _componentOf[n];
                if (_componentRoot[component] == 0) _componentRoot[component] = NewLabel();
                _label[n] = _componentRoot[component];
            }
        return true;
    }

    /// <summary>Puts an old pocket into a window pocket; false when it is already in another one.</summary>
    private bool Join(int component, int root)
    {
        if (root >= _rootStamp.Length)
        {
            Array.Resize(ref _rootStamp, Math.Max(root + 1, _rootStamp.Length * 2));
            Array.Resize(ref _rootComponent, _rootStamp.Length);
        }
        if (_rootStamp[root] == _stamp) return _rootComponent[root] == component;
        _rootStamp[root] = _stamp;
        _rootComponent[root] = component;
        int existing = _componentRoot[component];
        if (existing == 0) _componentRoot[component] = root;
        else if (Root(existing) != root) _parent[root] = Root(existing);
        return true;
    }

    private int Root(int label)
    {
        int root = label;
        while (_parent[root] != root) root = _parent[root];
        while (_parent[label] != root)
        {
            int next = _parent[label];
            _parent[label] = root;
            label = next;
        }
        return root;
    }

    private int NewLabel()
    {
        int label = _parent.Count;
        _parent.Add(label);
        return label;
    }

    private void Label()
    {
        _seenVersion = _grid.Version;
        FullLabellings++;
        bool[] walkable = _grid.Walkable;
        int width = _grid.Width, count = walkable.Length;
        Array.Clear(_label);
        _parent.Clear();
        _parent.Add(0);
        for (int seed = 0; seed < count; seed++)
        {
            if (!walkable[seed] || _label[seed] != 0) continue;
            int label = NewLabel();
            int head = 0, tail = 0;
            _label[seed] = label;
            _queue[tail++] = seed;
            while (head < tail)
            {
                int node = _queue[head++];
                int x = node % width;
                if (x > 0) Visit(node - 1);
                if (x < width - 1) Visit(node + 1);
                if (node >= width) Visit(node - width);
                if (node + width < count) Visit(node + width);
            }

            void Visit(int n)
            {
                if (!walkable[n] || _label[n] != 0) return;
                _label[n] = label;
                _queue[tail++] = n;
            }
        }
    }
}
