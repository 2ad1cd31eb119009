/*
 * Checks how linear volumes from 0 to 1 become mixer levels in decibels and how they are stored,
 * restored and repaired. Volumes come in two ways: through the controller's setters, or from
 * stored settings that a new controller applies on its first frame. Tests of the second way
 * therefore write the settings, add the controller and run a frame, in that order. Reads of stored
 * values fall back to -1, which no valid volume equals, so a missing key cannot pass.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the stage resets
/// static state and AudioController.instance is shared.
/// </summary>
[Collection("Engine")]
public sealed class VolumeSettingTests : IDisposable
{
    /// <summary>
    /// Samples are kept because the silence test reads the output itself and not the meter.
    /// </summary>
    private readonly SoundStage _stage = new(keepSamples: true);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The level is 20 x log10(volume): 0.5 gives -6.0206 dB and 0.01 gives -40 dB. Zero has no
    /// logarithm and maps to -80 dB. Negative values and NaN count as 0, and 1.5 is cut to 1; the
    /// corrected value is what gets stored.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(0.01f, -40f, 0.01f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-0.3f, -80f, 0f)]
    [InlineData(float.NaN, -80f, 0f)]
    [InlineData(1.5f, 0f, 1f)]
    public void An_effects_volume_sets_both_effect_parameters_in_decibels_and_is_stored(float volume, float db, float stored)
    {
        _stage.AddController();
        AudioController.instance!.SetSoundEffectsVolume(volume);

        Assert.Equal(db, _stage.Parameter(SoundMixerLayout.SfxVolume), 3);
        Assert.Equal(db, _stage.Parameter(SoundMixerLayout.MenuSfxVolume), 3);
        Assert.Equal(stored, _stage.Settings.GetFloat(SaveGame.SfxVolumeKey, -1f));
        Assert.True(float.IsFinite(_stage.Parameter(SoundMixerLayout.SfxVolume)));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    public void A_music_volume_sets_the_music_parameter_in_decibels_and_is_stored(float volume, float db)
    {
        _stage.AddController();
        AudioController.instance!.SetMusicVolume(volume);

        Assert.Equal(db, _stage.Parameter(SoundMixerLayout.MusicVolume), 3);
        Assert.Equal(volume, _stage.Settings.GetFloat(SaveGame.MusicVolumeKey, -1f));
    }

    /// <summary>
    /// The defaults differ: effects start at 1 (0 dB), music at 0.5 (-6.0206 dB).
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_first_frame_applies_full_effects_and_half_music_and_writes_them_back()
    {
        _stage.AddController();
        _stage.Frames(1);

        Assert.Equal(0f, _stage.Parameter(SoundMixerLayout.SfxVolume), 3);
        Assert.Equal(-6.0206f, _stage.Parameter(SoundMixerLayout.MusicVolume), 3);
        Assert.Equal(1f, _stage.Settings.GetFloat(SaveGame.SfxVolumeKey, -1f));
        Assert.Equal(0.5f, _stage.Settings.GetFloat(SaveGame.MusicVolumeKey, -1f));
    }

    [Fact]
    public void Volumes_stored_in_one_run_are_restored_on_the_first_frame_of_the_next()
    {
        _stage.AddController();
        AudioController.instance!.SetSoundEffectsVolume(0.25f);
        AudioController.instance.SetMusicVolume(0f);
        Assert.True(_stage.Settings.Save());

        // Read through a second StoredSettings, so the values must have reached the disk.
        var reopened = new StoredSettings(_stage.Folder);
        Assert.Equal(0.25f, reopened.GetFloat(SaveGame.SfxVolumeKey, -1f));
        Assert.Equal(0f, reopened.GetFloat(SaveGame.MusicVolumeKey, -1f));

        // The setters raise the mixer to 0 dB but also overwrite the stored volumes, so the low
        // values are put back in the settings afterwards. Mixer and settings now disagree, and
        // only the next controller's first frame can bring the levels down to 20 x log10(0.25) =
        // -12.0412 dB and -80 dB.
        AudioController.instance.SetSoundEffectsVolume(1f);
        AudioController.instance.SetMusicVolume(1f);
        _stage.Settings.SetFloat(SaveGame.SfxVolumeKey, 0.25f);
        _stage.Settings.SetFloat(SaveGame.MusicVolumeKey, 0f);
        _stage.Engine.ClearScene();
        _stage.AddController();
        _stage.Frames(1);

        Assert.Equal(-12.0412f, _stage.Parameter(SoundMixerLayout.SfxVolume), 3);
        Assert.Equal(-80f, _stage.Parameter(SoundMixerLayout.MusicVolume), 3);
    }

    /// <summary>A volume as settings.json held it, what the first frame applies (linear and in dB), and whether it warns.</summary>
    [Theory]
    [InlineData(SaveGame.MusicVolumeKey, float.NaN, 0.5f, -6.0206f, true)]
    [InlineData(SaveGame.SfxVolumeKey, float.NaN, 1f, 0f, true)]
    [InlineData(SaveGame.MusicVolumeKey, 3f, 1f, 0f, true)]
    [InlineData(SaveGame.SfxVolumeKey, -0.5f, 0f, -80f, true)]
    [InlineData(SaveGame.MusicVolumeKey, float.PositiveInfinity, 1f, 0f, true)]
    [InlineData(SaveGame.SfxVolumeKey, float.NegativeInfinity, 0f, -80f, true)]
    [InlineData(SaveGame.MusicVolumeKey, 0.25f, 0.25f, -12.0412f, false)]
    [InlineData(SaveGame.SfxVolumeKey, 0f, 0f, -80f, false)]
    public void A_stored_volume_that_is_no_volume_is_warned_about_once_and_mended(string key, float stored, float applied, float db, bool warns)
    {
        // Written straight to the settings, past the setters' clamping. A stored NaN falls back to
        // that key's default, 0.5 for music and 1 for effects, unlike the setter, which turns NaN
        // into 0. Infinite and out-of-range values go to the nearer end, so 3 becomes 1 and -0.5
        // becomes 0.
        _stage.Settings.SetFloat(key, stored);
        _stage.AddController();
        _stage.Frames(1);
        float readAgain = key == SaveGame.MusicVolumeKey ? SaveGame.GetMusicVolume() : SaveGame.GetSfxVolume();

        // The settings key also serves as the name of the mixer parameter.
        Assert.Equal(db, _stage.Parameter(key), 3);
        Assert.Equal(applied, _stage.Settings.GetFloat(key, -1f));
        Assert.Equal(applied, readAgain);
        // The volume was read again above, yet one warning is expected, as the mended value has
        // replaced the bad one.
        if (warns) Assert.Contains(key, Assert.Single(_stage.problems), StringComparison.Ordinal);
        else Assert.Empty(_stage.problems);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void An_effects_volume_of_zero_makes_the_effects_and_the_click_exactly_silent(float volume, bool heard)
    {
        _stage.AddCamera();
        _stage.AddController(ClipBuilder.Sine("click", 0.2, 1000f, 0.5f));
        _stage.Frames(1);
        AudioController.instance!.SetSoundEffectsVolume(volume);
        _stage.Frames(2);
        // Drops the samples from before the new volume settled, so the loudest one belongs to the
        // two sounds below.
        _stage.Output.ClearKeptSamples();

        AudioController.PlaySound3D(ClipBuilder.Sine("boom", 1.0, 200f, 0.5f), new Vector3(1f, 0f, 0f));
        AudioController.instance.PlayButtonSound();
        _stage.Frames(10);

        // A gain of -80 dB is 0.0001 and would still leave tiny samples, so demanding exactly 0
        // means volume zero must cut the sound completely.
        float loudest = _stage.Output.KeptSamples.Max(MathF.Abs);
        if (heard) Assert.True(loudest > 0.1f, $"loudest sample {loudest}");
        else Assert.Equal(0f, loudest);
    }

    [Fact]
    public void The_click_plays_through_the_menu_group_so_the_zoom_low_pass_never_muffles_it()
    {
        _stage.AddController(ClipBuilder.Sine("click", 0.2, 1000f, 0.5f));
        _stage.Frames(1);
        AudioController.instance!.PlayButtonSound();
        // Checks the routing and not the sound: the playing source is found by its object's name
        // and must feed the menu group.
        Assert.Contains(_stage.Engine.Objects, o => o.Name == "Button audio" && o.GetBehaviour<AudioSource>()!.IsPlaying
            && o.GetBehaviour<AudioSource>()!.Output!.Name == SoundMixerLayout.MenuSoundEffectsGroupName);
    }
}
