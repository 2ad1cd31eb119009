using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// A collider made of many circles that is replaced as a whole (the destructible pieces' surface).
/// A replacement keeps every circle that did not change in the place it had, reshapes the others in place,
/// and updates the body's mass once; the circles are kept in the group's own order.
/// </summary>
public sealed class CircleGroupCollider : Collider2D
{
    private Vector2[] _centres = Array.Empty<Vector2>();
    private float[] _radii = Array.Empty<float>();
    private int _count;
    private readonly Dictionary<Vector2, int> _slotOf = new();
    private bool[] _kept = Array.Empty<bool>();
    private int[] _waiting = Array.Empty<int>();
    private bool _boundStale = true;
    private Vector2 _boundCentre;
    private float _boundReach;

    /// <summary>Number of circles in the group.</summary>
    public int CircleCount => _count;

    /// <summary>The circles' centres in the object's local space.</summary>
    public ReadOnlySpan<Vector2> Centres => _centres.AsSpan(0, _count);

    /// <summary>The circles' radii, in the same order as the centres.</summary>
    public ReadOnlySpan<float> Radii => _radii.AsSpan(0, _count);

    /// <summary>
    /// A circle in the object's local space that holds every circle of the group (the middle of their box and
    /// the farthest reach from it), worked out again only after the circles change; empty for no circles.
    /// </summary>
    public void GetLocalBoundingCircle(out Vector2 centre, out float reach)
    {
        if (_boundStale)
        {
            _boundStale = false;
            _boundCentre = default;
            _boundReach = 0f;
            if (_count > 0)
            {
                Vector2 low = _centres[0], high = _centres[0];
                for (int i = 1; i < _count; i++)
                {
                    low = Vector2.Min(low, _centres[i]);
                    high = Vector2.Max(high, _centres[i]);
                }
                _boundCentre = (low + high) * 0.5f;
                float farthest = 0f;
                for (int i = 0; i < _count; i++) farthest = MathF.Max(farthest, Vector2.Distance(_centres[i], _boundCentre) + MathF.Abs(_radii[i]));
                _boundReach = farthest;
            }
        }
        centre = _boundCentre;
        reach = _boundReach;
    }

    /// <summary>Replaces every circle with circles of one radius.</summary>
    public void SetCircles(ReadOnlySpan<Vector2> localCentres, float radius) => Replace(localCentres, default, radius);

    /// <summary>Replaces every circle with circles of their own radii; both spans must be as long.</summary>
    public void SetCircles(ReadOnlySpan<Vector2> localCentres, ReadOnlySpan<float> radii)
    {
        if (radii.Length != localCentres.Length)
            throw new ArgumentException($"{localCentres.Length} centres but {radii.Length} radii.", nameof(radii));
        Replace(localCentres, radii, 0f);
    }

    /// <summary>Removes every circle.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        _count = 0;
        _boundStale = true;
        MarkShapeChanged();
    }

    internal override void WriteShapes(ShapeWriter writer)
    {
        for (int i = 0; i < _count; i++) writer.Circle(_centres[i], _radii[i]);
    }

    /// <summary>
    /// Lays the new circles into slots: a circle equal to an old one takes that one's slot, the rest fill the
    /// freed slots, and surplus slots are closed from the end, so an unchanged circle's fixture never moves.
    /// </summary>
    private void Replace(ReadOnlySpan<Vector2> centres, ReadOnlySpan<float> radii, float radius)
    {
        int oldCount = _count;
        int newCount = centres.Length;
        Reserve(Math.Max(oldCount, newCount));
        _slotOf.Clear();
        for (int k = 0; k < oldCount; k++) _slotOf.TryAdd(_centres[k], k);
        Array.Clear(_kept, 0, oldCount);
        int waiting = 0;
        for (int i = 0; i < newCount; i++)
        {
            float r = radii.IsEmpty ? radius : radii[i];
            if (_slotOf.TryGetValue(centres[i], out int slot) && !_kept[slot])
            {
                _kept[slot] = true;
                _radii[slot] = r;
            }
            else
            {
                _waiting[waiting++] = i;
            }
        }
        int next = 0;
        for (int k = 0; k < oldCount && next < waiting; k++)
        {
            if (_kept[k]) continue;
            int i = _waiting[next++];
            _centres[k] = centres[i];
            _radii[k] = radii.IsEmpty ? radius : radii[i];
            _kept[k] = true;
        }
        int count = oldCount;
        while (next < waiting)
        {
            int i = _waiting[next++];
            _centres[count] = centres[i];
            _radii[count] = radii.IsEmpty ? radius : radii[i];
            _kept[count] = true;
            count++;
        }
        // Close the holes left by circles that are gone, taking slots from the end.
        int hole = 0;
        while (true)
        {
            while (count > 0 && !_kept[count - 1]) count--;
            while (hole < count && _kept[hole]) hole++;
            if (hole >= count) break;
            count--;
            _centres[hole] = _centres[count];
            _radii[hole] = _radii[count];
            _kept[hole] = true;
        }
        _count = count;
        _slotOf.Clear();
        _boundStale = true;
        MarkShapeChanged();
    }

    private void Reserve(int count)
    {
        if (_centres.Length >= count) return;
        int size = Math.Max(count, _centres.Length * 2);
        Array.Resize(ref _centres, size);
        Array.Resize(ref _radii, size);
        Array.Resize(ref _kept, size);
        Array.Resize(ref _waiting, size);
    }
}
