using System.Numerics;
using System.Runtime.InteropServices;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// The master's peak limiter, with no delay: a gain that falls within about a millisecond once the
/// mix rises past <see cref="Threshold"/>, holds through a low rumble's slowest swing and eases
/// back over about a fifth of a second, then a soft knee that bends whatever the gain has not yet
/// caught towards <see cref="Ceiling"/> without ever reaching it. A mix that stays at or under the
/// threshold passes sample for sample untouched.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>Where limiting starts: -2 dBFS.</summary>
    public const float ThresholdDbfs = -2f;

    /// <summary>No sample leaves louder than this: -0.3 dBFS.</summary>
    public const float CeilingDbfs = -0.3f;

    public const double AttackSeconds = 0.001;

    /// <summary>Held this long after the loudest moment, so a 40 Hz thump is not limited cycle by cycle (which would distort it).</summary>
    public const double HoldSeconds = 0.025;

    /// <summary>Time for the gain to win back about two thirds of what it gave up.</summary>
    public const double ReleaseSeconds = 0.2;

    public static readonly float Threshold = MathF.Pow(10f, ThresholdDbfs / 20f);

    public static readonly float Ceiling = MathF.Pow(10f, CeilingDbfs / 20f);

    private const int Channels = AudioRingBuffer.Channels;

    private static readonly float AttackStep = Step(AttackSeconds);
    private static readonly float ReleaseStep = Step(ReleaseSeconds);
    private static readonly int HoldFrames = (int)(HoldSeconds * AudioMixer.SampleRate);

    private float _held = 1f;
    private int _holdLeft;
    private float _deepest = 1f;

    /// <summary>The gain on the last frame out (1 when the limiter rests).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The lowest gain since start or <see cref="ResetMeters"/>, in dB (0 when the limiter never acted).</summary>
    public double DeepestReductionDb => Decibels.ToDbfs(_deepest);

    public void ResetMeters() => _deepest = Gain;

    /// <summary>Limits <paramref name="source"/> (interleaved stereo) into <paramref name="destination"/>, which may be the same span.</summary>
    public void Process(ReadOnlySpan<float> source, Span<float> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        if (Gain == 1f && _held == 1f && LargestMagnitude(source) <= Threshold)
        {
            source.CopyTo(destination);
            return;
        }
        int frames = source.Length / Channels;
        for (int f = 0; f < frames; f++)
        {
            int at = f * Channels;
            float left = source[at], right = source[at + 1];
            float loudest = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            float wanted = loudest > Threshold ? Threshold / loudest : 1f;
            if (wanted <= _held)
            {
                _held = wanted;
                _holdLeft = HoldFrames;
            }
            else if (_holdLeft > 0) _holdLeft--;
            else
            {
                _held += (wanted - _held) * ReleaseStep;
                // Float steps this small stop moving short of 1; the last 0.01 dB is not heard.
                if (1f - _held < 1e-3f) _held = 1f;
            }
            float gain = Gain;
            gain = _held < gain ? gain + (_held - gain) * AttackStep : _held;
            Gain = gain;
            if (gain < _deepest) _deepest = gain;
            destination[at] = Knee(left * gain);
            destination[at + 1] = Knee(right * gain);
        }
    }

    /// <summary>
    /// Unchanged up to the threshold; above it a tanh curve that leaves with the same slope and
    /// flattens towards the ceiling, so what the gain has not caught bends rather than clips.
    /// </summary>
    public static float Knee(float sample)
    {
        float magnitude = MathF.Abs(sample);
        if (!(magnitude > Threshold)) return sample;
        float room = Ceiling - Threshold;
        float bent = Threshold + room * MathF.Tanh((magnitude - Threshold) / room);
        // Float rounding of tanh near 1 must not land a hair over the ceiling.
        return MathF.CopySign(MathF.Min(bent, Ceiling), sample);
    }

    /// <summary>The largest |sample| of <paramref name="samples"/>; NaN samples do not count.</summary>
    public static float LargestMagnitude(ReadOnlySpan<float> samples)
    {
        int k = 0;
        float largest = 0f;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            ReadOnlySpan<Vector<float>> vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            Vector<float> most = Vector<float>.Zero;
            for (int v = 0; v < vectors.Length; v++) most = Vector.Max(most, Vector.Abs(vectors[v]));
            for (int i = 0; i < Vector<float>.Count; i++) largest = MathF.Max(largest, most[i]);
            k = vectors.Length * Vector<float>.Count;
        }
        for (; k < samples.Length; k++)
        {
            float magnitude = MathF.Abs(samples[k]);
            if (magnitude > largest) largest = magnitude;
        }
        return largest;
    }

    private static float Step(double seconds) => (float)(1.0 - Math.Exp(-1.0 / (seconds * AudioMixer.SampleRate)));
}
