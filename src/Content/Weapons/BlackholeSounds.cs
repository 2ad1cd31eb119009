using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Weapons;

/// <summary>The black hole's sounds, synthesised: a deep, beating rumble as it opens and a falling groan as it collapses.</summary>
public static class BlackholeSounds
{
    /// <summary>How loud the rumble peaks beside the camera: as loud as a charge's blast and no louder.</summary>
    public const float PeakDbfs = WeaponSounds.BlastPeakDbfs;

    /// <summary>The rumble's two low tones; a couple of hertz apart, they beat slowly like something huge turning.</summary>
    public const float RumbleHz = 38f;
    public const float BeatHz = 2.5f;

    public const double RumbleSeconds = 3.2;
    public const double CollapseSeconds = 1.4;

    private static AudioClip? _rumble, _collapse;

    static BlackholeSounds() => StaticState.Register(StaticScope.Run, typeof(BlackholeSounds), static () =>
    {
        _rumble = null;
        _collapse = null;
    }, nameof(_rumble), nameof(_collapse));

    public static AudioClip Rumble => _rumble ??= MakeRumble();

    public static AudioClip Collapse => _collapse ??= MakeCollapse();

    private static AudioClip MakeRumble()
    {
        uint state = 0x27D4EB2Du;
        float low = 0f, lower = 0f;
        float phaseA = 0f, phaseB = 0f, phaseSub = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = (float)RumbleSeconds;
        return ClipBuilder.SynthesizeAtPeak("Black hole rumble", RumbleSeconds, PeakDbfs, t =>
        {
            // Swells in over half a second, holds, then dies away toward the end.
            float envelope = MathF.Min(1f, t * 2f) * MathF.Min(1f, (length - t) * 1.2f);
            phaseA += MathF.Tau * RumbleHz * step;
            phaseB += MathF.Tau * (RumbleHz + BeatHz) * step;
            phaseSub += MathF.Tau * RumbleHz * 0.5f * step;
            // Noise through two gentle low-passes: a dark roar under the tones, nothing bright.
            low += (Noise(ref state) - low) * 0.01f;
            lower += (low - lower) * 0.02f;
            float tones = 0.5f * MathF.Sin(phaseA) + 0.5f * MathF.Sin(phaseB) + 0.35f * MathF.Sin(phaseSub);
            return envelope * (tones + 6f * lower);
        });
    }

    private static AudioClip MakeCollapse()
    {
        uint state = 0x165667B1u;
        float low = 0f;
        float phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = (float)CollapseSeconds;
        return ClipBuilder.SynthesizeAtPeak("Black hole collapse", CollapseSeconds, PeakDbfs - 3f, t =>
        {
            float along = t / length;
            // The pitch falls from a low groan to below hearing as the vortex closes.
            phase += MathF.Tau * (70f * MathF.Pow(0.3f, along)) * step;
            low += (Noise(ref state) - low) * 0.015f;
            float envelope = MathF.Min(1f, t * 20f) * (1f - along) * (1f - along);
            return envelope * (MathF.Sin(phase) + 3f * low);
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
