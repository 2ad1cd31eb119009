using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The two sounds of a scene change: a rising rush of air as the shards close over the screen, and a
/// falling glassy shimmer as they fall away from the new scene.
/// </summary>
public static class TransitionSounds
{
    private static AudioClip? _closing;
    private static AudioClip? _opening;

    static TransitionSounds() => StaticState.Register(StaticScope.Run, typeof(TransitionSounds), static () =>
    {
        _closing = null;
        _opening = null;
    }, nameof(_closing), nameof(_opening));

    /// <summary>Played as the cover starts to close; it ends before the scene goes.</summary>
    public static AudioClip Closing => _closing ??= MakeClosing();

    /// <summary>Played once the new scene is in place.</summary>
    public static AudioClip Opening => _opening ??= MakeOpening();

    private static AudioClip MakeClosing()
    {
        const double seconds = 0.9;
        uint state = 0x9E3779B9u;
        float low = 0f, band = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.Synthesize("Scene closing", seconds, t =>
        {
            float noise = Noise(ref state);
            // A state-variable filter whose centre sweeps up from 300 Hz to 3 kHz: air rushing in.
            float progress = (float)(t / seconds);
            float hz = 300f * MathF.Pow(10f, progress);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz * step, 0.24f));
            low += f * band;
            float high = noise - low - 0.6f * band;
            band += f * high;
            float swell = progress * progress * (1f - SmoothEnd(progress, 0.85f));
            return 0.45f * swell * band;
        });
    }

    private static AudioClip MakeOpening()
    {
        const double seconds = 1.1;
        double[] partials = { 1318.5, 1975.5, 2637.0, 3520.0 };
        double[] phases = new double[partials.Length];
        const double step = 1.0 / AudioMixer.SampleRate;
        return ClipBuilder.Synthesize("Scene opening", seconds, t =>
        {
            float sum = 0f;
            for (int i = 0; i < partials.Length; i++)
            {
                // Each partial droops a little as it rings, like glass settling.
                double hz = partials[i] * (1.0 - 0.04 * t);
                phases[i] += 2 * Math.PI * hz * step;
                float decay = MathF.Exp(-t * (2.5f + 1.5f * i));
                sum += (float)Math.Sin(phases[i]) * decay / (1f + i);
            }
            float attack = MathF.Min(1f, t * 400f);
            float tail = 1f - SmoothEnd((float)(t / seconds), 0.8f);
            return 0.22f * attack * tail * sum;
        });
    }

    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    // 0 until `from`, easing to 1 at the end, so no clip stops on a click.
    private static float SmoothEnd(float x, float from)
    {
        if (x <= from) return 0f;
        float u = Math.Clamp((x - from) / (1f - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
