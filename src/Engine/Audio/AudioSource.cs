using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// A sound source on a scene object: clip, play, stop, loop, volume, pitch, one-shots, distance
/// range and output group, through a voice of the engine's mixer. The voice takes the object's world
/// position each frame after the updates, stops when the source is disabled and is given back when
/// the object is destroyed.
/// </summary>
public sealed class AudioSource : SceneBehaviour
{
    private AudioClip? _clip;
    private MixerGroup? _output;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _positionalPan;

    // Every copy of a source plays through a voice of its own.
    [NotCloned] private AudioVoice? _voice;
    [NotCloned] private AudioSystem? _system;

    /// <summary>Starts the clip each time the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice != null) _voice.Clip = value;
        }
    }

    /// <summary>The mixer group this source is heard through; null means the master group.</summary>
    public MixerGroup? Output
    {
        get => _output;
        set
        {
            _output = value;
            if (_voice != null) _voice.Output = value ?? _voice.Mixer.Master;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    /// <summary>Linear volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice != null) _voice.Volume = value;
        }
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
        }
    }

    /// <summary>0 = heard the same everywhere, 1 (the default) = by distance to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set
        {
            _spatialBlend = value;
            if (_voice != null) _voice.SpatialBlend = value;
        }
    }

    /// <summary>Full volume within this distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = value;
            if (_voice != null) _voice.MinDistance = value;
        }
    }

    /// <summary>Silent beyond this distance.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = value;
            if (_voice != null) _voice.MaxDistance = value;
        }
    }

    /// <summary>How strongly (0..1) the source leans toward its side of the listener.</summary>
    public float PositionalPan
    {
        get => _positionalPan;
        set
        {
            _positionalPan = value;
            if (_voice != null) _voice.PositionalPan = value;
        }
    }

    /// <summary>The mixer voice behind this source while it has one (from its first enable until destroyed).</summary>
    public AudioVoice? Voice => _voice;

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip.</summary>
    public double ClipTime => _voice?.Time ?? 0;

    /// <summary>Starts the clip from its beginning; a disabled source cannot play and says so.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        _voice!.Play();
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay(nameof(PlayOneShot))) return;
        _voice!.PlayOneShot(clip, volumeScale);
    }

    protected override void OnEnabled()
    {
        _system ??= AudioSystem.Of(Engine);
        _voice ??= CreateVoice(_system.Mixer);
        FollowObject();
        _system.Track(this);
        if (PlayOnEnable && _clip != null) _voice.Play();
    }

    protected override void OnDisabled()
    {
        _voice?.Stop();
        _system?.Untrack(this);
    }

    protected override void OnDestroyed()
    {
        if (_voice != null) _voice.Mixer.Release(_voice);
        _voice = null;
    }

    internal void FollowObject() => _voice!.Position = SceneObject.Position;

    private AudioVoice CreateVoice(AudioMixer mixer)
    {
        AudioVoice voice = mixer.CreateVoice(_output);
        voice.Clip = _clip;
        voice.Loop = _loop;
        voice.Volume = _volume;
        voice.Pitch = _pitch;
        voice.SpatialBlend = _spatialBlend;
        voice.MinDistance = _minDistance;
        voice.MaxDistance = _maxDistance;
        voice.PositionalPan = _positionalPan;
        return voice;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && _voice != null && !_voice.IsReleased) return true;
        Log.Warning($"AudioSource.{what} on \"{SceneObject.Name}\": the source is disabled, so nothing plays.");
        return false;
    }
}
