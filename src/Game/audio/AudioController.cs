using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Quarrin.Audio;

/// <summary>
/// Plays the game's sound effects on a pool of at most 30 positional sources: one-off sounds at a position, and
/// looping sources captured by moving objects until they give them back. It also owns the mixer settings: the
/// player's volumes, the low-pass that muffles effects as the camera pulls out, and the UI click.
/// </summary>
public partial class AudioController : Singleton<AudioController>, IZoomListener
{
    public const int MaximumSources = 30;
    public const string CapturedTag = "CapturedAudio";
    public const string FreeTag = "Untagged";

    /// <summary>The music source the music player plays through; made when the controller is created unless authored.</summary>
    public AudioSource? musicAudioSource;

    /// <summary>Settings copied into every new positional source (spatial blend, distances); defaults when not authored.</summary>
    public AudioSource? soundAudioSource;

    /// <summary>The clip of the UI click.</summary>
    public AudioClip? buttonClip;

    private AudioSource? _buttonAudio;
    private AudioSource? _madeMusicSource;
    private AudioMixer? _audioMixer;
    private SoundMixerLayout? _layout;
    private static bool _warnedSilent;

    // Said once a run, not once a scene.
    static AudioController() => StaticState.Register(StaticScope.Run, typeof(AudioController), static () => _warnedSilent = false, nameof(_warnedSilent));

    /// <summary>Plays a clip once at a world position; dropped when every source is busy nearer the camera.</summary>
    public static void PlaySound3D(AudioClip audioclip, Vector3 position)
    {
        if (instanceExists) instance!._PlaySound3D(audioclip, position);
    }

    /// <summary>A looping source following <paramref name="objectToParent"/>, or null when none can be had.</summary>
    public static AudioSource? CaptureAudioSource(SceneObject objectToParent, AudioClip audioclip) =>
        instanceExists ? instance!._CaptureAudioSource(objectToParent, audioclip) : null;

    /// <summary>Gives a captured source back to the pool.</summary>
    public static void ReleaseAudioSource(AudioSource audioSource)
    {
        if (instanceExists) instance!._ReleaseAudioSource(audioSource);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        _audioMixer = Engine.GetSystem<AudioSystem>()?.Mixer;
        if (_audioMixer == null)
        {
            if (!_warnedSilent) Log.Warning("Audio: this run has no audio system, so the game runs silent.");
            _warnedSilent = true;
            return;
        }
        _layout = SoundMixerLayout.On(_audioMixer);
        if (musicAudioSource == null) musicAudioSource = _madeMusicSource = FlatSource("Music source", _layout.Music);
        _buttonAudio = FlatSource("Button audio", _layout.MenuSoundEffects);
        _buttonAudio.Clip = buttonClip;
    }

    protected override void OnEnabled()
    {
        if (!ReferenceEquals(instance, this)) return;
        InputController.ZoomListener = this;
        // Every button press and toggle change clicks.
        Quarrin.UI.UIButton.onUIButtonPressedE += PlayButtonSound;
        UIButtonAudio.onButtonPressedE += ApplySoundSwitch;
    }

    protected override void OnFirstFrame()
    {
        if (_layout == null) return;
        SetSoundEffectsVolume(SaveGame.GetSfxVolume());
        SetMusicVolume(SaveGame.GetMusicVolume());
        ApplySoundSwitch();
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(InputController.ZoomListener, this)) InputController.ZoomListener = null;
        Quarrin.UI.UIButton.onUIButtonPressedE -= PlayButtonSound;
        UIButtonAudio.onButtonPressedE -= ApplySoundSwitch;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (SceneBehaviour.Exists(_buttonAudio)) SceneObject.Destroy(_buttonAudio!.SceneObject);
        if (SceneBehaviour.Exists(_madeMusicSource)) SceneObject.Destroy(_madeMusicSource!.SceneObject);
    }

    // A root object of its own, so the controller's children are exactly the effect pool.
    private AudioSource FlatSource(string name, MixerGroup output)
    {
        var holder = new SceneObject(Engine, name);
        return holder.AddBehaviour<AudioSource>(s =>
        {
            s.SpatialBlend = 0f;
            s.Output = output;
        });
    }
}
