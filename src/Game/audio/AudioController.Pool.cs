/*
 * Hands out and takes back the pooled sources behind one-off and captured sounds. Both kinds ask
 * RetrieveAudioSource for an index, then place the source, give it a clip and play it; an index of
 * -1 means the sound is dropped. A source counts as free when it is not playing, and Loop marks
 * one that takeover must pass by, except at entry 0. _ReleaseAudioSource undoes a capture. Indices
 * hold only until the list next changes, since destroyed entries are removed along the way.
 */
using System.Numerics;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Audio;

public partial class AudioController
{
    /// <summary>The pool; entry 0 is never handed out as free, only taken over.</summary>
    private readonly List<AudioSource> _soundEffectsSources = new();

    /// <summary>The pooled positional sources, in pool order.</summary>
    internal IReadOnlyList<AudioSource> SoundEffectsSources => _soundEffectsSources;

    /// <summary>Releases every pooled source; the world switch calls it.</summary>
    public void ResetSources()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _soundEffectsSources.Count - 1; i >= 1; i--)
        {
            if (!SceneBehaviour.Exists(_soundEffectsSources[i])) _soundEffectsSources.RemoveAt(i);
            else _ReleaseAudioSource(_soundEffectsSources[i]);
        }
        DropDestroyedFirstEntry();
    }

    private void _PlaySound3D(AudioClip audioclip, Vector3 position)
    {
        if (audioclip == null) return;
        // Distances are measured in the x/y plane, so depth plays no part in who gets a source.
        int index = RetrieveAudioSource(new Vector2(position.X, position.Y));
        if (index < 0) return;
        AudioSource source = _soundEffectsSources[index];
        source.SceneObject.Position = position;
        // Loop, volume and pitch are left as they stand, so a reused source relies on
        // _ReleaseAudioSource having reset them.
        source.Clip = audioclip;
        source.Play();
    }

    private AudioSource? _CaptureAudioSource(SceneObject objectToParent, AudioClip audioclip)
    {
        // Checked before a source is asked for, so a bad call cannot take one over from a playing
        // sound.
        if (!SceneObject.Exists(objectToParent) || audioclip == null) return null;
        int index = RetrieveAudioSource(objectToParent.Position2D);
        if (index < 0) return null;
        AudioSource source = _soundEffectsSources[index];
        source.SceneObject.Tag = CapturedTag;
        source.SceneObject.Position = objectToParent.Position;
        // The source now moves with the object and shares its fate, which is why the pool checks
        // that entries still exist.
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
        // Moved back under the controller, so the source no longer depends on the object that held
        // it.
        audioSource.SceneObject.SetParent(SceneObject, keepWorldPlacement: true);
        audioSource.Volume = 1f;
        audioSource.Pitch = 1f;
        audioSource.Loop = false;
        // Stopping is what makes the source free again, as the search looks at IsPlaying and not
        // at the tag.
        audioSource.Stop();
    }

    /// <summary>A free source, a new one while the pool is short of 30, or the farthest one if <paramref name="q"/> is nearer; -1 drops the sound.</summary>
    private int RetrieveAudioSource(Vector2 q)
    {
        if (_layout == null) return -1;
        for (int i = _soundEffectsSources.Count - 1; i >= 1; i--)
        {
            if (!SceneBehaviour.Exists(_soundEffectsSources[i]))
            {
                _soundEffectsSources.RemoveAt(i);
                continue;
            }
            if (!_soundEffectsSources[i].IsPlaying) return i;
        }
        // Entry 0 is never free, but a captured one destroyed with its object must not be measured.
        DropDestroyedFirstEntry();
        // Here the scan has found nothing free from entry 1 up and destroyed entries are gone, so
        // the distances below are read from existing objects only.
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
            // Strictly farther wins, and looping sources are skipped. With entry 0 at distance 50,
            // a one-off at 80 and a looping one at 120, the one at 80 is chosen.
            if (d > bestDistance && !s.Loop)
            {
                best = i;
                bestDistance = d;
            }
        }
        // A tie also drops the new sound: against a best of 80, one at 80 is dropped and one at 60
        // takes the source over.
        if (bestDistance <= Vector2.Distance(listener, q)) return -1;
        // A taken-over captured entry 0 leaves its object: it now plays a one-off sound.
        AudioSource taken = _soundEffectsSources[best];
        if (taken.Loop) _ReleaseAudioSource(taken);
        return best;
    }

    private void DropDestroyedFirstEntry()
    {
        // Removal moves every entry down by one, so call this before working out an index, not
        // after.
        if (_soundEffectsSources.Count > 0 && !SceneBehaviour.Exists(_soundEffectsSources[0])) _soundEffectsSources.RemoveAt(0);
    }

    /// <summary>
    /// Only builds the source; the caller adds it to the pool. _layout must be set, which
    /// RetrieveAudioSource checks first.
    /// </summary>
    private AudioSource NewSource()
    {
        var child = new SceneObject(Engine, "Sound source " + _soundEffectsSources.Count) { Tag = FreeTag };
        child.SetParent(SceneObject, keepWorldPlacement: false);
        // A destroyed template is treated as null, so the fallback values below apply.
        AudioSource? template = SceneBehaviour.Exists(soundAudioSource) ? soundAudioSource : null;
        MixerGroup effects = _layout!.SoundEffects;
        return child.AddBehaviour<AudioSource>(s =>
        {
            s.SpatialBlend = template?.SpatialBlend ?? 1f;
            s.MinDistance = template?.MinDistance ?? 10f;
            s.MaxDistance = template?.MaxDistance ?? 300f;
            s.PositionalPan = template?.PositionalPan ?? 0f;
            s.Output = effects;
        });
    }

    private Vector2 ListenerPosition()
    {
        // Without a main camera, distances are measured from the world origin.
        Camera? camera = Engine.GetSystem<RenderSystem>()?.MainCamera;
        return camera != null ? camera.SceneObject.Position2D : Vector2.Zero;
    }
}
