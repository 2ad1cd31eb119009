/*
 * Checks how an AudioVoice plays clips through an AudioMixer: length, pitch, looping, one-shots,
 * volume, pan, release and routing. Each test makes its own mixer, and the playback tests pull
 * mixed samples with MixedSound.Render and compare them with values worked out by hand. Rendering
 * also advances playback, so a later Render call continues where the one before it stopped, and
 * the order of calls matters. The output is interleaved stereo, left at even indexes and right at
 * odd ones. Clips of constant value make overlapping sounds add up to a predictable sum.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class VoicePlaybackTests
{
    /// <summary>
    /// A constant signal stays constant when it is resampled, so the only edge to measure is the
    /// end of the clip.
    /// </summary>
    private static AudioClip ConstantClip(double seconds, float value, int sampleRate, bool streaming) => streaming
        ? ClipBuilder.Stream("hum", seconds, _ => value, sampleRate)
        : MixedSound.Constant("hum", seconds, value, sampleRate);

    /// <summary>
    /// The expected length is 0.3 s divided by the pitch: 0.15 s at pitch 2 and 0.6 s at pitch 0.5.
    /// The sample rate must not change it, whether the clip is streamed or held in memory.
    /// </summary>
    [Theory]
    [InlineData(48000, 1f, false, 0.3)]
    [InlineData(48000, 2f, false, 0.15)]
    [InlineData(48000, 0.5f, false, 0.6)]
    [InlineData(24000, 1f, false, 0.3)]
    [InlineData(24000, 2f, false, 0.15)]
    [InlineData(96000, 1f, false, 0.3)]
    [InlineData(44100, 1.5f, false, 0.2)]
    [InlineData(48000, 2f, true, 0.15)]
    [InlineData(22050, 0.5f, true, 0.6)]
    public void A_clip_lasts_its_length_divided_by_its_pitch_at_any_sample_rate(int sampleRate, float pitch, bool streaming, double expectedSeconds)
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, ConstantClip(0.3, 0.5f, sampleRate, streaming));
        voice.Pitch = pitch;
        voice.Play();

        // One second is longer than the slowest case (0.6 s), so the clip has ended by itself when
        // IsPlaying is read.
        float[] mixed = MixedSound.Render(mixer, 1.0);

        Assert.InRange(MixedSound.LastAudibleFrame(mixed) / (double)MixedSound.Rate, expectedSeconds - 0.0002, expectedSeconds + 0.0002);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(48000, 1f, 1000)]
    [InlineData(24000, 1f, 1000)]
    [InlineData(24000, 2f, 2000)]
    [InlineData(44100, 0.5f, 500)]
    [InlineData(96000, 2f, 2000)]
    public void A_tone_keeps_its_pitch_after_resampling_and_moves_with_the_playback_rate(int sampleRate, float pitch, int expectedHz)
    {
        using var mixer = new AudioMixer();
        // The tone lasts 2 s, so even at pitch 2 the half second rendered below uses only 1 s of
        // it and no silence gets into the measurements.
        AudioVoice voice = MixedSound.Play(mixer, ClipBuilder.Sine("tone", 2, 1000f, 0.5f, sampleRate));
        voice.Pitch = pitch;

        float[] mixed = MixedSound.Render(mixer, 0.5);

        // Half a second is rendered, so crossings times two gives hertz, and the margin of 4 Hz
        // allows two miscounted crossings.
        Assert.InRange(MixedSound.RisingCrossings(mixed) * 2, expectedHz - 4, expectedHz + 4);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354. Resampling must not make
        // the tone quieter or louder.
        Assert.Equal(0.5 / Math.Sqrt(2), MixedSound.Rms(mixed, 0), 0.01);
    }

    [Theory]
    [InlineData(false, 48000)]
    [InlineData(false, 44100)]
    [InlineData(true, 44100)]
    public void A_looping_clip_keeps_playing_and_joins_its_end_to_its_start(bool streaming, int sampleRate)
    {
        using var mixer = new AudioMixer();
        // 0.1 s holds exactly 44 cycles of 440 Hz, so the loop continues one unbroken tone.
        Func<double, float> tone = t => 0.5f * (float)Math.Sin(2 * Math.PI * 440 * t);
        AudioClip clip = streaming
            ? ClipBuilder.Stream("drone", 0.1, tone, sampleRate)
            : ClipBuilder.Synthesize("drone", 0.1, t => tone(t), sampleRate);
        AudioVoice voice = MixedSound.Play(mixer, clip, loop: true);

        // 0.55 s is five and a half passes of the 0.1 s clip, so the loop point is crossed five
        // times and the playhead ends near 0.05 s.
        float[] mixed = MixedSound.Render(mixer, 0.55);

        Assert.True(voice.IsPlaying);
        // Compares the left sample of each frame with the unbroken tone, so a gap, a repeated
        // sample or a click at a join fails here.
        for (int f = 0; f < mixed.Length / 2; f++)
            Assert.Equal(tone(f / (double)MixedSound.Rate), mixed[2 * f], 2e-3f);
        Assert.InRange(voice.Time, 0.049, 0.051);
    }

    [Fact]
    public void A_clip_that_is_not_looping_stops_and_reports_it()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("beep", 0.2, 0.5f));

        // Thirty updates of 1/60 s make 0.5 s, well past the 0.2 s clip. Update alone has to bring
        // the voice to its end, as nothing is rendered here.
        for (int frame = 0; frame < 30; frame++) mixer.Update(1 / 60.0);

        Assert.False(voice.IsPlaying);
        // A finished voice stops counting as playing but still belongs to the mixer until it is
        // released.
        Assert.Equal(0, mixer.PlayingVoiceCount);
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_without_cutting_it()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("engine", 1, 0.25f), loop: true);
        AudioClip shot = MixedSound.Constant("laser", 0.1, 0.25f);
        MixedSound.Render(mixer, 0.05);

        voice.PlayOneShot(shot);
        voice.PlayOneShot(shot, 0.5f);
        // The one-shots have played 0.05 s of their 0.1 s after this call, so both still count.
        // The next 0.1 s carries them past their end.
        float[] overlapped = MixedSound.Render(mixer, 0.05);
        Assert.Equal(2, voice.PlayingOneShots);
        float[] after = MixedSound.Render(mixer, 0.1);

        // The loop gives 0.25, the first shot 0.25 and the half-volume shot 0.125, together 0.625.
        // The span covers the first 100 stereo frames.
        Assert.All(overlapped.AsSpan(0, 200).ToArray(), s => Assert.Equal(0.625f, s, 1e-5f));
        Assert.Equal(0.25f, after[^1], 1e-5f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0, voice.PlayingOneShots);
    }

    [Fact]
    public void Past_the_one_shot_limit_the_oldest_one_shot_gives_way()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = mixer.CreateVoice();
        AudioClip longShot = MixedSound.Constant("rumble", 1, 0.01f);
        AudioClip lastShot = MixedSound.Constant("ping", 0.1, 0.5f);
        // Rendering between the starts gives each one-shot a different age. Each lasts 1 s, far
        // longer than the 0.01 s between starts, so the limit is reached by overlap.
        for (int i = 0; i < AudioVoice.MaxOneShots; i++)
        {
            voice.PlayOneShot(longShot);
            MixedSound.Render(mixer, 0.01);
        }

        voice.PlayOneShot(lastShot);
        float[] mixed = MixedSound.Render(mixer, 0.01);

        Assert.Equal(AudioVoice.MaxOneShots, voice.PlayingOneShots);
        // One rumble has given way to the ping: 0.5 plus 0.01 for each of the remaining
        // MaxOneShots - 1. Refusing the new shot would leave only the rumbles in the sum.
        Assert.Equal(0.5f + 0.01f * (AudioVoice.MaxOneShots - 1), mixed[0], 1e-5f);
    }

    [Fact]
    public void Stop_silences_the_main_clip_and_every_one_shot()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("engine", 1, 0.25f), loop: true);
        voice.PlayOneShot(MixedSound.Constant("laser", 1, 0.25f));
        MixedSound.Render(mixer, 0.05);

        // Both sounds have most of their second left or loop, so the silence that follows can only
        // come from this call.
        voice.Stop();

        Assert.All(MixedSound.Render(mixer, 0.05), s => Assert.Equal(0f, s));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_play_restarts_from_the_beginning()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("a", 1, 0.25f));
        MixedSound.Render(mixer, 0.3);

        // The ramp's value equals its time in seconds, so a sample shows directly where the
        // playhead is.
        voice.Clip = ClipBuilder.Synthesize("ramp", 1, t => t);
        Assert.False(voice.IsPlaying);
        voice.Play();
        MixedSound.Render(mixer, 0.2);
        // Playing again while the voice is 0.2 s into the ramp must rewind it. Without the rewind
        // the first sample below would be about 0.2 instead of 0.
        voice.Play();
        float[] mixed = MixedSound.Render(mixer, 0.1);

        Assert.Equal(0f, mixed[0]);
        Assert.Equal(0.1f, mixed[^2], 1e-3f);
    }

    /// <summary>
    /// Panning leaves the near side at full level and lowers the far side linearly: pan 0.5 gives
    /// left 0.5 and right 1. A NaN or negative volume counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.5f, 1f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    [InlineData(-2f, 0f, 0f, 0f)]
    public void Volume_and_stereo_pan_set_each_side_of_a_mono_clip(float volume, float pan, float left, float right)
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f));
        voice.Volume = volume;
        voice.StereoPan = pan;

        float[] mixed = MixedSound.Render(mixer, 0.01);

        Assert.Equal(0.5f * left, mixed[^2], 1e-6f);
        Assert.Equal(0.5f * right, mixed[^1], 1e-6f);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_left_and_right_apart()
    {
        using var mixer = new AudioMixer();
        // Interleaved frames, 0.1 s at 48000 Hz, which outlasts the 0.05 s rendered below.
        var frames = new float[4800 * 2];
        for (int f = 0; f < 4800; f++)
        {
            frames[2 * f] = 0.5f;
            frames[2 * f + 1] = -0.25f;
        }
        MixedSound.Play(mixer, AudioClip.FromSamples("wide", frames, 2, 48000));

        float[] mixed = MixedSound.Render(mixer, 0.05);

        // Indexes 100 and 101 are the left and right samples of frame 50.
        Assert.Equal(0.5f, mixed[100]);
        Assert.Equal(-0.25f, mixed[101]);
    }

    [Fact]
    public void A_released_voice_is_no_longer_mixed_and_refuses_to_play()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f), loop: true);
        AudioVoice other = mixer.CreateVoice();

        mixer.Release(voice);
        other.Dispose();
        // Disposing a voice a second time must do nothing. Dispose and the mixer's Release both
        // take the voice out of VoiceCount.
        other.Dispose();

        Assert.True(voice.IsReleased);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.All(MixedSound.Render(mixer, 0.02), s => Assert.Equal(0f, s));
        Assert.Throws<ObjectDisposedException>(() => voice.Play());
        Assert.Throws<ObjectDisposedException>(() => voice.PlayOneShot(MixedSound.Constant("x", 0.1, 1f)));
    }

    [Fact]
    public void A_voice_is_routed_only_to_groups_of_its_own_mixer()
    {
        using var mixer = new AudioMixer();
        using var other = new AudioMixer();
        AudioVoice voice = mixer.CreateVoice(mixer.CreateGroup("SFX"));

        Assert.Equal("SFX", voice.Output.Name);
        // Both the output setter and Release check which mixer owns the object and throw when it
        // is a different one.
        Assert.Throws<ArgumentException>(() => voice.Output = other.Master);
        Assert.Throws<ArgumentException>(() => other.Release(voice));
    }
}
