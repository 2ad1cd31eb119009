using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Weapons;

/// <summary>The explosive weapons' sounds, synthesised: a rushing launch, a thudding strike, a charge's blast, a mine's arming chirp and the energy orb's fading zap.</summary>
public static class WeaponSounds
{
    /// <summary>
    /// How loud a charge, mine or missile cluster going off beside the camera peaks: well under full
    /// scale, so a few at once still fit before the master's limiter steps in.
    /// </summary>
    public const float BlastPeakDbfs = -6f;

    private static AudioClip? _launch, _strike, _explosion, _arm, _orbOut;

    static WeaponSounds() => StaticState.Register(StaticScope.Run, typeof(WeaponSounds), static () =>
    {
        _launch = null;
        _strike = null;
        _explosion = null;
        _arm = null;
        _orbOut = null;
    }, nameof(_launch), nameof(_strike), nameof(_explosion), nameof(_arm), nameof(_orbOut));

    /// <summary>A meteor leaving for its target: noise swelling and falling through a rising filter.</summary>
    public static AudioClip Launch => _launch ??= Whoosh("Meteor launch", 0.9, 0.6f, 11u);

    /// <summary>A meteor striking: a short, heavy thud.</summary>
    public static AudioClip Strike => _strike ??= Blast("Meteor strike", 0.6, 60f, 7f, -8f, 21u);

    /// <summary>A charge or mine going off: a long, rolling blast.</summary>
    public static AudioClip Explosion => _explosion ??= Blast("Explosion", 1.8, 42f, 2.6f, BlastPeakDbfs, 31u);

    /// <summary>A mine laid in open space arming itself: two rising beeps.</summary>
    public static AudioClip Arm => _arm ??= ClipBuilder.Synthesize("Mine arm", 0.32, t =>
    {
        float beep = t < 0.12f ? 880f : t > 0.18f && t < 0.3f ? 1320f : 0f;
        if (beep == 0f) return 0f;
        float local = t < 0.12f ? t : t - 0.18f;
        return 0.3f * MathF.Sin(MathF.Tau * beep * t) * MathF.Min(1f, local * 200f) * MathF.Min(1f, (0.12f - local) * 200f);
    });

    /// <summary>The energy orb burning out: a crackling zap sweeping down.</summary>
    public static AudioClip OrbOut => _orbOut ??= Hum("Energy orb out", 0.7, 1800f, 90f, 0.4f);

    private static AudioClip Whoosh(string name, double seconds, float loudness, uint seed)
    {
        uint state = 0x9E3779B9u ^ seed;
        float smoothed = 0f;
        float length = (float)seconds;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float white = Noise(ref state);
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, t / length));
            // The filter opens as the rock approaches, so the rush brightens before it fades.
            smoothed += (white - smoothed) * (0.03f + 0.2f * t / length);
            return loudness * swell * swell * smoothed * 3f;
        });
    }

    private static AudioClip Blast(string name, double seconds, float thumpHz, float decay, float peakDbfs, uint seed)
    {
        uint state = 0x85EBCA6Bu ^ seed;
        float smoothed = 0f;
        float phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            float white = Noise(ref state);
            float envelope = MathF.Exp(-decay * t) * MathF.Min(1f, t * 600f);
            smoothed += (white - smoothed) * (0.04f + 0.4f * MathF.Exp(-decay * 3f * t));
            phase += MathF.Tau * thumpHz * (1f - 0.5f * MathF.Min(1f, t * decay)) * step;
            float thump = MathF.Sin(phase) * MathF.Exp(-decay * 1.2f * t);
            return envelope * (2.2f * smoothed + 0.8f * thump);
        });
    }

    private static AudioClip Hum(string name, double seconds, float fromHz, float toHz, float loudness)
    {
        uint state = 0xC2B2AE35u;
        float phase = 0f;
        float length = (float)seconds;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float along = MathF.Min(1f, t / length);
            float hz = fromHz * MathF.Pow(toHz / fromHz, along);
            phase += MathF.Tau * hz * step;
            float crackle = Noise(ref state) * (Noise(ref state) > 0.7f ? 0.5f : 0.05f);
            float envelope = MathF.Min(1f, t * 300f) * (1f - along);
            return loudness * envelope * (0.7f * MathF.Sin(phase) + 0.3f * MathF.Sign(MathF.Sin(phase * 0.5f)) * 0.3f + crackle);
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
