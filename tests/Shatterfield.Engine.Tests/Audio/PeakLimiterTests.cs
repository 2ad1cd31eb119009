/*
 * Builds stereo test signals and compares what goes into the limiter with what comes out. AddBlast
 * and Tone make the raw material, Signal picks a named mix of them, and Limit runs it through one
 * new limiter in chunks, so the gain carries over from chunk to chunk. The knee tests call the
 * static curve directly, without any gain state.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>A blast like the game's: a rumble and noise falling away over a second, peaking near <paramref name="peak"/>.</summary>
    private static void AddBlast(float[] stereo, double start, float peak, uint seed)
    {
        // A xorshift generator stays at zero once it is there, so the seed is mixed into a
        // constant that keeps the small seeds used here away from zero. The same seed gives the
        // same noise on each run.
        uint state = 0x9E3779B9u ^ seed;
        int from = (int)(start * Rate);
        for (int f = 0; f < Rate && from + f < stereo.Length / 2; f++)
        {
            float t = f / (float)Rate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The top 24 bits fit a float exactly and are scaled to run from -1 up to just under
            // 1.
            float noise = (state >> 8) * (2f / 16777216f) - 1f;
            float thump = MathF.Sin(MathF.Tau * 42f * t);
            // The level rises over 1/600 s, 80 frames at 48 kHz, to avoid a click, and decays to
            // about 5% after a second. The weights 0.6 and 0.4 add up to 1, so a single blast
            // stays within peak.
            float sample = peak * MathF.Exp(-3f * t) * MathF.Min(1f, t * 600f) * (0.6f * noise + 0.4f * thump);
            // Adding rather than assigning lets overlapping blasts pile up.
            stereo[2 * (from + f)] += sample;
            stereo[2 * (from + f) + 1] += 0.8f * sample;
        }
    }

    private static float[] Tone(double seconds, float amplitude, float hz)
    {
        var stereo = new float[(int)(seconds * Rate) * 2];
        for (int f = 0; f < stereo.Length / 2; f++)
            stereo[2 * f] = stereo[2 * f + 1] = amplitude * MathF.Sin(MathF.Tau * hz * f / Rate);
        return stereo;
    }

    private static float[] Signal(string name)
    {
        var stereo = new float[3 * Rate * 2];
        switch (name)
        {
            case "silence":
                break;
            case "a tone just under the threshold":
                // 0.75 is about -2.5 dBFS, which is why the test expects a peak between -2.6 and
                // -2.4.
                return Tone(3, 0.75f, 440f);
            case "one blast at full scale":
                AddBlast(stereo, 0.2, 1f, 1);
                break;
            case "one blast 6 dB over":
                AddBlast(stereo, 0.2, 2f, 2);
                break;
            case "twenty blasts at once, 20 dB over":
                // The starts are 4 ms apart, so all twenty overlap, and each has its own seed so
                // that the noises differ.
                for (int i = 0; i < 20; i++) AddBlast(stereo, 0.2 + i * 0.004, 1.2f, (uint)i);
                break;
            // A misspelt name in a test row fails here instead of passing as silence.
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such signal");
        }
        return stereo;
    }

    /// <summary>
    /// One limiter serves the whole signal because its gain must survive from one chunk to the
    /// next; the last chunk may be shorter.
    /// </summary>
    private static float[] Limit(float[] input, int chunkFrames = AudioMixer.ChunkFrames)
    {
        var limiter = new PeakLimiter();
        var output = new float[input.Length];
        for (int at = 0; at < input.Length; at += chunkFrames * 2)
        {
            int length = Math.Min(chunkFrames * 2, input.Length - at);
            limiter.Process(input.AsSpan(at, length), output.AsSpan(at, length));
        }
        return output;
    }

    private static double PeakDbfs(ReadOnlySpan<float> samples) => Decibels.ToDbfs(PeakLimiter.LargestMagnitude(samples));

    [Theory]
    [InlineData("silence", -120.0, -120.0, true)]
    [InlineData("a tone just under the threshold", -2.6, -2.4, true)]
    [InlineData("one blast at full scale", -2.5, PeakLimiter.CeilingDbfs, false)]
    [InlineData("one blast 6 dB over", -2.5, PeakLimiter.CeilingDbfs, false)]
    [InlineData("twenty blasts at once, 20 dB over", -2.5, PeakLimiter.CeilingDbfs, false)]
    public void Nothing_leaves_above_the_ceiling_and_a_mix_under_the_threshold_leaves_untouched(string name, double lowestPeakDbfs, double highestPeakDbfs, bool untouched)
    {
        float[] input = Signal(name);

        float[] output = Limit(input);

        Assert.InRange(PeakDbfs(output), lowestPeakDbfs, highestPeakDbfs);
        Assert.All(output, s => Assert.True(MathF.Abs(s) <= PeakLimiter.Ceiling, $"{s} is above the ceiling"));
        // Exact equality, not a tolerance: below the threshold the limiter has to pass the very
        // same sample values.
        if (untouched) Assert.Equal(input, output);
    }

    [Fact]
    public void After_a_blast_the_gain_comes_back_and_the_next_quiet_sound_is_untouched()
    {
        var limiter = new PeakLimiter();
        // Long enough for the release to run its course: a few of its time constants past the blast.
        float[] blast = new float[4 * Rate * 2];
        AddBlast(blast, 0, 2f, 3);
        limiter.Process(blast, new float[blast.Length]);
        // Proves that the blast really pushed the gain down; otherwise the recovery checked below
        // would mean nothing.
        Assert.True(limiter.DeepestReductionDb < -6, $"the blast was only limited by {limiter.DeepestReductionDb:0.0} dB");

        float[] quiet = Tone(0.1, 0.5f, 440f);
        float[] heard = new float[quiet.Length];
        limiter.Process(quiet, heard);

        // The gain has to arrive at exactly 1, since a value merely close to it would alter the
        // quiet tone and break the equality below.
        Assert.Equal(1f, limiter.Gain);
        Assert.Equal(quiet, heard);
    }

    [Fact]
    public void A_steady_loud_rumble_is_turned_down_whole_not_bent_cycle_by_cycle()
    {
        // The thump of the game's explosions: if the gain followed each swing it would square the wave off.
        float[] input = Tone(1, 2f, 42f);

        float[] output = Limit(input);

        int cycle = Rate / 42;
        // Measuring starts half a second in, when the gain has settled, and covers one cycle of
        // 48000 / 42 = 1142 frames.
        int from = Rate / 2;
        float first = output[2 * from] / input[2 * from];
        for (int f = from; f < from + cycle; f++)
        {
            if (MathF.Abs(input[2 * f]) < 0.2f) continue;
            float ratio = output[2 * f] / input[2 * f];
            // A gain that followed the wave would differ between peak and slope; a steady one
            // keeps this ratio within 1% through the cycle.
            Assert.True(Math.Abs(ratio - first) < 0.01f * first, $"frame {f}: gain {ratio}, not the cycle's {first}");
        }
        Assert.InRange(PeakDbfs(output.AsSpan(2 * from)), -2.2, -1.8);
    }

    [Fact]
    public void Any_chunk_size_limits_the_same()
    {
        float[] input = Signal("one blast 6 dB over");
        // The second blast starts at 1.5 s, after the first ended at 1.2 s, so the comparison also
        // covers the gain state the first leaves behind.
        AddBlast(input, 1.5, 0.7f, 9);

        Assert.Equal(Limit(input), Limit(input, 37));
    }

    /// <summary>
    /// Infinity must come out finite, and both extreme inputs land within 0.001 of 0.966 with their
    /// sign kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(float.PositiveInfinity, 0.966)]
    [InlineData(-100f, -0.966)]
    public void The_knee_passes_the_quiet_and_holds_the_loud_under_the_ceiling(float sample, float expected)
    {
        float bent = PeakLimiter.Knee(sample);
        Assert.Equal(expected, bent, 0.001f);
        Assert.True(MathF.Abs(bent) <= PeakLimiter.Ceiling);
    }

    [Fact]
    public void The_knee_rises_smoothly_past_the_threshold()
    {
        float previous = PeakLimiter.Knee(0f), previousSlope = 1f;
        for (float x = 0.001f; x < 4f; x += 0.001f)
        {
            float y = PeakLimiter.Knee(x);
            float slope = (y - previous) / 0.001f;
            Assert.True(slope >= 0f && slope <= 1.0001f, $"slope {slope} at {x}");
            // A hard corner would lose much of its slope within one step of 0.001, so the loss per
            // step is capped at 0.02.
            Assert.True(previousSlope - slope < 0.02f, $"the slope drops from {previousSlope} to {slope} at {x}: a corner");
            previous = y;
            previousSlope = slope;
        }
    }
}
