/// <summary>
/// Vertex sharing for a body's rebuilds, keyed by where a vertex lies in the grid rather than by its floats:
/// slot 3i is grid point i, 3i + 1 the edge from point i to the right, 3i + 2 the edge from point i upwards.
/// Edge vertices are computed from the same corners whichever square asks, so one slot is one position.
/// A stamp per rebuild empties the table without touching its entries; pieces rebuild one at a time and share it.
/// </summary>
public sealed class VoxelVertexTable
{
    private readonly int[] _number;
    private readonly int[] _stamp;
    private int _current = 1;

    public VoxelVertexTable(int points)
    {
        _number = new int[points * 3];
        _stamp = new int[points * 3];
    }

    /// <summary>Forgets every vertex, for the next rebuild.</summary>
    public void Clear()
    {
        if (++_current == int.MaxValue)
        {
            Array.Clear(_stamp);
            _current = 1;
        }
    }

    public bool TryGet(int slot, out int number)
    {
        number = _number[slot];
        return _stamp[slot] == _current;
    }

    public void Add(int slot, int number)
    {
        _number[slot] = number;
        _stamp[slot] = _current;
    }
}
