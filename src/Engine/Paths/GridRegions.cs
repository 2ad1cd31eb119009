namespace Shatterfield.Engine.Paths;

/// <summary>
/// Labels each pocket of open ground, so that a request between two pockets fails at once. Walks never cut a
/// blocked corner, so a diagonal step always has an open side step beside it and four-way filling finds the
/// same pockets as the eight-way search. Labels are worked out again on the first question after a change.
/// </summary>
internal sealed class GridRegions
{
    private readonly PathGrid _grid;
    private readonly int[] _label;
    private readonly int[] _queue;
    private int _seenVersion = -1;

    public GridRegions(PathGrid grid)
    {
        _grid = grid;
        _label = new int[grid.NodeCount];
        _queue = new int[grid.NodeCount];
    }

    public bool Connected(int a, int b)
    {
        if (_seenVersion != _grid.Version) Label();
        return _label[a] != 0 && _label[a] == _label[b];
    }

    private void Label()
    {
        _seenVersion = _grid.Version;
        bool[] walkable = _grid.Walkable;
        int width = _grid.Width, count = walkable.Length;
        Array.Clear(_label);
        int next = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (!walkable[seed] || _label[seed] != 0) continue;
            int label = ++next;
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
