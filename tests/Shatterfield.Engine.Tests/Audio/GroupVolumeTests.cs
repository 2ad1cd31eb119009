/*
 * Checks group volume from the decibel conversion up to the mixed sound. Most tests create a
 * group, set VolumeDb, play a known clip through it and compare the rendered level with the
 * expected gain. Gains multiply along the chain of parent groups up to Master. Very low or invalid
 * volumes count as true silence, and a change during playback is faded.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class GroupVolumeTests
{
    /// <summary>
    /// Both 30 dB and infinity stop at 24 dB, which is 10^(24/20) = 15.8489. At -79.9 dB a small
    /// gain is still left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(30f, 15.8489f)]
    [InlineData(float.PositiveInfinity, 15.8489f)]
    public void Decibels_become_gain_with_boosts_held_at_plus_24(float db, float gain)
    {
        // The tolerance is relative, because a fixed one would either hide errors at 1e-4 or be
        // too strict at 15.
        Assert.Equal(gain, Decibels.ToGain(db), gain * 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1.0)]
    [InlineData(-6.0206f, 0.5)]
    [InlineData(-20f, 0.1)]
    [InlineData(6.0206f, 2.0)]
    public void A_group_volume_scales_the_tone_through_it(float db, double ratio)
    {
        using var mixer = new AudioMixer();
        MixerGroup music = mixer.CreateGroup("Music");
        music.VolumeDb = db;
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 1000, 0.25f), music);

        float[] mixed = MixedSound.Render(mixer, 0.5);

        // The RMS of a sine is its peak over the square root of two, so 0.25 gives 0.1768, or
        // 0.0884 at half gain. Half a second holds 500 whole cycles, so no partial cycle skews it.
        double expected = 0.25 / Math.Sqrt(2) * ratio;
        Assert.Equal(expected, MixedSound.Rms(mixed, 0), expected * 1e-3);
        Assert.Equal(expected, MixedSound.Rms(mixed, 1), expected * 1e-3);
    }

    [Fact]
    public void Zero_decibels_pass_the_clip_through_unchanged()
    {
        using var mixer = new AudioMixer();
        AudioClip clip = ClipBuilder.Synthesize("noise", 0.1, t => MathF.Sin(t * 7919f) * 0.6f);
        MixedSound.Play(mixer, clip, mixer.CreateGroup("SFX"));

        float[] mixed = MixedSound.Render(mixer, 0.1);

        float[] source = clip.Samples;
        for (int f = 0; f < source.Length; f++)
        {
            // Compared without a tolerance: at 0 dB the mono clip must reach both channels bit for
            // bit, from the very first frame, with no fade-in.
            Assert.Equal(source[f], mixed[2 * f]);
            Assert.Equal(source[f], mixed[2 * f + 1]);
        }
    }

    /// <summary>
    /// -80 dB and below is exact zero, not just a tiny gain. NaN must be caught as well, since it
    /// would otherwise spread through every sum it enters.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-80f)]
    [InlineData(-200f)]
    public void Silent_volumes_give_exact_silence_without_NaN(float db)
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        sfx.VolumeDb = db;
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 440), sfx);

        float[] mixed = MixedSound.Render(mixer, 0.2);

        Assert.All(mixed, s => Assert.Equal(0f, s));
        Assert.Equal(0f, sfx.Gain);
        Assert.Equal(Decibels.MeterFloorDbfs, mixer.PeakDbfs);
    }

    [Fact]
    public void Muting_while_playing_fades_in_a_few_milliseconds_without_a_click_and_ends_in_exact_silence()
    {
        using var mixer = new AudioMixer();
        MixerGroup music = mixer.CreateGroup("Music");
        MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f), music);
        MixedSound.Render(mixer, 0.05);

        music.VolumeDb = float.NegativeInfinity;
        float[] fade = MixedSound.Render(mixer, 0.02);
        float[] after = MixedSound.Render(mixer, 0.1);

        // With steps below 0.01 the fall from 0.5 takes more than 50 samples. The first sample
        // must still be above 0.4, and the fade must be over when these 20 ms end.
        Assert.True(MixedSound.LargestStep(fade, 0) < 0.01f, $"step {MixedSound.LargestStep(fade, 0)}");
        Assert.True(fade[0] > 0.4f);
        Assert.All(after, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Nested_groups_multiply_their_gains()
    {
        using var mixer = new AudioMixer();
        MixerGroup sfx = mixer.CreateGroup("SFX");
        MixerGroup menu = mixer.CreateGroup("MenuSFX", sfx);
        mixer.Master.VolumeDb = -6.0206f;
        sfx.VolumeDb = -6.0206f;
        menu.VolumeDb = 6.0206f;
        MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.8f), menu);

        float[] mixed = MixedSound.Render(mixer, 0.05);

        // The gains 0.5, 0.5 and 2 multiply to 0.5, which brings 0.8 down to 0.4.
        Assert.Equal(0.4f, mixed[^1], 1e-4f);
        Assert.True(menu.IsWithin(mixer.Master));
        Assert.False(sfx.IsWithin(menu));
    }

    [Fact]
    public void Group_names_are_unique_and_parents_must_belong_to_the_mixer()
    {
        using var mixer = new AudioMixer();
        using var other = new AudioMixer();
        mixer.CreateGroup("Music");

        Assert.Throws<InvalidOperationException>(() => mixer.CreateGroup("Music"));
        // Master takes its name from the start, so it cannot be created again. Lookup is
        // case-sensitive, which is why "music" finds nothing below.
        Assert.Throws<InvalidOperationException>(() => mixer.CreateGroup(AudioMixer.MasterGroupName));
        Assert.Throws<ArgumentException>(() => mixer.CreateGroup("SFX", other.Master));
        Assert.Throws<ArgumentException>(() => mixer.CreateGroup(" "));
        Assert.Same(mixer.Master, mixer.FindGroup("Master"));
        Assert.Null(mixer.FindGroup("music"));
    }
}
