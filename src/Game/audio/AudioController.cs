using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Audio;

/// <summary>
/// Plays the game's sound effects on a pool of at most 30 positional sources: one-off sounds at a position, and
/// looping sources captured by moving objects until they give them back.
/// </summary>
public class AudioController : Singleton<AudioController>
{
    public const int MaximumSources = 30;
    public const string CapturedTag = "CapturedAudio";
    public const string FreeTag = "Untagged";

    /// <summary>The pool; entry 0 is never handed out as free, only taken over.</summary>
    private readonly List<AudioSource> _soundEffectsSources = new();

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

    private void _PlaySound3D(AudioClip audioclip, Vector3 position)
    {
        int index = RetrieveAudioSource(new Vector2(position.X, position.Y));
        if (index < 0) return;
        AudioSource source = _soundEffectsSources[index];
        source.SceneObject.Position = position;
        source.Clip = audioclip;
        source.Play();
    }

    private AudioSource? _CaptureAudioSource(SceneObject objectToParent, AudioClip audioclip)
    {
        int index = RetrieveAudioSource(objectToParent.Position2D);
        if (index < 0) return null;
        AudioSource source = _soundEffectsSources[index];
        source.SceneObject.Tag = CapturedTag;
        source.SceneObject.Position = objectToParent.Position;
        source.SceneObject.SetParent(objectToParent, keepWorldPlacement: true);
        source.Clip = audioclip;
        source.Loop = true;
        source.Play();
        return source;
    }

    private void _ReleaseAudioSource(AudioSource audioSource)
    {
        if (!SceneBehaviour.Exists(audioSource)) return;
        audioSource.SceneObject.Tag = FreeTag;
        audioSource.SceneObject.SetParent(SceneObject, keepWorldPlacement: true);
        audioSource.Volume = 1f;
        audioSource.Pitch = 1f;
        audioSource.Loop = false;
        audioSource.Stop();
    }

    private int RetrieveAudioSource(Vector2 q)
    {
        for (int i = _soundEffectsSources.Count - 1; i >= 1; i--)
        {
            if (!SceneBehaviour.Exists(_soundEffectsSources[i]))
            {
                _soundEffectsSources.RemoveAt(i);
                continue;
            }
            if (!_soundEffectsSources[i].IsPlaying) return i;
        }
        if (_soundEffectsSources.Count < MaximumSources)
        {
            _soundEffectsSources.Add(NewSource());
            return _soundEffectsSources.Count - 1;
        }
        Vector2 listener = ListenerPosition();
        int best = 0;
        float bestDistance = Vector2.Distance(listener, _soundEffectsSources[0].SceneObject.Position2D);
        for (int i = 1; i < _soundEffectsSources.Count; i++)
        {
            AudioSource s = _soundEffectsSources[i];
            float d = Vector2.Distance(listener, s.SceneObject.Position2D);
            if (d > bestDistance && !s.Loop)
            {
                best = i;
                bestDistance = d;
            }
        }
        return bestDistance > Vector2.Distance(listener, q) ? best : -1;
    }

    private AudioSource NewSource()
    {
        var child = new SceneObject(Engine, "Sound source " + _soundEffectsSources.Count) { Tag = FreeTag };
        child.SetParent(SceneObject, keepWorldPlacement: false);
        return child.AddBehaviour<AudioSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 10f;
            s.MaxDistance = 300f;
        });
    }

    private Vector2 ListenerPosition()
    {
        Camera? camera = Engine.GetSystem<RenderSystem>()?.MainCamera;
        return camera != null ? camera.SceneObject.Position2D : Vector2.Zero;
    }
}
