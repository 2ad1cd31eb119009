/*
 * Synthesises the sound on the first read of Break and keeps it until the registered reset clears
 * it. The noise starts from a fixed seed, so a rebuilt clip is made from the same noise.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Worlds;

/// <summary>The asteroid's break, synthesised: a sharp crack, then gravel rattling away.</summary>
public static class AsteroidSounds
{
    private static AudioClip? _break;

    static AsteroidSounds() => StaticState.Register(StaticScope.Run, typeof(AsteroidSounds), static () => _break = null, nameof(_break));

    public static AudioClip Break => _break ??= Crack("Asteroid break", 0.9, -9f, 7u);

    private static AudioClip Crack(string name, double seconds, float peakDbfs, uint seed)
    {
        uint state = 0x85EBCA6Bu ^ seed;
        float smoothed = 0f, rattle = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        float phase = 0f;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            // A xorshift generator: a state of zero would stay zero for good, and the state
            // carries over between calls, so each sample depends on the ones before it.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            // The crack: bright noise for a few milliseconds.
            float crack = white * MathF.Exp(-t * 60f) * MathF.Min(1f, t * 2000f);
            // Gravel: noise gated on and off at random, fading out.
            if ((state & 0xFF) < 6) rattle = 1f;
            rattle *= 0.9985f;
            smoothed += (white - smoothed) * 0.25f;
            float gravel = smoothed * rattle * MathF.Exp(-t * 4f);
            // The phase is summed step by step while the pitch falls from 90 to 50 Hz over the
            // first sixth of a second, so the sweep has no jumps.
            phase += MathF.Tau * (90f - 40f * MathF.Min(1f, t * 6f)) * step;
            float thud = MathF.Sin(phase) * MathF.Exp(-t * 12f);
            return 0.8f * crack + 0.55f * gravel + 0.5f * thud;
        });
    }
}
