using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Audio;

public partial class AudioController
{
    /// <summary>The camera's widest zoom when the scene has no camera control.</summary>
    public const int DefaultWidestZoom = 200;

    /// <summary>Zoom (orthographic half-height) at or below which effects are not filtered.</summary>
    public float _lowPassMinOrthoSize = 25f;

    /// <summary>Cut-off in Hz when fully zoomed out.</summary>
    public float _lowPassMinFrequence = 4000f;

    /// <summary>Cut-off in Hz when not filtered.</summary>
    public float _lowPassMaxFrequence = 22000f;

    /// <summary>Applies a linear effects volume (0 is silence) to both effect groups and stores it.</summary>
    public void SetSoundEffectsVolume(float volume)
    {
        volume = VolumeDecibels.Clamp01(volume);
        float db = VolumeDecibels.FromLinear(volume);
        if (_audioMixer != null)
        {
            _audioMixer.SetFloat(SoundMixerLayout.SfxVolume, db);
            _audioMixer.SetFloat(SoundMixerLayout.MenuSfxVolume, db);
        }
        SaveGame.SetSfxVolume(volume);
    }

    /// <summary>Applies a linear music volume (0 is silence) and stores it.</summary>
    public void SetMusicVolume(float volume)
    {
        volume = VolumeDecibels.Clamp01(volume);
        _audioMixer?.SetFloat(SoundMixerLayout.MusicVolume, VolumeDecibels.FromLinear(volume));
        SaveGame.SetMusicVolume(volume);
    }

    /// <summary>
    /// Silences the whole mix (effects, clicks and music) while the stored sound switch is off, and lets
    /// it through when on. The volumes stay as they are, so switching back on restores what the player set.
    /// </summary>
    public void ApplySoundSwitch()
    {
        if (_audioMixer == null) return;
        _audioMixer.Master.VolumeDb = SaveGame.IsSoundEnabled() ? 0f : float.NegativeInfinity;
    }

    /// <summary>Plays the UI click; every button press and toggle change calls it.</summary>
    public void PlayButtonSound()
    {
        if (SceneBehaviour.Exists(_buttonAudio) && _buttonAudio!.Clip != null) _buttonAudio.Play();
    }

    /// <summary>
    /// Muffles the effects as the camera pulls out: unfiltered up to a wanted zoom of 25, then the
    /// cut-off falls with the camera's present zoom as a share of half the widest zoom.
    /// </summary>
    public void UpdateLowPass(float orthoSize)
    {
        if (_audioMixer == null) return;
        if (!(orthoSize > _lowPassMinOrthoSize))
        {
            _audioMixer.SetFloat(SoundMixerLayout.SfxLowPass, _lowPassMaxFrequence);
            return;
        }
        int widest = CameraControl.instanceExists ? CameraControl.instance!.zoomRange.y : DefaultWidestZoom;
        int half = widest / 2;
        float current = CurrentZoom(orthoSize);
        float t = half > 0 ? Math.Clamp(current / half, 0f, 1f) : 1f;
        _audioMixer.SetFloat(SoundMixerLayout.SfxLowPass, _lowPassMaxFrequence + t * (_lowPassMinFrequence - _lowPassMaxFrequence));
    }

    // The camera eases towards the wanted zoom; its present size is what the player sees now.
    private float CurrentZoom(float wanted)
    {
        Camera? camera = SceneBehaviour.Exists(CameraControl._camera) ? CameraControl._camera : Engine.GetSystem<RenderSystem>()?.MainCamera;
        return camera != null ? camera.OrthographicSize : wanted;
    }
}
