/*
 * Plays streamed clips through the mixer and checks when their sources are opened, read, restarted
 * and disposed. RecordingStreamSource supplies the samples and keeps the counts, while MixedSound
 * starts the voices and renders the mix. Many sources give a constant or a ramp, so a single
 * output sample tells which voices sound and how far they have played. Broken sources must cost
 * only their own voice, not the rest of the mix.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which keeps their log lines out
/// of each other's recorders.
/// </summary>
[Collection(AudioLogCollection.Name)]
public class StreamingClipTests
{
    /// <summary>
    /// The factory returns the same source at each opening, so a clip made here suits one play
    /// only; a second play would share its position.
    /// </summary>
    private static AudioClip Streamed(RecordingStreamSource source, double seconds, int sampleRate = 48000, int channels = 1) =>
        AudioClip.FromStream("theme", channels, sampleRate, seconds, () => source);

    [Theory]
    [InlineData(48000, 1f)]
    [InlineData(44100, 1f)]
    [InlineData(96000, 2f)]
    [InlineData(22050, 0.5f)]
    public void A_minutes_long_track_is_made_a_block_at_a_time_as_it_plays(int sampleRate, float pitch)
    {
        var source = new RecordingStreamSource(f => MathF.Sin(f * 0.05f) * 0.3f, lengthFrames: 180L * sampleRate);
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, Streamed(source, 180, sampleRate));
        voice.Pitch = pitch;

        for (int frame = 0; frame < 60; frame++) mixer.Update(1 / 60.0);

        Assert.InRange(source.LargestRequestFrames, 1, AudioClip.StreamBlockFrames);
        // Source frames used for each mixed frame: a 96000 Hz track at pitch 2 needs 2 * 2 = 4, a
        // 22050 Hz one at half pitch about 0.23.
        double playedFrames = (mixer.FramesMixed) * (sampleRate / 48000.0) * pitch;
        // The source may run ahead of the playing position by at most two blocks, which rules out
        // decoding the whole track at the start.
        Assert.InRange(source.FramesProduced, (long)playedFrames, (long)playedFrames + 2 * AudioClip.StreamBlockFrames);
        Assert.True(voice.IsPlaying);
        Assert.Equal(180, voice.Clip!.LengthSeconds);
    }

    [Fact]
    public void A_stream_sounds_exactly_like_the_same_sound_held_in_memory()
    {
        Func<long, float> sound = f => MathF.Sin(f * 0.031f) * 0.4f + MathF.Sin(f * 0.0071f) * 0.2f;
        var held = AudioClip.FromSamples("held", Enumerable.Range(0, 24000).Select(i => sound(i)).ToArray(), 1, 24000);
        AudioClip streamed = Streamed(new RecordingStreamSource(sound, 24000), 1, 24000);

        float[] fromHeld, fromStream;
        using (var mixer = new AudioMixer())
        {
            // A pitch of 1.3 on a 24 kHz clip puts most output frames between two source samples,
            // so block borders must not disturb the resampling. The clip ends after about 0.77 s,
            // so the rendered second covers the ending too.
            MixedSound.Play(mixer, held).Pitch = 1.3f;
            fromHeld = MixedSound.Render(mixer, 1);
        }
        using (var mixer = new AudioMixer())
        {
            MixedSound.Play(mixer, streamed).Pitch = 1.3f;
            fromStream = MixedSound.Render(mixer, 1);
        }

        Assert.Equal(fromHeld, fromStream);
    }

    [Fact]
    public void A_looping_stream_restarts_its_source_and_an_ended_one_stops_and_closes_it()
    {
        // Quiet enough that the two together stay under the master's limiter.
        var looping = new RecordingStreamSource(_ => 0.25f, lengthFrames: 4800);
        var once = new RecordingStreamSource(_ => 0.25f, lengthFrames: 4800);
        using var mixer = new AudioMixer();
        AudioVoice loopVoice = MixedSound.Play(mixer, Streamed(looping, 0.1), loop: true);
        AudioVoice onceVoice = MixedSound.Play(mixer, Streamed(once, 0.1));

        float[] mixed = MixedSound.Render(mixer, 0.5);

        // The 0.1 s source fills 0.5 s with five passes, so it restarts four times between them,
        // and a fifth time if the end of the last pass is already handled.
        Assert.InRange(looping.Restarts, 4, 5);
        Assert.True(loopVoice.IsPlaying);
        Assert.False(onceVoice.IsPlaying);
        Assert.True(once.Disposed);
        Assert.False(looping.Disposed);
        // The left sample of the last frame: only the looping voice is left at 0.25, where both
        // together would give 0.5.
        Assert.Equal(0.25f, mixed[^2], 1e-6f);
        loopVoice.Stop();
        // A looping voice has no end of its own, so stopping it is what closes the source.
        Assert.True(looping.Disposed);
    }

    [Fact]
    public void Each_play_of_a_stream_opens_its_own_source()
    {
        var opened = new List<RecordingStreamSource>();
        // The factory makes a new source for each play and notes it in the list; the infinite
        // length stands for a stream without an end.
        AudioClip clip = AudioClip.FromStream("wind", 1, 48000, double.PositiveInfinity, () =>
        {
            var source = new RecordingStreamSource(f => f / 48000f);
            opened.Add(source);
            return source;
        });
        using var mixer = new AudioMixer();
        AudioVoice first = MixedSound.Play(mixer, clip);
        MixedSound.Render(mixer, 0.1);

        AudioVoice second = MixedSound.Play(mixer, clip);
        // Panning the voices to opposite sides lets each be read from its own channel.
        second.StereoPan = 1f;
        first.StereoPan = -1f;
        float[] mixed = MixedSound.Render(mixer, 0.1);

        Assert.Equal(2, opened.Count);
        // The ramp rises by 1 per second, so the first voice, 0.2 s in, ends near 0.2 and the
        // second, 0.1 s in, near 0.1. A shared source would mix up the two positions.
        Assert.Equal(0.2f, mixed[^2], 1e-4f);
        Assert.Equal(0.1f, mixed[^1], 1e-4f);
        Assert.True(double.IsPositiveInfinity(clip.LengthSeconds));
    }

    [Fact]
    public void A_stereo_stream_keeps_its_channels()
    {
        var source = new RecordingStreamSource(f => 0.25f, 4800, channels: 2);
        using var mixer = new AudioMixer();
        MixedSound.Play(mixer, Streamed(source, 0.1, channels: 2));

        float[] mixed = MixedSound.Render(mixer, 0.05);

        // Samples 1000 and 1001 are the left and right of frame 500, well inside the 4800 frames.
        Assert.Equal(0.25f, mixed[1000]);
        Assert.Equal(0.25f, mixed[1001]);
        Assert.InRange(source.LargestRequestFrames, 1, AudioClip.StreamBlockFrames);
    }

    /// <summary>
    /// Wrong frame counts are logged as warnings, exceptions as errors. The last source is only 100
    /// frames long, so that the loop soon asks for the restart that throws.
    /// </summary>
    public static TheoryData<string, Func<RecordingStreamSource>, LogLevel> BrokenSources => new()
    {
        { "claims more frames than it was asked for", () => new RecordingStreamSource(_ => 0.5f) { ReportedFrames = n => n + 1 }, LogLevel.Warning },
        { "claims a negative count", () => new RecordingStreamSource(_ => 0.5f) { ReportedFrames = _ => -3 }, LogLevel.Warning },
        { "throws while reading", () => new RecordingStreamSource(_ => throw new InvalidDataException("corrupt block")), LogLevel.Error },
        { "throws when asked to loop", () => new RecordingStreamSource(_ => 0.5f, 100) { ThrowOnRestart = true }, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void A_broken_stream_stops_its_voice_with_a_log_line_and_the_mix_goes_on(string fault, Func<RecordingStreamSource> make, LogLevel level)
    {
        using var log = new LogRecorder();
        using var mixer = new AudioMixer();
        RecordingStreamSource source = make();
        // Looping is needed for the row that fails on restart; the other rows fail on a read.
        AudioVoice broken = MixedSound.Play(mixer, Streamed(source, 10), loop: true);
        MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.25f));

        float[] mixed = MixedSound.Render(mixer, 0.2);

        Assert.False(broken.IsPlaying, fault);
        Assert.True(source.Disposed, fault);
        Assert.True(log.Count(level, "'theme'") >= 1, fault);
        Assert.All(mixed, s => Assert.True(float.IsFinite(s)));
        // The hum lasts longer than the render, so exactly 0.25 at the end means that it played on
        // and the broken voice adds nothing.
        Assert.Equal(0.25f, mixed[^2], 1e-6f);
    }

    [Fact]
    public void Samples_a_stream_gets_wrong_are_heard_as_silence_not_as_NaN()
    {
        var source = new RecordingStreamSource(f => f % 3 == 0 ? float.NaN : f % 3 == 1 ? float.PositiveInfinity : 0.5f, 48000);
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        // Takes out the 16 kHz ripple of the three-sample pattern and leaves its mean. It also
        // puts a filter in the path, where a NaN let through could linger in the state.
        sfx.LowPassHz = 500f;
        MixedSound.Play(mixer, Streamed(source, 1), sfx);

        float[] mixed = MixedSound.Render(mixer, 0.3);

        Assert.All(mixed, s => Assert.True(float.IsFinite(s)));
        // With the two bad samples of each three as silence, the mean is 0.5 / 3, about 0.167. The
        // first 0.1 s is left out while the filter settles.
        Assert.Equal(0.5f / 3, MixedSound.Rms(MixedSound.Seconds(mixed, 0.1, 0.3), 0), 0.01);
    }

    [Fact]
    public void A_stream_that_is_empty_from_the_start_ends_at_once_even_when_looping()
    {
        using var mixer = new AudioMixer();
        var source = new RecordingStreamSource(_ => 1f, lengthFrames: 0);
        AudioVoice voice = MixedSound.Play(mixer, Streamed(source, 1), loop: true);

        MixedSound.Render(mixer, 0.01);

        Assert.False(voice.IsPlaying);
        // One restart may be tried, but a source that is still empty after it must end the voice,
        // or the loop would go round without producing a frame.
        Assert.InRange(source.Restarts, 0, 1);
    }
}
