/*
 * Drives the mixer with chosen frame deltas and follows each frame from mixing, through the ring,
 * to the output. An update lets the output take its share and leaves the ring full again, so mixed
 * frames equal consumed plus buffered frames. Ramp clips store the clip position as the sample
 * value, which makes a lost, repeated or swapped frame show up as a wrong number. The last test
 * works on the ring alone, with numbered frames from the Frames helper.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class OutputBufferTests
{
    /// <summary>
    /// Besides ordinary steps, the rows hold zero, one far longer than the ring, and NaN, negative
    /// and infinite deltas; each must leave the ring full.
    /// </summary>
    public static TheoryData<double[]> FrameDeltas => new()
    {
        new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 },
        new[] { 1 / 144.0, 1.0, 1 / 144.0 },
        { [0.0, 0.0, 0.0] },
        new[] { 10.0, 1 / 30.0 },
        new[] { double.NaN, -1.0, double.PositiveInfinity, 1 / 60.0 },
        { [0.0001, 0.25, 0.003] },
    };

    [Theory]
    [MemberData(nameof(FrameDeltas))]
    public void The_ring_is_left_full_to_its_depth_and_never_beyond_whatever_the_frame_delta(double[] deltas)
    {
        using var mixer = new AudioMixer();
        MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f), loop: true);

        foreach (double delta in deltas)
        {
            mixer.Update(delta);
            Assert.Equal(mixer.TargetBufferedFrames, mixer.Buffer.CountFrames);
            Assert.Equal(mixer.Buffer.CapacityFrames, mixer.TargetBufferedFrames);
            // Each mixed frame is either played or still waiting in the ring, so this sum breaks
            // if a frame is dropped or counted twice.
            Assert.Equal(mixer.FramesMixed, mixer.Output.FramesConsumed + mixer.Buffer.CountFrames);
        }
        Assert.InRange(mixer.LatencySeconds, 0.05, 0.07);
    }

    /// <summary>
    /// At 24 updates a second the output wants 2000 frames each time, which the ring can cover; at
    /// 7 it wants about 6857, which it cannot.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(24, false)]
    [InlineData(7, true)]
    public void The_null_output_plays_exactly_a_second_of_frames_per_second_and_runs_dry_only_when_frames_outlast_the_buffer(int updatesPerSecond, bool runsDry)
    {
        using var mixer = new AudioMixer();
        for (int i = 0; i < updatesPerSecond; i++) mixer.Update(1.0 / updatesPerSecond);

        // Missing frames count as time played, so both counters together make the second; one
        // frame less is allowed because 1/7 s is not a whole number of frames.
        Assert.InRange(mixer.Output.FramesConsumed + mixer.Output.UnderrunFrames, 47999, 48000);
        Assert.Equal(runsDry, mixer.Output.UnderrunFrames > 0);
    }

    [Fact]
    public void A_one_second_hitch_plays_what_was_buffered_then_silence_and_the_sound_resumes_where_it_was()
    {
        var output = new NullAudioOutput(keepSamples: true);
        using var mixer = new AudioMixer(output);
        // Each sample of this ramp says where in the clip it came from.
        AudioClip ramp = AudioClip.FromSamples("ramp", Enumerable.Range(0, 48000).Select(i => i / 48000f).ToArray(), 1, 48000);
        MixedSound.Play(mixer, ramp);

        mixer.Update(0.02);
        mixer.Update(1.0);
        mixer.Update(0.02);

        int depth = mixer.TargetBufferedFrames;
        // The hitch asks for 48000 frames and finds only a full ring, so the rest is underrun.
        Assert.Equal(48000 - depth, output.UnderrunFrames);
        Assert.Equal(depth, mixer.Buffer.CountFrames);
        IReadOnlyList<float> heard = output.KeptSamples;
        Assert.Equal((960 + 48000 + 960) * 2, heard.Count);
        int frame = 0;
        for (; frame < 960 + depth; frame++) Assert.Equal(frame / 48000f, heard[2 * frame]);
        for (; frame < 960 + 48000; frame++) Assert.Equal(0f, heard[2 * frame]);
        // The clip stands still during the silence: the first frame after it is 960 + depth, the
        // one that follows the last frame heard.
        for (int resumed = 960 + depth; frame < 960 + 48000 + 960; frame++, resumed++)
            Assert.Equal(resumed / 48000f, heard[2 * frame]);
    }

    [Fact]
    public void Uneven_frames_hand_the_output_every_mixed_frame_once_and_in_order()
    {
        var output = new NullAudioOutput(keepSamples: true);
        using var mixer = new AudioMixer(output);
        AudioClip ramp = AudioClip.FromSamples("ramp", Enumerable.Range(0, 96000).Select(i => i / 96000f).ToArray(), 1, 48000);
        MixedSound.Play(mixer, ramp);
        var random = new Random(7);

        // The seed fixes the deltas, and each is below 0.02 s, under 960 frames, which a full ring
        // covers without running dry.
        for (int i = 0; i < 120; i++) mixer.Update(random.NextDouble() * 0.02);

        Assert.Equal(0, output.UnderrunFrames);
        IReadOnlyList<float> heard = output.KeptSamples;
        for (int f = 0; f < heard.Count / 2; f++) Assert.Equal(f / 96000f, heard[2 * f]);
    }

    /// <summary>
    /// In the second row 7 frames meet a ring of 5, so 5 go in; 2 are read, and of the next 5 only
    /// 2 fit.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 4, 4)]
    [InlineData(5, 7, 2, 5)]
    [InlineData(4, 4, 4, 4)]
    public void The_ring_keeps_frames_in_order_across_its_end_and_refuses_what_does_not_fit(int capacity, int firstWrite, int firstRead, int secondWrite)
    {
        var ring = new AudioRingBuffer(capacity);
        int next = 0, expected = 0;

        int written = ring.Write(Frames(ref next, firstWrite, capacity));
        Assert.Equal(Math.Min(firstWrite, capacity), written);
        next = written;
        var read = new float[firstRead * 2];
        int taken = ring.Read(read);
        for (int f = 0; f < taken; f++, expected++) Assert.Equal(expected, read[2 * f]);
        int secondWritten = ring.Write(Frames(ref next, secondWrite, ring.FreeFrames));
        Assert.Equal(Math.Min(secondWrite, capacity - written + taken), secondWritten);

        var rest = new float[capacity * 2];
        int remaining = ring.Read(rest);
        Assert.Equal(written - taken + secondWritten, remaining);
        for (int f = 0; f < remaining; f++, expected++) Assert.Equal(expected, rest[2 * f]);
        Assert.Equal(0, ring.CountFrames);
    }

    /// <summary>
    /// Numbers the frames from next on, but moves next only past those the ring will accept, so
    /// refused numbers are used again: 7 offered with 5 accepted moves next from 0 to 5.
    /// </summary>
    private static float[] Frames(ref int next, int count, int accepted)
    {
        var samples = new float[count * 2];
        for (int f = 0; f < count; f++)
        {
            samples[2 * f] = next + f;
            samples[2 * f + 1] = -(next + f);
        }
        next += Math.Min(count, accepted);
        return samples;
    }
}
