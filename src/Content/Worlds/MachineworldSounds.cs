using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Worlds;

/// <summary>The machine world's sounds, synthesised: the shield snapping back and the generator exploding.</summary>
public static class MachineworldSounds
{
    private static AudioClip? _shieldUp, _generatorExplosion;

    static MachineworldSounds() => StaticState.Register(StaticScope.Run, typeof(MachineworldSounds), static () =>
        _shieldUp = _generatorExplosion = null, nameof(_shieldUp), nameof(_generatorExplosion));

    /// <summary>The ring closing: a rising electric whine over a low hum that settles.</summary>
    public static AudioClip ShieldUp => _shieldUp ??= ShieldWhine();

    /// <summary>The generator bursting: a crack, a falling zap and a long metallic rumble.</summary>
    public static AudioClip GeneratorExplosion => _generatorExplosion ??= Burst();

    private static AudioClip ShieldWhine()
    {
        float whine = 0f, hum = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        const float length = 1.4f;
        return ClipBuilder.SynthesizeAtPeak("Machineworld shield up", length, -9f, t =>
        {
            float along = t / length;
            whine += MathF.Tau * (220f + 900f * MathF.Sqrt(along)) * step;
            hum += MathF.Tau * 55f * step;
            float envelope = MathF.Min(1f, t * 40f) * (1f - along) * (1f - along);
            // A square-ish edge on the whine gives it the buzz of a field, not the purity of a tone.
            float buzz = MathF.Tanh(3f * MathF.Sin(whine));
            return envelope * (0.35f * buzz + 0.6f * MathF.Sin(hum) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 7f * t)));
        });
    }

    private static AudioClip Burst()
    {
        uint state = 0x6D2B79F5u;
        float smoothed = 0f, zap = 0f, ring = 0f;
        const float step = 1f / AudioMixer.SampleRate;
        return ClipBuilder.SynthesizeAtPeak("Generator explosion", 2.4, -5f, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            smoothed += (white - smoothed) * (0.04f + 0.6f * MathF.Exp(-8f * t));
            zap += MathF.Tau * (1800f * MathF.Exp(-4f * t) + 60f) * step;
            ring += MathF.Tau * 523.3f * step;
            float attack = MathF.Min(1f, t * 600f);
            return attack * (1.8f * smoothed * MathF.Exp(-1.4f * t) + 0.5f * MathF.Sin(zap) * MathF.Exp(-3f * t)
                + 0.15f * MathF.Sin(ring) * MathF.Sin(ring * 1.007f) * MathF.Exp(-0.9f * t));
        });
    }
}
