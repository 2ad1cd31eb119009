using Quarrin.Audio;
using Shatterfield.Engine.Audio;

/// <summary>
/// The blast where a planet shatters: borrows a source from the sound-effect service for a blast heard across the
/// play area, small or large by what shattered, and gives it back once the sound has ended.
/// </summary>
public class PlanetKillerBlast : Shatterfield.Engine.Core.SceneBehaviour
{
    /// <summary>Above this many squares the shattered piece plays the large blast.</summary>
    public const int SmallBlastSquares = 10000;

    public AudioClip? voxelBlastLarge;
    public AudioClip? voxelBlastSmall;
    public AudioSource? source;
    public bool playing;
    public float defaulMinDist;
    public float defaultMaxDist;

    /// <summary>Starts the blast for a shattered piece of <paramref name="mass"/> squares.</summary>
    public void OnSpawn(int mass)
    {
        AudioClip? clip = mass < SmallBlastSquares + 1 ? voxelBlastSmall : voxelBlastLarge;
        if (clip == null) return;
        source = AudioController.CaptureAudioSource(SceneObject, clip);
        if (source == null) return;
        source.Loop = false;
        playing = true;
        defaulMinDist = source.MinDistance;
        defaultMaxDist = source.MaxDistance;
        source.MinDistance = 100f;
        source.MaxDistance = 1000f;
    }

    protected override void OnFrame()
    {
        if (playing && (source == null || !source.IsPlaying)) RemoveObject();
    }

    /// <summary>Gives the source back, once; called when the sound ends and on every world change.</summary>
    public void RemoveObject()
    {
        if (!playing) return;
        if (source != null && Exists(source))
        {
            source.MinDistance = defaulMinDist;
            source.MaxDistance = defaultMaxDist;
            AudioController.ReleaseAudioSource(source);
        }
        playing = false;
    }
}
