/*
 * Checks that mixer settings can be reached by name. GameMixer exposes two volumes and one
 * low-pass, and the tests then set and read them with SetFloat and GetFloat and compare the result
 * with the group behind the name or with the rendered sound. Names are case-sensitive, and a miss
 * returns false with a warning instead of throwing.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

[Collection(AudioLogCollection.Name)]
public class ExposedParameterTests
{
    /// <summary>
    /// Hands over a live mixer, which the caller has to dispose; the tests do so with a using block
    /// around the deconstructed value.
    /// </summary>
    private static (AudioMixer Mixer, MixerGroup Music, MixerGroup Sfx) GameMixer()
    {
        var mixer = new AudioMixer();
        MixerGroup music = mixer.CreateGroup("Music");
        MixerGroup sfx = mixer.CreateGroup("SFX");
        mixer.ExposeVolume("musicVol", music);
        mixer.ExposeVolume("sfxVol", sfx);
        mixer.ExposeLowPass("sfxLowPass", sfx);
        return (mixer, music, sfx);
    }

    [Theory]
    [InlineData("musicVol", -12.5f)]
    [InlineData("sfxVol", 3f)]
    [InlineData("sfxLowPass", 800f)]
    public void A_parameter_set_by_name_reads_back_and_drives_its_group(string name, float value)
    {
        var (mixer, music, sfx) = GameMixer();
        using (mixer)
        {
            Assert.True(mixer.SetFloat(name, value));

            Assert.True(mixer.GetFloat(name, out float read));
            Assert.Equal(value, read);
            // Reads the group's own property, so a parameter that merely stored its value without
            // passing it on would fail.
            float driven = name switch
            {
                "musicVol" => music.VolumeDb,
                "sfxVol" => sfx.VolumeDb,
                _ => sfx.LowPassHz,
            };
            Assert.Equal(value, driven);
        }
    }

    [Fact]
    public void The_music_volume_parameter_halves_the_music_at_minus_six_decibels()
    {
        var (mixer, music, _) = GameMixer();
        using (mixer)
        {
            mixer.SetFloat("musicVol", -6.0206f);
            MixedSound.Play(mixer, MixedSound.Constant("pad", 1, 0.6f), music);

            float[] mixed = MixedSound.Render(mixer, 0.05);

            // -6.0206 dB halves the 0.6 clip to 0.3.
            Assert.Equal(0.3f, mixed[^2], 1e-4f);
        }
    }

    [Fact]
    public void Unknown_parameter_names_return_false_and_warn_once_per_name()
    {
        var (mixer, _, _) = GameMixer();
        using (mixer)
        using (var log = new LogRecorder())
        {
            Assert.False(mixer.SetFloat("menuSfxVol", -3f));
            Assert.False(mixer.SetFloat("menuSfxVol", -4f));
            Assert.False(mixer.GetFloat("menuSfxVol", out float value));
            Assert.False(mixer.GetFloat("MusicVol", out _));

            Assert.Equal(0f, value);
            // Three misses on this name, two from SetFloat and one from GetFloat, share a single
            // warning. "MusicVol" differs from the exposed name only in case, yet counts as
            // unknown and gets its own.
            Assert.Equal(1, log.Count(LogLevel.Warning, "'menuSfxVol'"));
            Assert.Equal(1, log.Count(LogLevel.Warning, "'MusicVol'"));
        }
    }

    [Fact]
    public void A_name_can_be_exposed_once_and_only_for_groups_of_the_same_mixer()
    {
        var (mixer, music, _) = GameMixer();
        using (mixer)
        using (var other = new AudioMixer())
        {
            // Volumes and low-passes share one set of names, so a different kind of parameter
            // cannot reuse "musicVol" either.
            Assert.Throws<InvalidOperationException>(() => mixer.ExposeLowPass("musicVol", music));
            Assert.Throws<ArgumentException>(() => mixer.ExposeVolume("otherVol", other.Master));
            Assert.Throws<ArgumentException>(() => mixer.ExposeVolume("", music));
            // The refused calls must leave no trace in the list. Sorting makes the check
            // independent of the order of exposure.
            Assert.Equal(["musicVol", "sfxLowPass", "sfxVol"], mixer.ExposedParameterNames.Order());
        }
    }
}
