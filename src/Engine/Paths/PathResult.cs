using System.Numerics;

namespace Shatterfield.Engine.Paths;

/// <summary>
/// The answer to a path request: waypoints in world units from start to end, or an error when no path links
/// them. Results are recycled once the completion callback returns unless an owner has claimed them.
/// </summary>
public sealed class PathResult
{
    internal readonly List<Vector2> _waypoints = new();
    private readonly List<object> _owners = new();
    internal PathFinder? _home;

    /// <summary>True when start and end lie in parts of the grid that no walk joins; the waypoints are then empty.</summary>
    public bool Error { get; internal set; }

    /// <summary>The point the path was asked from.</summary>
    public Vector2 Start { get; internal set; }

    /// <summary>The point the path was asked to.</summary>
    public Vector2 End { get; internal set; }

    public IReadOnlyList<Vector2> Waypoints => _waypoints;

    public int WaypointCount => _waypoints.Count;

    public Vector2 this[int index] => _waypoints[index];

    public int ClaimCount => _owners.Count;

    /// <summary>Total length of the walk through the waypoints.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < _waypoints.Count; i++) total += Vector2.Distance(_waypoints[i - 1], _waypoints[i]);
            return total;
        }
    }

    /// <summary>Keeps the result from being recycled until <paramref name="owner"/> releases it.</summary>
    public void Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = 0; i < _owners.Count; i++)
            if (ReferenceEquals(_owners[i], owner)) return;
        _owners.Add(owner);
    }

    /// <summary>Gives up an owner's claim; the last release hands the result back for reuse.</summary>
    public void Release(object owner)
    {
        for (int i = 0; i < _owners.Count; i++)
        {
            if (!ReferenceEquals(_owners[i], owner)) continue;
            _owners.RemoveAt(i);
            if (_owners.Count == 0) _home?.Recycle(this);
            return;
        }
    }

    internal void Reset(Vector2 start, Vector2 end)
    {
        _waypoints.Clear();
        Error = false;
        Start = start;
        End = end;
    }
}
