using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Audio;

/// <summary>The UI click: a short bright tick over a breath of noise, soft enough to hear on every press.</summary>
public static class UIClickSound
{
    private static AudioClip? _click;

    static UIClickSound() => StaticState.Register(StaticScope.Run, typeof(UIClickSound), static () => _click = null, nameof(_click));

    public static AudioClip Click => _click ??= Make();

    private static AudioClip Make()
    {
        uint state = 0x2545F491u;
        double phase = 0;
        const double step = 1.0 / AudioMixer.SampleRate;
        return ClipBuilder.Synthesize("UI click", 0.045, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = (state >> 8) * (2f / 16777216f) - 1f;
            // The tick falls from 2.4 kHz to 1.6 kHz as it dies, which reads as a press rather than a beep.
            double hz = 1600 + 800 * Math.Exp(-t * 120);
            phase += 2 * Math.PI * hz * step;
            float attack = MathF.Min(1f, t * 2000f);
            float tick = (float)Math.Sin(phase) * MathF.Exp(-t * 110f);
            float breath = noise * MathF.Exp(-t * 300f);
            return 0.35f * attack * (0.8f * tick + 0.25f * breath);
        });
    }
}
