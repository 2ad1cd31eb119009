using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Fleets;

/// <summary>The fleets' sounds, synthesised: a ship warping in, one warping out, and a gate blowing apart.</summary>
public static class FleetSounds
{
    private static AudioClip? _warpIn, _warpOut, _gateExplosion;

    static FleetSounds() => StaticState.Register(StaticScope.Run, typeof(FleetSounds), static () =>
    {
        _warpIn = null;
        _warpOut = null;
        _gateExplosion = null;
    }, nameof(_warpIn), nameof(_warpOut), nameof(_gateExplosion));

    /// <summary>A ship coming out of a portal: a shimmer sweeping up into a soft thump.</summary>
    public static AudioClip WarpIn => _warpIn ??= Warp("Warp in", 1.1, 180f, 1400f, 0x51ED27u);

    /// <summary>A ship leaving through a portal: the shimmer sweeping down and swallowed.</summary>
    public static AudioClip WarpOut => _warpOut ??= Warp("Warp out", 0.9, 1200f, 120f, 0x7F4A7Cu);

    /// <summary>A gate breaking apart: a deep blast under the ring of its torn frame.</summary>
    public static AudioClip GateExplosion => _gateExplosion ??= Explosion("Gate explosion", 2.6, -6f, 0x2545F4u);

    private static AudioClip Warp(string name, double seconds, float fromHz, float toHz, uint seed)
    {
        uint state = seed;
        float phase = 0f, shimmer = 0f, smoothed = 0f;
        float length = (float)seconds;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float along = MathF.Min(1f, t / length);
            // The pitch glides along a curve, so the sweep starts slowly and rushes at the end.
            float hz = fromHz * MathF.Pow(toHz / fromHz, along * along);
            phase += MathF.Tau * hz * step;
            shimmer += MathF.Tau * hz * 1.503f * step;
            smoothed += (Noise(ref state) - smoothed) * (0.05f + 0.3f * along);
            float envelope = MathF.Sin(MathF.PI * along) * MathF.Min(1f, t * 200f);
            float tremolo = 0.7f + 0.3f * MathF.Sin(MathF.Tau * 18f * t);
            return 0.35f * envelope * (0.6f * MathF.Sin(phase) * tremolo + 0.25f * MathF.Sin(shimmer) + 0.8f * smoothed);
        });
    }

    private static AudioClip Explosion(string name, double seconds, float peakDbfs, uint seed)
    {
        uint state = seed;
        float smoothed = 0f, thumpPhase = 0f, ringA = 0f, ringB = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            float white = Noise(ref state);
            float attack = MathF.Min(1f, t * 500f);
            smoothed += (white - smoothed) * (0.03f + 0.5f * MathF.Exp(-6f * t));
            thumpPhase += MathF.Tau * (38f + 40f * MathF.Exp(-5f * t)) * step;
            ringA += MathF.Tau * 311f * step;
            ringB += MathF.Tau * 467.3f * step;
            float rumble = 2.4f * smoothed * MathF.Exp(-1.6f * t);
            float thump = MathF.Sin(thumpPhase) * MathF.Exp(-2.2f * t);
            // The frame rings on after the blast, two detuned tones beating against each other.
            float ring = (MathF.Sin(ringA) + 0.7f * MathF.Sin(ringB)) * 0.12f * MathF.Exp(-1.1f * t) * MathF.Min(1f, t * 20f);
            return attack * (rumble + thump + ring);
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
