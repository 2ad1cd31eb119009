namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Colour and opacity along 0..1, each linearly interpolated between its own keys; before the first
/// key and after the last the nearest key holds. No colour keys reads white, no alpha keys reads opaque.
/// </summary>
public sealed class Gradient
{
    private GradientColourKey[] _colourKeys = Array.Empty<GradientColourKey>();
    private GradientAlphaKey[] _alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient()
    {
    }

    public Gradient(GradientColourKey[] colourKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colourKeys, alphaKeys);

    /// <summary>From one colour to another, alpha included.</summary>
    public Gradient(Colour start, Colour end) =>
        SetKeys(new[] { new GradientColourKey(start, 0f), new GradientColourKey(end, 1f) },
            new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });

    /// <summary>The same colour everywhere.</summary>
    public static Gradient Constant(Colour colour) => new(colour, colour);

    /// <summary>Sorted by time; a copy of what was set.</summary>
    public IReadOnlyList<GradientColourKey> ColourKeys => _colourKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Increments on every change, so drawers that cache colours know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces both key sets; times are clamped to 0..1 and keys sorted.</summary>
    public void SetKeys(GradientColourKey[] colourKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colourKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var colours = new GradientColourKey[colourKeys.Length];
        for (int i = 0; i < colours.Length; i++) colours[i] = colourKeys[i] with { Time = Clamp01(colourKeys[i].Time) };
        var alphas = new GradientAlphaKey[alphaKeys.Length];
        for (int i = 0; i < alphas.Length; i++) alphas[i] = alphaKeys[i] with { Time = Clamp01(alphaKeys[i].Time) };
        // A stable sort keeps two keys at the same time in the order given: a hard edge.
        GradientColourKey[] sortedColours = colours.OrderBy(k => k.Time).ToArray();
        GradientAlphaKey[] sortedAlphas = alphas.OrderBy(k => k.Time).ToArray();
        _colourKeys = sortedColours;
        _alphaKeys = sortedAlphas;
        Version++;
    }

    /// <summary>The colour with its opacity at <paramref name="t"/> (clamped to 0..1).</summary>
    public Colour Evaluate(float t)
    {
        t = Clamp01(t);
        Colour c = EvaluateColour(t);
        c.A = EvaluateAlpha(t);
        return c;
    }

    private Colour EvaluateColour(float t)
    {
        GradientColourKey[] keys = _colourKeys;
        if (keys.Length == 0) return Colour.White;
        if (t <= keys[0].Time) return keys[0].Colour;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            GradientColourKey a = keys[i - 1], b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Colour : Colour.Lerp(a.Colour, b.Colour, (t - a.Time) / span);
        }
        return keys[^1].Colour;
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            GradientAlphaKey a = keys[i - 1], b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * ((t - a.Time) / span);
        }
        return keys[^1].Alpha;
    }

    private static float Clamp01(float t) => float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
}
