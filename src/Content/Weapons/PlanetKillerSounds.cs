using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The planet killer's sounds, synthesised: the warp as it arrives and leaves, the charge-up and roaring
/// beam that last its shooting, and the blast of its destruction. None peaks above -6 dBFS.
/// </summary>
public static class PlanetKillerSounds
{
    /// <summary>As loud as a charge's blast beside the camera, and no louder.</summary>
    public const float PeakDbfs = WeaponSounds.BlastPeakDbfs;

    /// <summary>Where the clips are written: a hair under <see cref="PeakDbfs"/>, since the pan and the effects' low-pass add a little in the mix.</summary>
    public const float WrittenPeakDbfs = PeakDbfs - 0.5f;

    public const double WarpSeconds = 1.3;

    /// <summary>The charge-up (the blades spinning up before the beam takes hold), then the beam, to the end of the shooting.</summary>
    public const double ChargeSeconds = 2.5;
    public const double SequenceSeconds = 12.0;

    public const double DestroyedSeconds = 2.6;

    /// <summary>
    /// The beam is written this much lower still: its low buzz gains about a decibel and a half in the mix,
    /// and it should still come out under -6 dBFS.
    /// </summary>
    public const float BeamHeadroomDb = 1.5f;

    private static AudioClip? _warp, _sequence, _destroyed;

    static PlanetKillerSounds() => StaticState.Register(StaticScope.Run, typeof(PlanetKillerSounds), static () =>
    {
        _warp = null;
        _sequence = null;
        _destroyed = null;
    }, nameof(_warp), nameof(_sequence), nameof(_destroyed));

    public static AudioClip Warp => _warp ??= MakeWarp();

    public static AudioClip Sequence => _sequence ??= MakeSequence();

    public static AudioClip Destroyed => _destroyed ??= MakeDestroyed();

    // A falling, filtered whoosh over a tone that bends down: space folding shut behind the ship.
    private static AudioClip MakeWarp()
    {
        uint state = 0x9E3779B9u;
        float band = 0f, low = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = (float)WarpSeconds;
        return ClipBuilder.SynthesizeAtPeak("Planet killer warp", WarpSeconds, WrittenPeakDbfs, t =>
        {
            float along = t / length;
            float envelope = MathF.Min(1f, t * 14f) * MathF.Pow(1f - along, 1.6f);
            // The filter closes as the whoosh passes, so it darkens from a hiss to a rush.
            float opening = 0.25f * MathF.Pow(0.08f, along);
            low += (Noise(ref state) - low) * opening;
            band += (low - band) * 0.5f;
            phase += MathF.Tau * (420f * MathF.Pow(0.12f, along)) * step;
            return envelope * (2.2f * (low - band) + 0.6f * low + 0.35f * MathF.Sin(phase));
        });
    }

    // The blades' whine climbs through the charge-up; then the beam: a low roar, a buzzing tone whose
    // pitch wavers, and crackle, swelling in and held to the end.
    private static AudioClip MakeSequence()
    {
        uint state = 0x85EBCA6Bu;
        float low = 0f, crackle = 0f;
        float whine = 0f, buzz = 0f, sub = 0f, wobble = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float charge = (float)ChargeSeconds;
        const float length = (float)SequenceSeconds;
        return ClipBuilder.SynthesizeAtPeak("Planet killer beam", SequenceSeconds, WrittenPeakDbfs - BeamHeadroomDb, t =>
        {
            float rise = MathF.Min(t / charge, 1f);
            whine += MathF.Tau * (180f + 900f * rise * rise) * step;
            float whineLevel = 0.35f * MathF.Min(1f, t * 3f) * (t < charge ? 1f : MathF.Max(0f, 1f - (t - charge) * 1.5f));

            float beam = Math.Clamp((t - charge) * 4f, 0f, 1f) * MathF.Min(1f, (length - t) * 2f);
            wobble += MathF.Tau * 5.5f * step;
            buzz += MathF.Tau * (96f + 4f * MathF.Sin(wobble)) * step;
            sub += MathF.Tau * 48f * step;
            float noise = Noise(ref state);
            low += (noise - low) * 0.04f;
            crackle = (noise > 0.985f || noise < -0.985f) ? noise : crackle * 0.96f;
            float square = MathF.Sin(buzz) + 0.33f * MathF.Sin(3f * buzz) + 0.2f * MathF.Sin(5f * buzz);
            float roar = 0.45f * square + 0.6f * MathF.Sin(sub) + 2.5f * low + 0.25f * crackle;
            return whineLevel * MathF.Sin(whine) + beam * roar;
        });
    }

    // A heavy blast that rolls on: a thump, then a long low rumble with debris in it.
    private static AudioClip MakeDestroyed()
    {
        uint state = 0xC2B2AE35u;
        float low = 0f, lower = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = (float)DestroyedSeconds;
        return ClipBuilder.SynthesizeAtPeak("Planet killer destroyed", DestroyedSeconds, WrittenPeakDbfs, t =>
        {
            float along = t / length;
            low += (Noise(ref state) - low) * 0.06f;
            lower += (low - lower) * 0.05f;
            phase += MathF.Tau * (55f * MathF.Pow(0.4f, along)) * step;
            float thump = MathF.Exp(-t * 9f) * MathF.Sin(phase * 1.5f);
            float envelope = MathF.Min(1f, t * 40f) * MathF.Pow(1f - along, 2f);
            return envelope * (1.5f * thump + 4f * lower + 0.8f * low + 0.3f * MathF.Sin(phase));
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
