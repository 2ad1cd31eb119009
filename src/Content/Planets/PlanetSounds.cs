using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Planets;

/// <summary>
/// The bodies' sounds, synthesised: a rocky crunch for hard contacts and two rolling blasts for
/// shattering, each set to a peak under full scale so a shattering world still leaves the mix room.
/// </summary>
public static class PlanetSounds
{
    private static AudioClip? _impact, _blastSmall, _blastLarge;

    static PlanetSounds() => StaticState.Register(StaticScope.Run, typeof(PlanetSounds), static () =>
    {
        _impact = null;
        _blastSmall = null;
        _blastLarge = null;
    }, nameof(_impact), nameof(_blastSmall), nameof(_blastLarge));

    public static AudioClip Impact => _impact ??= Rumble("Voxel impact", 0.45, 70f, 9f, -10f, 1);

    public static AudioClip BlastSmall => _blastSmall ??= Rumble("Voxel blast small", 2.2, 48f, 2.4f, -8f, 2);

    public static AudioClip BlastLarge => _blastLarge ??= Rumble("Voxel blast large", 4.5, 32f, 1.1f, -7f, 3);

    // A falling thump under filtered noise: the noise is smoothed by a one-pole filter whose opening follows the decay.
    private static AudioClip Rumble(string name, double seconds, float thumpHz, float decay, float peakDbfs, uint seed)
    {
        uint state = 0x9E3779B9u ^ seed;
        float smoothed = 0f;
        float phase = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.SynthesizeAtPeak(name, seconds, peakDbfs, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            float envelope = MathF.Exp(-decay * t) * MathF.Min(1f, t * 400f);
            float opening = 0.02f + 0.25f * MathF.Exp(-decay * 2f * t);
            smoothed += (white - smoothed) * opening;
            phase += MathF.Tau * thumpHz * (1f - 0.4f * MathF.Min(1f, t * decay)) * step;
            float thump = MathF.Sin(phase) * MathF.Exp(-decay * 1.5f * t);
            return envelope * (0.7f * smoothed * 3f + 0.6f * thump);
        });
    }
}
