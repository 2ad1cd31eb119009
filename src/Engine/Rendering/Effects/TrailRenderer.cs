using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A ribbon left behind by its moving object: a point is laid whenever the object has moved at least
/// <see cref="MinVertexDistance"/> from the last one, and each point fades out <see cref="Time"/> seconds
/// of game time after it was laid (a paused game freezes the trail). Width and colour run from the
/// object (start) to the oldest point (end). Points live in a ring that only grows, so a steady trail
/// allocates nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed partial class TrailRenderer
{
    /// <summary>Points kept at most; beyond it the oldest are dropped early.</summary>
    public const int MaximumPoints = 4096;

    private Vector3[] _positions = new Vector3[32];
    private float[] _laidAt = new float[32];
    private int _first;
    private int _count;
    private float _time = 5f;
    private Vector3 _lastHead;
    private float _lastUpdate = float.NaN;

    /// <summary>Seconds a point lasts; the game eases it to lengthen or shorten the trail. (Game clocks: <see cref="GameEngine.Time"/>.)</summary>
    public new float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
    }

    /// <summary>Distance the object moves before another point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the object.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour and opacity from the object (0) to the oldest point (1).</summary>
    public Gradient ColourGradient { get; set; } = new(Colour.White, Colour.White);

    /// <summary>Whether the moving object lays new points; when off the trail runs out behind it.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Laid points still alive, oldest first in <see cref="GetPoint"/>.</summary>
    public int PointCount => _count;

    /// <summary>The <paramref name="index"/>-th alive point, 0 being the oldest.</summary>
    public Vector3 GetPoint(int index) => _positions[Slot(index)];

    /// <summary>Game time at which the <paramref name="index"/>-th point was laid.</summary>
    public float GetPointTime(int index) => _laidAt[Slot(index)];

    /// <summary>Forgets every point, so a teleported or reused object does not draw a streak from its old place.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        MarkTrailChanged();
    }

    /// <summary>Lays a point at a world position now, whether or not the object moved there.</summary>
    public void AddPosition(Vector3 position)
    {
        Append(position, Engine.Time.Time);
        MarkTrailChanged();
    }

    protected override void OnRendererEnabled() => Clear();

    protected override void OnRendererDisabled() => Clear();

    protected override void OnAfterFrame() => UpdatePoints();

    protected override void OnDestroyed() => _mesh.Dispose();

    private void UpdatePoints()
    {
        float now = Engine.Time.Time;
        // Width and colour follow the points' ages, so any passing time reshapes the ribbon.
        bool changed = now != _lastUpdate && _count > 0;
        _lastUpdate = now;
        while (_count > 0 && now - _laidAt[_first] > _time)
        {
            _first = (_first + 1) % _positions.Length;
            _count--;
            changed = true;
        }
        if (Emitting && _time > 0f)
        {
            Vector3 here = SceneObject.Position;
            if (_count == 0 || Vector3.DistanceSquared(here, _positions[Slot(_count - 1)]) >= MinVertexDistance * MinVertexDistance)
            {
                Append(here, now);
                changed = true;
            }
            else if (here != _lastHead)
            {
                changed = true;
            }
            _lastHead = here;
        }
        if (changed) MarkTrailChanged();
    }

    private void Append(Vector3 position, float at)
    {
        if (_count == _positions.Length)
        {
            if (_positions.Length >= MaximumPoints)
            {
                _first = (_first + 1) % _positions.Length;
                _count--;
            }
            else Grow();
        }
        int slot = (_first + _count) % _positions.Length;
        _positions[slot] = position;
        _laidAt[slot] = at;
        _count++;
    }

    private void Grow()
    {
        int size = Math.Min(_positions.Length * 2, MaximumPoints);
        var positions = new Vector3[size];
        var laidAt = new float[size];
        for (int i = 0; i < _count; i++)
        {
            positions[i] = _positions[Slot(i)];
            laidAt[i] = _laidAt[Slot(i)];
        }
        _positions = positions;
        _laidAt = laidAt;
        _first = 0;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        return (_first + index) % _positions.Length;
    }
}
