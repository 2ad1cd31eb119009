/*
 * Mixes by adding scaled source samples to what the destination already holds. Both methods take
 * whole vectors first, through spans reinterpreted in place, then finish from index k in a scalar
 * loop, which does everything when vectors can't be used. The destination's length sets the work,
 * so the source must be at least as long.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Shatterfield.Engine.Audio;

/// <summary>The mixer's inner loops over interleaved stereo samples, a vector's width at a time.</summary>
internal static class SampleMath
{
    /// <summary>destination[k] += scale × source[k].</summary>
    public static void AddScaled(Span<float> destination, ReadOnlySpan<float> source, float scale)
    {
        int k = 0;
        if (Vector.IsHardwareAccelerated && destination.Length >= Vector<float>.Count)
        {
            Span<Vector<float>> to = MemoryMarshal.Cast<float, Vector<float>>(destination);
            ReadOnlySpan<Vector<float>> from = MemoryMarshal.Cast<float, Vector<float>>(source[..destination.Length]);
            var gain = new Vector<float>(scale);
            for (int v = 0; v < to.Length; v++) to[v] += from[v] * gain;
            // With 8 floats per vector and 19 samples, two vectors cover 0 to 15, leaving 16 to 18
            // for the scalar loop.
            k = to.Length * Vector<float>.Count;
        }
        for (; k < destination.Length; k++) destination[k] += scale * source[k];
    }

    /// <summary>Interleaved stereo: left samples times <paramref name="left"/>, right ones times <paramref name="right"/>, added in.</summary>
    public static void AddStereo(Span<float> destination, ReadOnlySpan<float> source, float left, float right)
    {
        int k = 0;
        // An even width makes each vector start on a left sample, so one gain pattern fits them
        // all.
        if (Vector.IsHardwareAccelerated && destination.Length >= Vector<float>.Count && Vector<float>.Count % 2 == 0)
        {
            Span<float> pattern = stackalloc float[Vector<float>.Count];
            for (int i = 0; i < pattern.Length; i++) pattern[i] = (i & 1) == 0 ? left : right;
            var gains = new Vector<float>(pattern);
            Span<Vector<float>> to = MemoryMarshal.Cast<float, Vector<float>>(destination);
            ReadOnlySpan<Vector<float>> from = MemoryMarshal.Cast<float, Vector<float>>(source[..destination.Length]);
            for (int v = 0; v < to.Length; v++) to[v] += from[v] * gains;
            k = to.Length * Vector<float>.Count;
        }
        // k is even here, so pairs stay aligned; an odd last sample is left unchanged.
        for (; k + 1 < destination.Length; k += 2)
        {
            destination[k] += source[k] * left;
            destination[k + 1] += source[k + 1] * right;
        }
    }
}
