namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A value over time, linearly interpolated between keys; before the first key and after the last
/// the nearest key holds. A curve without keys reads 1, so an unset multiplier changes nothing.
/// </summary>
public sealed class Curve
{
    private CurveKey[] _keys = Array.Empty<CurveKey>();

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys) => SetKeys(keys);

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    public int Version { get; private set; }

    /// <summary>Replaces the keys; non-finite keys are dropped, the rest sorted by time.</summary>
    public void SetKeys(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).OrderBy(k => k.Time).ToArray();
        Version++;
    }

    /// <summary>Adds a key, keeping the keys sorted.</summary>
    public void AddKey(float time, float value)
    {
        var keys = new CurveKey[_keys.Length + 1];
        _keys.CopyTo(keys, 0);
        keys[^1] = new CurveKey(time, value);
        SetKeys(keys);
    }

    public float Evaluate(float t)
    {
        CurveKey[] keys = _keys;
        if (keys.Length == 0) return 1f;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            CurveKey a = keys[i - 1], b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return keys[^1].Value;
    }
}
