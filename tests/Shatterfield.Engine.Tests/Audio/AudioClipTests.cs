/*
 * Checks that clips are built, refused and played correctly at the edges of their input. Bad
 * formats, lengths and peaks must fail with an argument error that names the clip, while bad
 * samples are silenced instead. The playback tests start a clip through MixedSound.Play on their
 * own mixer and then render a short stretch, so a clip with nothing to give must leave both the
 * voice stopped and the output at zero.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

[Collection(AudioLogCollection.Name)]
public class AudioClipTests
{
    /// <summary>
    /// Each case wraps its call in a delegate, so the exception is raised inside the assertion and
    /// not while the table is being built. All of them use the name "bad", which the test looks for
    /// in quotes in the message.
    /// </summary>
    public static TheoryData<string, Action> BadClips => new()
    {
        { "no channels", () => AudioClip.FromSamples("bad", new float[4], 0, 48000) },
        { "three channels", () => AudioClip.FromSamples("bad", new float[6], 3, 48000) },
        { "a rate too low", () => AudioClip.FromSamples("bad", new float[4], 1, 10) },
        { "a rate too high", () => AudioClip.FromSamples("bad", new float[4], 1, 1_000_000) },
        { "a half frame", () => AudioClip.FromSamples("bad", new float[5], 2, 48000) },
        { "a negative length", () => AudioClip.FromStream("bad", 1, 48000, -1, () => new FunctionStreamSource(_ => 0f, 48000)) },
        { "a NaN length", () => AudioClip.FromStream("bad", 1, 48000, double.NaN, () => new FunctionStreamSource(_ => 0f, 48000)) },
        { "a held clip of an hour", () => ClipBuilder.Synthesize("bad", 3600, _ => 0f) },
        { "a peak above full scale", () => ClipBuilder.SynthesizeAtPeak("bad", 1, 3f, _ => 0.5f) },
        { "a NaN peak", () => ClipBuilder.SynthesizeAtPeak("bad", 1, float.NaN, _ => 0.5f) },
    };

    [Theory]
    [InlineData(3f, -6f)]
    [InlineData(0.01f, -12f)]
    [InlineData(0f, -6f)]
    public void A_clip_made_at_a_peak_keeps_its_shape_and_peaks_there(float synthesisedPeak, float peakDbfs)
    {
        AudioClip clip = ClipBuilder.SynthesizeAtPeak("blast", 0.1, peakDbfs, t => synthesisedPeak * MathF.Sin(MathF.Tau * 50f * t) * (1f - t));
        AudioClip plain = ClipBuilder.Synthesize("blast", 0.1, t => synthesisedPeak * MathF.Sin(MathF.Tau * 50f * t) * (1f - t));

        float loudest = PeakLimiter.LargestMagnitude(clip.Samples);
        if (synthesisedPeak == 0f)
        {
            // Silence stays silence rather than dividing by nothing.
            Assert.Equal(0f, loudest);
            return;
        }
        // Converts the loudest sample back to decibels: -6 dBFS is a magnitude of about 0.501.
        Assert.Equal(peakDbfs, 20 * MathF.Log10(loudest), 0.01f);
        // Both clips come from the same function, so one factor must relate every sample. For a
        // synthesised peak of 3 the plain clip reaches about 2.985 and the factor is about 0.168.
        float scale = loudest / PeakLimiter.LargestMagnitude(plain.Samples);
        for (int i = 0; i < clip.Samples.Length; i += 97) Assert.Equal(plain.Samples[i] * scale, clip.Samples[i], 1e-5f);
    }

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_clip_that_cannot_be_played_is_refused_with_its_name(string fault, Action make)
    {
        var error = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Contains("'bad'", error.Message);
        Assert.NotEmpty(fault);
    }

    [Fact]
    public void A_held_clip_keeps_its_own_copy_with_bad_samples_silenced()
    {
        var samples = new[] { 0.5f, float.NaN, float.NegativeInfinity, -0.25f };

        AudioClip clip = AudioClip.FromSamples("hit", samples, 2, 24000);
        // Changing the caller's array afterwards would show up as 9 in the clip if the two shared
        // storage.
        samples[0] = 9f;

        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.25f }, clip.Samples);
        // Four interleaved values over two channels make two frames.
        Assert.Equal(2, clip.LengthFrames);
        Assert.Equal(2 / 24000.0, clip.LengthSeconds, 1e-12);
    }

    [Fact]
    public void A_clip_that_cannot_open_its_stream_stays_silent_with_an_error()
    {
        using var log = new LogRecorder();
        using var mixer = new AudioMixer();
        // The opener throws only when the stream is wanted, so creating the clip succeeds and the
        // failure must be absorbed during playback.
        AudioClip clip = AudioClip.FromStream("music", 1, 48000, 60, () => throw new FileNotFoundException("track missing"));

        AudioVoice voice = MixedSound.Play(mixer, clip);

        Assert.False(voice.IsPlaying);
        Assert.All(MixedSound.Render(mixer, 0.01), s => Assert.Equal(0f, s));
        Assert.Equal(1, log.Count(LogLevel.Error, "'music'"));
    }

    [Fact]
    public void An_empty_clip_finishes_at_once()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, AudioClip.FromSamples("blank", ReadOnlySpan<float>.Empty, 1, 48000));

        // Checked before anything is rendered: with zero frames to play, the voice must already be
        // finished when Play returns.
        Assert.False(voice.IsPlaying);
        Assert.All(MixedSound.Render(mixer, 0.01), s => Assert.Equal(0f, s));
    }
}
