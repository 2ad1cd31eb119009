/*
 * Checks how the device output moves mixed frames from the ring to a sound card, and what it does
 * when the card is missing, refuses a stream or closes. Most tests let PlayOut free some buffers
 * and then call Update or Consume, which submits one block for each free buffer. Without a usable
 * device the frames go to the null output, which runs on the frame delta instead. Throughout,
 * mixed frames must equal consumed plus buffered ones. One test uses whatever device the machine
 * has.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Audio.Raylib;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>
/// The device output through a stand-in sound card whose buffers play out when the test says, so every
/// machine checks the same things, with a sound card or without one, and no test waits on a clock.
/// </summary>
[Collection(AudioLogCollection.Name)]
public sealed class RaylibAudioOutputTests
{
    [Theory]
    [InlineData(RaylibAudioOutput.DefaultBlockFrames, RaylibAudioOutput.DefaultBlockFrames)]
    [InlineData(256, 256)]
    // A device whose period is longer than the size asked gets blocks of its own size.
    [InlineData(256, 1024)]
    public void A_device_gets_one_block_of_its_buffer_size_for_each_buffer_that_played_out(int preferred, int deviceBuffer)
    {
        // Made before the output, so that it catches what is logged while the device opens.
        using var log = new LogRecorder();
        var card = new StandInCard { BufferFrames = deviceBuffer };
        using var output = new RaylibAudioOutput(card, preferred);
        using var mixer = new AudioMixer(output);
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 440f, 0.2f), loop: true);

        Assert.True(output.IsDevice);
        Assert.Equal(deviceBuffer, output.BlockFrames);
        Assert.True(mixer.TargetBufferedFrames >= output.MinimumBufferFrames);
        for (int frame = 0; frame < 30; frame++)
        {
            // Ten of the thirty frames free two buffers and twenty free one, which gives the 40
            // blocks expected below.
            card.PlayOut(frame % 3 == 0 ? 2 : 1);
            mixer.Update(1 / 60.0);
            Assert.Equal(mixer.TargetBufferedFrames, mixer.Buffer.CountFrames);
        }

        Assert.Equal(40, card.Blocks.Count);
        Assert.All(card.Blocks, frames => Assert.Equal(deviceBuffer, frames));
        Assert.Equal(40L * deviceBuffer, output.FramesConsumed);
        Assert.Equal(0, output.UnderrunFrames);
        Assert.Equal(mixer.FramesMixed, output.FramesConsumed + mixer.Buffer.CountFrames);
        // A sine of amplitude 0.2 peaks at 20 * log10(0.2), about -13.98 dBFS.
        Assert.InRange(mixer.PeakDbfs, -14.1, -13.9);
        Assert.Equal(1, log.Count(LogLevel.Info, "audio device"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_buffer_that_plays_out_before_the_ring_has_its_block_is_padded_with_silence_and_counted()
    {
        var card = new StandInCard { BufferFrames = 512 };
        using var output = new RaylibAudioOutput(card, 512);
        var ring = new AudioRingBuffer(2048);
        // Only 300 of the 512 frames that a block needs, so 212 must be padded and counted as
        // underrun.
        ring.Write(new float[300 * AudioRingBuffer.Channels]);

        card.PlayOut(1);
        output.Consume(ring, 1 / 60.0);

        Assert.Equal(300, output.FramesConsumed);
        Assert.Equal(212, output.UnderrunFrames);
        // The card still gets one block of full length, not a short one.
        Assert.Equal(512, Assert.Single(card.Blocks));
    }

    /// <summary>
    /// Each row spoils the card at a different stage, the first when the device opens and the
    /// second when the stream does, and ends with the text that the warning must contain.
    /// </summary>
    public static TheoryData<string, Action<StandInCard>, string> NoDevice => new()
    {
        { "no sound card", card => card.OpensWith = "no audio device could be opened", "no audio device could be opened" },
        { "a stream refused", card => card.StreamRefusedWith = "the audio device refused a 48 kHz stereo float stream", "refused a 48 kHz stereo float stream" },
    };

    [Theory]
    [MemberData(nameof(NoDevice))]
    public void Without_a_device_the_mix_goes_to_the_null_output_and_the_game_runs_the_same(string why, Action<StandInCard> makeIt, string warning)
    {
        using var log = new LogRecorder();
        var card = new StandInCard();
        // Has to run before the output is built, because the constructor opens the device and the
        // stream.
        makeIt(card);
        using var output = new RaylibAudioOutput(card);
        using var mixer = new AudioMixer(output);
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 440f, 0.2f), loop: true);

        for (int frame = 0; frame < 30; frame++) mixer.Update(1 / 60.0);

        Assert.False(output.IsDevice, why);
        // Thirty updates of 1/60 s are half a second, 24000 frames, with one frame of slack for
        // rounding.
        Assert.InRange(output.FramesConsumed + output.UnderrunFrames, 23999, 24000);
        Assert.Equal(mixer.FramesMixed, output.FramesConsumed + mixer.Buffer.CountFrames);
        Assert.Contains(log.Warnings, w => w.Contains(warning, StringComparison.Ordinal) && w.Contains("null output", StringComparison.Ordinal));
        Assert.Single(log.Warnings);
        // When only the stream is refused, the device has already been opened, so the output must
        // close it again.
        Assert.False(card.IsOpen);
    }

    [Fact]
    public void A_device_closed_during_play_hands_the_mix_to_the_null_output_once()
    {
        using var log = new LogRecorder();
        var card = new StandInCard();
        using var output = new RaylibAudioOutput(card);
        using var mixer = new AudioMixer(output);
        for (int frame = 0; frame < 5; frame++)
        {
            card.PlayOut(1);
            mixer.Update(1 / 60.0);
        }
        long beforeClosing = output.FramesConsumed;

        // IsReady follows IsOpen, so this is how the output learns that the device is gone.
        card.IsOpen = false;
        for (int frame = 0; frame < 60; frame++) mixer.Update(1 / 60.0);

        Assert.False(output.IsDevice);
        // Counts only what came after the closing: sixty updates at the null output's pace make
        // one second.
        Assert.InRange(output.FramesConsumed + output.UnderrunFrames - beforeClosing, 47999, 48000);
        // Sixty updates run without a device, yet the switch is reported a single time.
        Assert.Equal(1, log.Count(LogLevel.Warning, "the audio device was closed"));
    }

    [Fact]
    public void The_output_closes_the_device_it_opened_and_leaves_one_it_found_open()
    {
        var opened = new StandInCard();
        using (new RaylibAudioOutput(opened)) Assert.True(opened.IsOpen);
        Assert.False(opened.IsOpen);
        Assert.False(opened.StreamOpen);

        // An open device belongs to someone else, so disposing the output may close only the
        // stream it added.
        var alreadyOpen = new StandInCard { IsOpen = true };
        using (new RaylibAudioOutput(alreadyOpen)) Assert.True(alreadyOpen.StreamOpen);
        Assert.True(alreadyOpen.IsOpen);
        Assert.False(alreadyOpen.StreamOpen);
    }

    [Fact]
    public void A_disposed_output_takes_nothing_more()
    {
        var card = new StandInCard();
        var output = new RaylibAudioOutput(card);
        output.Dispose();
        // Disposing closed the stream, so even with two played-out buffers IsBufferFree stays
        // false.
        card.PlayOut(2);

        output.Consume(new AudioRingBuffer(16), 1 / 60.0);
        // A second Dispose must do no harm.
        output.Dispose();

        Assert.Empty(card.Blocks);
    }

    /// <summary>The machine's own sound card, or its absence: either way the mix is taken at the pace it is made.</summary>
    [Fact]
    public void On_this_machine_the_raylib_output_takes_exactly_what_was_mixed_and_not_yet_buffered()
    {
        using var log = new LogRecorder();
        using var output = new RaylibAudioOutput();
        using var mixer = new AudioMixer(output);
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 440f, 0.2f), loop: true);

        for (int frame = 0; frame < 30; frame++) mixer.Update(1 / 60.0);

        Assert.Equal(mixer.FramesMixed, output.FramesConsumed + mixer.Buffer.CountFrames);
        // Exactly one of the two lines is logged: the device opened, or the null output took over.
        Assert.Equal(1, log.Count(LogLevel.Info, "audio device") + log.Count(LogLevel.Warning, "null output"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(40000)]
    public void A_stream_buffer_size_out_of_reach_is_refused(int preferredBlockFrames)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RaylibAudioOutput(new StandInCard(), preferredBlockFrames));
    }

    /// <summary>A sound card with two stream buffers that play out only when the test says.</summary>
    public sealed class StandInCard : IAudioStreamDevice
    {
        /// <summary>
        /// Buffers that have played out and can be filled, at most 2. It starts at zero, so the
        /// card takes nothing until PlayOut is called.
        /// </summary>
        private int _free;

        /// <summary>
        /// The smallest block the card accepts; a larger preferred size wins over it.
        /// </summary>
        public int BufferFrames { get; set; } = RaylibAudioOutput.DefaultBlockFrames;

        /// <summary>
        /// Null lets the device open; any text makes TryOpen fail with that text as the reason.
        /// </summary>
        public string? OpensWith { get; set; }

        public string? StreamRefusedWith { get; set; }

        /// <summary>
        /// Tests set this directly, to start with an open device or to close it during play.
        /// </summary>
        public bool IsOpen { get; set; }

        public bool StreamOpen { get; private set; }

        /// <summary>
        /// The frame count of each submitted block, in order; the samples are not kept.
        /// </summary>
        public List<int> Blocks { get; } = new();

        public bool IsReady => IsOpen;

        public bool IsBufferFree => StreamOpen && _free > 0;

        /// <summary>
        /// Capped at the two buffers there are: PlayOut(2) with one already free leaves 2, not 3.
        /// </summary>
        public void PlayOut(int buffers) => _free = Math.Min(2, _free + buffers);

        public bool TryOpen(out string failure)
        {
            failure = OpensWith ?? "";
            IsOpen = OpensWith == null;
            return IsOpen;
        }

        public void Close() => IsOpen = false;

        public bool TryOpenStream(int preferredBlockFrames, out int blockFrames, out string failure)
        {
            // Asked for 256 with a device buffer of 1024, the stream gets blocks of 1024.
            blockFrames = Math.Max(preferredBlockFrames, BufferFrames);
            failure = StreamRefusedWith ?? "";
            StreamOpen = StreamRefusedWith == null;
            return StreamOpen;
        }

        public void Submit(float[] block, int frames)
        {
            // The array may be longer than the block but must hold every channel of its frames. A
            // failure here surfaces through the output's call and fails the test.
            Assert.True(block.Length >= frames * AudioRingBuffer.Channels);
            Blocks.Add(frames);
            // Each block uses up one freed buffer, so submitting while IsBufferFree is true comes
            // to an end.
            _free--;
        }

        public void CloseStream() => StreamOpen = false;
    }
}
