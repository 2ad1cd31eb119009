using System.Collections;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Quarrin.Audio;

/// <summary>
/// Plays each scene's list of tracks in a fresh random order, fading every track in over its first
/// second and out over its last, and fading out when a scene change begins. Everything here runs on
/// real time, so pausing or slowing the game never stalls or stretches the music.
/// </summary>
public class MusicController : SceneBehaviour
{
    public const string MenuSceneName = "Menu";
    public const string GameSceneName = "Game";

    /// <summary>Tracks of the menu scene.</summary>
    public AudioClip[] _mainMenuMusics = Array.Empty<AudioClip>();

    /// <summary>Tracks of the game scene.</summary>
    public AudioClip[] _gameMusics = Array.Empty<AudioClip>();

    /// <summary>The mixer that exposes "musicVol"; the engine's when not authored.</summary>
    public AudioMixer? _audioMixer;

    /// <summary>Seconds of every fade, and how long before a track's end its fade-out begins.</summary>
    public float _fadeTimer = 1f;

    /// <summary>Starts the menu list on the first frame (for a scene opened without a scene change).</summary>
    public bool _playMainMenuMusicsOnLoad;

    private readonly Queue<AudioClip> _playList = new();
    private readonly List<int> _indexList = new();
    private GameEngine? _subscribedEngine;
    private TimedSequence? _fadeOutCue;
    private TimedSequence? _playMusicCue;
    private bool _warnedEmpty;

    /// <summary>Tracks still to play, in order.</summary>
    internal IReadOnlyCollection<AudioClip> PlayList => _playList;

    /// <summary>The music source, while a sound controller is in the scene.</summary>
    private static AudioSource? MusicSource =>
        AudioController.instanceExists && SceneBehaviour.Exists(AudioController.instance!.musicAudioSource) ? AudioController.instance.musicAudioSource : null;

    protected override void OnEnabled()
    {
        _subscribedEngine = Engine;
        _subscribedEngine.SceneLoaded += OnSceneLoaded;
        SceneChangeEvents.onLoadingSceneHandlerE += OnSceneLoading;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame()
    {
        if (_playMainMenuMusicsOnLoad) OnSceneLoaded(MenuSceneName);
    }

    /// <summary>A scene became active: its list is shuffled afresh and its first track starts.</summary>
    public void OnSceneLoaded(string sceneName)
    {
        CancelCues();
        AddScenePlayList(sceneName);
        PlayMusic();
    }

    /// <summary>A scene change began: the old scene's schedule is dropped and the music fades out.</summary>
    public void OnSceneLoading(string sceneName)
    {
        CancelCues();
        FadeOutMusic();
    }

    private void Unsubscribe()
    {
        if (_subscribedEngine != null) _subscribedEngine.SceneLoaded -= OnSceneLoaded;
        _subscribedEngine = null;
        SceneChangeEvents.onLoadingSceneHandlerE -= OnSceneLoading;
    }

    private void AddScenePlayList(string? sceneName)
    {
        AudioClip[]? tracks = sceneName switch
        {
            MenuSceneName => _mainMenuMusics,
            GameSceneName => _gameMusics,
            _ => null,
        };
        if (tracks == null) return;
        _playList.Clear();
        AddRandomPlayList(tracks);
    }

    // Reseeds the shared generator from the clock the game reads: the wall clock, or the simulated one headless.
    private void AddRandomPlayList(AudioClip[] tracks)
    {
        GameRandom.Seed(Time.Now.Millisecond);
        _indexList.Clear();
        for (int i = 0; i < tracks.Length; i++) _indexList.Add(i);
        for (int i = 0; i < tracks.Length; i++)
        {
            int k = GameRandom.Range(0, _indexList.Count);
            AudioClip? track = tracks[_indexList[k]];
            if (track != null) _playList.Enqueue(track);
            _indexList.RemoveAt(k);
        }
    }

    private void PlayMusic()
    {
        AudioSource? source = MusicSource;
        if (source == null) return;
        if (_playList.Count == 0) AddScenePlayList(Engine.ActiveSceneName);
        if (_playList.Count == 0)
        {
            if (!_warnedEmpty) Log.Info($"Music: the scene \"{Engine.ActiveSceneName}\" has no tracks, so it plays no music.");
            _warnedEmpty = true;
            return;
        }
        AudioClip track = _playList.Dequeue();
        source.Clip = track;
        source.Loop = false;
        source.Play();
        FadeInMusic();
        if (double.IsPositiveInfinity(track.LengthSeconds)) return;
        float length = (float)track.LengthSeconds;
        _fadeOutCue = StartSequence(After(Math.Max(0f, length - _fadeTimer), fadeOut: true));
        _playMusicCue = StartSequence(After(length, fadeOut: false));
    }

    private IEnumerator After(float seconds, bool fadeOut)
    {
        yield return Wait.RealSeconds(seconds);
        if (fadeOut) FadeOutMusic();
        else PlayMusic();
    }

    private void CancelCues()
    {
        StopSequence(_fadeOutCue);
        StopSequence(_playMusicCue);
        _fadeOutCue = null;
        _playMusicCue = null;
    }

    private void FadeInMusic() => StartSequence(StartFade(SoundMixerLayout.MusicVolume, _fadeTimer, SaveGame.GetMusicVolume()));

    private void FadeOutMusic() => StartSequence(StartFade(SoundMixerLayout.MusicVolume, _fadeTimer, 0f));

    /// <summary>
    /// Moves a volume parameter to <paramref name="targetVolume"/> over <paramref name="duration"/> real
    /// seconds, interpolating the linear volume; a fade to 0 ends at -80 dB, the mixer's silence.
    /// Fades are never cancelled: one started during another runs alongside it.
    /// </summary>
    private IEnumerator StartFade(string exposedParam, float duration, float targetVolume)
    {
        AudioMixer? mixer = _audioMixer ?? Engine.GetSystem<AudioSystem>()?.Mixer;
        if (mixer == null || !mixer.GetFloat(exposedParam, out float db)) yield break;
        float start = VolumeDecibels.ToLinear(db);
        float target = Math.Clamp(VolumeDecibels.Clamp01(targetVolume), VolumeDecibels.SilentVolume, 1f);
        if (!(duration > 0f))
        {
            mixer.SetFloat(exposedParam, VolumeDecibels.FromLinear(target));
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.RealDeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float linear = t >= 1f ? target : start + t * (target - start);
            mixer.SetFloat(exposedParam, VolumeDecibels.FromLinear(linear));
            yield return null;
        }
    }
}
