using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Weapons;

/// <summary>The projectiles' sounds, synthesised: a beam's bright zap, a missile's hissing launch, a cluster's rippling salvo and a missile's short bang.</summary>
public static class ProjectileSounds
{
    private const float Step = 1f / AudioMixer.SampleRate;

    private static AudioClip? _beam, _missileLaunch, _salvo, _missileBang;

    static ProjectileSounds() => StaticState.Register(StaticScope.Run, typeof(ProjectileSounds), static () =>
    {
        _beam = null;
        _missileLaunch = null;
        _salvo = null;
        _missileBang = null;
    }, nameof(_beam), nameof(_missileLaunch), nameof(_salvo), nameof(_missileBang));

    /// <summary>A beam firing: a buzzing tone that falls fast, with a touch of grit.</summary>
    public static AudioClip Beam => _beam ??= Zap("Beam zap", 0.28, 2400f, 380f, 0.35f, 5u);

    /// <summary>One missile leaving its launcher: a rising hiss with a soft thump.</summary>
    public static AudioClip MissileLaunch => _missileLaunch ??= Launch("Missile launch", 0.5, 0.45f, 1, 0.2f, 13u);

    /// <summary>A cluster's salvo: a ripple of launches one after another.</summary>
    public static AudioClip Salvo => _salvo ??= Launch("Missile salvo", 1.1, 0.5f, 6, 0.11f, 17u);

    /// <summary>A missile striking: a short crack over a low thud.</summary>
    public static AudioClip MissileBang => _missileBang ??= Bang("Missile bang", 0.55, 75f, 8f, -9f, 23u);

    private static AudioClip Zap(string name, double seconds, float fromHz, float toHz, float loudness, uint seed)
    {
        uint state = 0x27D4EB2Fu ^ seed;
        float phase = 0f;
        float length = (float)seconds;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float along = MathF.Min(1f, t / length);
            float hz = fromHz * MathF.Pow(toHz / fromHz, MathF.Sqrt(along));
            phase += MathF.Tau * hz * Step;
            // A square-ish wave buzzes like an arc; the noise grain makes it crackle.
            float tone = MathF.Tanh(3f * MathF.Sin(phase));
            float envelope = MathF.Min(1f, t * 800f) * MathF.Pow(1f - along, 1.5f);
            return loudness * envelope * (0.8f * tone + 0.25f * Noise(ref state));
        });
    }

    private static AudioClip Launch(string name, double seconds, float loudness, int shots, float spacing, uint seed)
    {
        uint state = 0x165667B1u ^ seed;
        float smoothed = 0f;
        float phase = 0f;
        return ClipBuilder.Synthesize(name, seconds, t =>
        {
            float white = Noise(ref state);
            float sum = 0f;
            for (int i = 0; i < shots; i++)
            {
                float local = t - i * spacing;
                if (local < 0f) break;
                // Each launch swells in a hundredth of a second and dies away over a few tenths.
                sum += MathF.Min(1f, local * 100f) * MathF.Exp(-local * 7f);
            }
            smoothed += (white - smoothed) * (0.08f + 0.3f * MathF.Min(1f, t * 3f));
            phase += MathF.Tau * 55f * Step;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 18f);
            return loudness * (1.6f * smoothed * sum + 0.4f * thump);
        });
    }

    private static AudioClip Bang(string name, double seconds, float thumpHz, float decay, float peakDbfs, uint seed)
    {
        uint state = 0x9E3779B1u ^ seed;
        float smoothed = 0f;
        float phase = 0f;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            float white = Noise(ref state);
            float envelope = MathF.Exp(-decay * t) * MathF.Min(1f, t * 900f);
            smoothed += (white - smoothed) * (0.1f + 0.6f * MathF.Exp(-decay * 4f * t));
            phase += MathF.Tau * thumpHz * (1f - 0.4f * MathF.Min(1f, t * decay)) * Step;
            float thump = MathF.Sin(phase) * MathF.Exp(-decay * 1.5f * t);
            return envelope * (2f * smoothed + 0.9f * thump);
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
