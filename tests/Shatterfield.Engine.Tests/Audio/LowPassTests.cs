/*
 * Checks the low-pass of a mixer group by playing tones and measuring what comes out. ToneLevelDb
 * gives the level against the unfiltered tone, and the other tests look at the limits of the
 * cut-off, at changes during playback and at the separation between groups. Measurements skip the
 * start of the render, where the filter is still settling.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class LowPassTests
{
    /// <summary>
    /// Measures from 0.1 s to 0.6 s and divides by the RMS of a 0.5 sine, so 0 dB means the tone
    /// passed unchanged.
    /// </summary>
    private static double ToneLevelDb(float toneHz, float cutoffHz)
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        sfx.LowPassHz = cutoffHz;
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, toneHz, 0.5f), sfx);
        float[] mixed = MixedSound.Render(mixer, 0.6);
        return MixedSound.Db(MixedSound.Rms(MixedSound.Seconds(mixed, 0.1, 0.6), 0) / (0.5 / Math.Sqrt(2)));
    }

    /// <summary>
    /// A tone at the cut-off itself loses about 3 dB. The ranges for tones five times above it
    /// contain the 28 dB that a slope of 12 dB per octave gives.
    /// </summary>
    [Theory]
    [InlineData(1000f, 200f, -40.0, -20.0)]
    [InlineData(1000f, 22000f, -0.5, 0.5)]
    [InlineData(1000f, 1000f, -3.3, -2.7)]
    [InlineData(100f, 1000f, -0.2, 0.2)]
    [InlineData(5000f, 1000f, -40.0, -24.0)]
    [InlineData(50f, 10f, -32.0, -24.0)]
    public void A_low_pass_cuts_tones_above_its_cut_off_and_keeps_those_below(float toneHz, float cutoffHz, double lowestDb, double highestDb)
    {
        double level = ToneLevelDb(toneHz, cutoffHz);

        Assert.InRange(level, lowestDb, highestDb);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(24000f)]
    [InlineData(96000f)]
    public void A_cut_off_at_or_above_the_top_of_hearing_leaves_the_sound_untouched(float cutoffHz)
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        sfx.LowPassHz = cutoffHz;
        AudioClip clip = ClipBuilder.Synthesize("noise", 0.1, t => MathF.Sin(t * 7919f) * 0.6f);
        MixedSound.Play(mixer, clip, sfx);

        float[] mixed = MixedSound.Render(mixer, 0.1);

        // Exact equality shows that the filter is bypassed for these values, NaN included; even a
        // very gentle filter would alter the samples.
        for (int f = 0; f < clip.Samples.Length; f++) Assert.Equal(clip.Samples[f], mixed[2 * f]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    public void A_cut_off_at_or_below_zero_is_held_at_the_lowest_cut_off(float cutoffHz)
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        sfx.LowPassHz = cutoffHz;
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 1000f, 0.5f), sfx);

        float[] mixed = MixedSound.Render(mixer, 0.3);

        // The property reads back the held value, not the one assigned.
        Assert.Equal(10f, sfx.LowPassHz);
        Assert.All(mixed, s => Assert.True(float.IsFinite(s)));
        // The tone is a hundred times above the 10 Hz cut-off, so hardly anything may be left once
        // the filter has settled.
        Assert.True(MixedSound.Rms(MixedSound.Seconds(mixed, 0.1, 0.3), 0) < 0.5 * 1e-3);
    }

    /// <summary>
    /// Covers both directions between two filtered settings, and also switching the filter on and
    /// off by way of infinity.
    /// </summary>
    [Theory]
    [InlineData(22000f, 200f)]
    [InlineData(200f, 22000f)]
    [InlineData(float.PositiveInfinity, 150f)]
    [InlineData(150f, float.PositiveInfinity)]
    public void Moving_the_cut_off_while_playing_glides_without_a_click(float fromHz, float toHz)
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        sfx.LowPassHz = fromHz;
        MixedSound.Play(mixer, ClipBuilder.Sine("bass", 1, 60f, 0.5f), sfx);
        MixedSound.Render(mixer, 0.2);

        sfx.LowPassHz = toHz;
        float[] sweep = MixedSound.Render(mixer, 0.3);

        // A 60 Hz tone at 0.5 moves at most 0.004 per sample; a click would jump far more.
        Assert.True(MixedSound.LargestStep(sweep, 0) < 0.01f, $"largest step {MixedSound.LargestStep(sweep, 0)}");
        double level = MixedSound.Rms(MixedSound.Seconds(sweep, 0.15, 0.3), 0) / (0.5 / Math.Sqrt(2));
        // 60 Hz lies below every cut-off used, so once the glide is over the tone must be back at
        // its full level. Even at 150 Hz it loses only about 0.1 dB.
        Assert.InRange(MixedSound.Db(level), -0.3, 0.3);
    }

    [Fact]
    public void A_group_low_pass_filters_only_what_goes_through_that_group()
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        MixerGroup music = mixer.CreateGroup("Music");
        sfx.LowPassHz = 200f;
        // The two tones are panned to opposite sides, so each channel carries one group and can be
        // measured alone: the left must be cut by more than 20 dB while the right keeps its full
        // RMS.
        MixedSound.Play(mixer, ClipBuilder.Sine("blast", 1, 1000f, 0.5f), sfx).StereoPan = -1f;
        MixedSound.Play(mixer, ClipBuilder.Sine("theme", 1, 1000f, 0.5f), music).StereoPan = 1f;

        float[] mixed = MixedSound.Render(mixer, 0.4);

        ReadOnlySpan<float> settled = MixedSound.Seconds(mixed, 0.1, 0.4);
        Assert.True(MixedSound.Db(MixedSound.Rms(settled, 0) / (0.5 / Math.Sqrt(2))) < -20);
        Assert.Equal(0.5 / Math.Sqrt(2), MixedSound.Rms(settled, 1), 1e-3);
    }
}
