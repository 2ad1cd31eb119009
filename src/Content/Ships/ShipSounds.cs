using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Ships;

/// <summary>
/// The AI ships' sounds, synthesised: a bright falling zap for a shot, a metallic knock for a hull hit, a
/// glassy shimmer for a shield hit, a crackling blast for a destroyed ship and a rising sweep for a warp-in.
/// </summary>
public static class ShipSounds
{
    private static AudioClip? _shot, _hit, _shieldHit, _destroyed, _warpIn;

    static ShipSounds() => StaticState.Register(StaticScope.Run, typeof(ShipSounds), static () =>
    {
        _shot = null;
        _hit = null;
        _shieldHit = null;
        _destroyed = null;
        _warpIn = null;
    }, nameof(_shot), nameof(_hit), nameof(_shieldHit), nameof(_destroyed), nameof(_warpIn));

    public static AudioClip Shot => _shot ??= ClipBuilder.Synthesize("Ship shot", 0.18, Sweep(2400f, 420f, 0.18f, 0.22f));

    public static AudioClip Hit => _hit ??= Knock("Ship hit", 0.35, 0x27D4EB2Fu);

    public static AudioClip ShieldHit => _shieldHit ??= Shimmer("Shield hit", 0.45);

    public static AudioClip Destroyed => _destroyed ??= Blast("Ship destroyed", 1.4, -8f, 0x165667B1u);

    public static AudioClip WarpIn => _warpIn ??= ClipBuilder.Synthesize("Ship warp in", 0.8, Sweep(120f, 1600f, 0.8f, 0.25f));

    /// <summary>A tone gliding exponentially from one pitch to another with a short attack and a fading tail.</summary>
    private static Func<float, float> Sweep(float fromHz, float toHz, float seconds, float loudness)
    {
        float phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return t =>
        {
            float along = MathF.Min(1f, t / seconds);
            phase += MathF.Tau * fromHz * MathF.Pow(toHz / fromHz, along) * step;
            float envelope = MathF.Min(1f, t * 400f) * (1f - along) * (1f - along);
            // A little of the octave below thickens the zap without muddying it.
            return loudness * envelope * (0.8f * MathF.Sin(phase) + 0.2f * MathF.Sin(phase * 0.5f));
        };
    }

    private static AudioClip Knock(string name, double seconds, uint seed)
    {
        uint state = seed;
        const float step = 1f / AudioMixer.SampleRate;
        float a = 0f, b = 0f;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            a += MathF.Tau * 310f * step;
            b += MathF.Tau * 847f * step;
            float ring = MathF.Sin(a) * MathF.Exp(-14f * t) + 0.5f * MathF.Sin(b) * MathF.Exp(-22f * t);
            float click = Noise(ref state) * MathF.Exp(-120f * t);
            return 0.35f * (ring + click) * MathF.Min(1f, t * 2000f);
        });
    }

    private static AudioClip Shimmer(string name, double seconds)
    {
        const float step = 1f / AudioMixer.SampleRate;
        float p1 = 0f, p2 = 0f, p3 = 0f;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float wobble = 1f + 0.02f * MathF.Sin(MathF.Tau * 9f * t);
            p1 += MathF.Tau * 1320f * wobble * step;
            p2 += MathF.Tau * 1980f * wobble * step;
            p3 += MathF.Tau * 2640f * step;
            float envelope = MathF.Min(1f, t * 300f) * MathF.Exp(-7f * t);
            return 0.18f * envelope * (MathF.Sin(p1) + 0.6f * MathF.Sin(p2) + 0.3f * MathF.Sin(p3));
        });
    }

    private static AudioClip Blast(string name, double seconds, float peakDbfs, uint seed)
    {
        uint state = seed;
        float smoothed = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            float white = Noise(ref state);
            smoothed += (white - smoothed) * (0.05f + 0.35f * MathF.Exp(-6f * t));
            phase += MathF.Tau * 55f * (1f - 0.4f * MathF.Min(1f, t)) * step;
            // Sparse crackles on the tail: the wreck still coming apart.
            float crackle = Noise(ref state) > 0.985f ? Noise(ref state) * MathF.Exp(-2f * t) : 0f;
            float envelope = MathF.Min(1f, t * 500f) * MathF.Exp(-3f * t);
            return envelope * (2f * smoothed + 0.7f * MathF.Sin(phase)) + 0.6f * crackle;
        });
    }

    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
