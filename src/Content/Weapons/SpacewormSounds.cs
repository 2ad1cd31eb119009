using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The space worm's sounds, synthesised: a rising growl as it is placed, the gnawing loop of its jaws on
/// rock, and the crunch of a piece (or, bigger, the head) breaking up. None peaks above -6 dBFS.
/// </summary>
public static class SpacewormSounds
{
    /// <summary>The loudest of them, as loud as a charge's blast and no louder.</summary>
    public const float PeakDbfs = WeaponSounds.BlastPeakDbfs;

    /// <summary>Length of the gnawing loop, and the jaws' chomps in it (two to the loop, as the jaws chew).</summary>
    public const double BiteSeconds = 0.4;
    public const int ChompsPerLoop = 2;

    public const double GrowlSeconds = 1.3;
    public const double CrunchSeconds = 0.6;
    public const double HeadCrunchSeconds = 1.2;

    private static AudioClip? _growl, _bite, _crunch, _headCrunch;

    static SpacewormSounds() => StaticState.Register(StaticScope.Run, typeof(SpacewormSounds), static () =>
    {
        _growl = null;
        _bite = null;
        _crunch = null;
        _headCrunch = null;
    }, nameof(_growl), nameof(_bite), nameof(_crunch), nameof(_headCrunch));

    public static AudioClip Growl => _growl ??= MakeGrowl();

    /// <summary>Loops without a seam: every chomp dies away before the loop comes round.</summary>
    public static AudioClip Bite => _bite ??= MakeBite();

    public static AudioClip Crunch => _crunch ??= MakeCrunch("Space worm crunch", CrunchSeconds, 90f, PeakDbfs - 3f, 0x2545F491u);

    public static AudioClip HeadCrunch => _headCrunch ??= MakeCrunch("Space worm head crunch", HeadCrunchSeconds, 55f, PeakDbfs, 0x6C8E9CF5u);

    private static AudioClip MakeGrowl()
    {
        uint state = 0x9E3779B9u;
        float low = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = (float)GrowlSeconds;
        return ClipBuilder.SynthesizeAtPeak("Space worm growl", GrowlSeconds, PeakDbfs - 2f, t =>
        {
            float along = t / length;
            // A throaty tone rising as the worm surfaces, roughened by a fast flutter.
            float pitch = 48f + 40f * along;
            phase += MathF.Tau * pitch * step;
            float flutter = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 23f * t);
            low += (Noise(ref state) - low) * 0.05f;
            float tone = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase + 0.7f) + 0.25f * MathF.Sin(3f * phase);
            float envelope = MathF.Min(1f, t * 6f) * (1f - along) * (1f - along * 0.3f);
            return envelope * (tone * flutter + 4f * low);
        });
    }

    private static AudioClip MakeBite()
    {
        uint state = 0x1B873593u;
        float bright = 0f, dark = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float chomp = (float)(BiteSeconds / ChompsPerLoop);
        return ClipBuilder.SynthesizeAtPeak("Space worm bite", BiteSeconds, PeakDbfs - 4f, t =>
        {
            float inChomp = t % chomp;
            // Each chomp: a sharp crack of grit, then a low grinding thud, both gone well before the next.
            float crack = MathF.Exp(-inChomp * 90f);
            float grind = MathF.Exp(-inChomp * 22f) * MathF.Min(1f, inChomp * 200f);
            float n = Noise(ref state);
            bright += (n - bright) * 0.5f;
            dark += (n - dark) * 0.04f;
            phase += MathF.Tau * (70f - 30f * inChomp / chomp) * step;
            return crack * (n - bright) * 2.5f + grind * (6f * dark + 0.6f * MathF.Sin(phase));
        });
    }

    private static AudioClip MakeCrunch(string name, double seconds, float thudHz, float peakDbfs, uint seed)
    {
        uint state = seed;
        float low = 0f, phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        float length = (float)seconds;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            float along = t / length;
            float n = Noise(ref state);
            low += (n - low) * 0.08f;
            phase += MathF.Tau * thudHz * (1f - 0.5f * along) * step;
            // The shell cracks at once; splinters crackle on as it falls apart.
            float crack = MathF.Exp(-t * 40f) * n;
            float crackle = (Noise(ref state) > 0.96f ? 1f : 0f) * (1f - along) * Noise(ref state);
            float thud = MathF.Exp(-t * 9f) * MathF.Sin(phase);
            return crack + 0.8f * crackle + 1.5f * thud + 2f * low * (1f - along) * (1f - along);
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
