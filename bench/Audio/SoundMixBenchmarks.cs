using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Audio;
using Shatterfield.Content.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Audio;

/// <summary>
/// One second of the game's sound mixed offline: the full pool of 30 positional effects through the
/// low-passed effects group, with and without an ambient track streaming beside them, and the same
/// turned up far past full scale so the master's limiter works on every sample.
/// </summary>
[MemoryDiagnoser]
public class SoundMixBenchmarks : IDisposable
{
    private readonly float[] _second = new float[AudioMixer.SampleRate * AudioMixer.Channels];
    private GameEngine _engine = null!;
    private AudioMixer _mixer = null!;
    private AudioSource _music = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        _engine = new GameEngine();
        _mixer = new AudioMixer(new NullAudioOutput());
        _engine.AddSystem(new AudioSystem(_mixer));
        AudioController controller = new SceneObject(_engine, "Audio").AddBehaviour<AudioController>();
        controller.SetSoundEffectsVolume(1f);
        controller.SetMusicVolume(0.5f);
        _mixer.SetFloat(SoundMixerLayout.SfxLowPass, 9000f);
        AudioClip effect = ClipBuilder.Sine("effect", 600, 180f, 0.02f);
        for (int i = 0; i < AudioController.MaximumSources; i++)
        {
            SceneObject owner = new(_engine, "Owner " + i) { Position = new Vector3(i * 3f, i, 0f) };
            AudioController.CaptureAudioSource(owner, effect);
        }
        _music = controller.musicAudioSource!;
        _music.Clip = AmbientMusic.GameTracks[0];
    }

    [GlobalSetup(Target = nameof(ThirtyEffectsAndMusicThroughTheLimiter))]
    public void SetUpPastFullScale()
    {
        SetUp();
        // 18 dB up, the sum runs past full scale for the whole second, as a long, loud fight did before the limiter.
        _mixer.Master.VolumeDb = 18f;
        _music.Play();
        _mixer.Render(_second);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _engine.Dispose();
        StaticState.ResetAll();
    }

    private readonly float[] _block = new float[AudioClip.StreamBlockFrames * 2];
    private readonly AmbientTrack _track = new(AmbientMusic.DebrisField);

    /// <summary>The track's own synthesis for one second, without the mixer.</summary>
    [Benchmark]
    public void MusicSynthesisAlone()
    {
        int frames = 0;
        while (frames < AmbientTrack.SampleRate)
        {
            int got = _track.Read(_block);
            if (got == 0) _track.Restart();
            frames += got;
        }
    }

    [Benchmark(Baseline = true)]
    public void ThirtyEffects()
    {
        _music.Stop();
        _mixer.Render(_second);
    }

    [Benchmark]
    public void ThirtyEffectsAndMusic()
    {
        if (!_music.IsPlaying) _music.Play();
        _mixer.Render(_second);
    }

    [Benchmark]
    public void ThirtyEffectsAndMusicThroughTheLimiter()
    {
        if (!_music.IsPlaying) _music.Play();
        _mixer.Render(_second);
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _engine.Dispose();
        _mixer.Dispose();
        GC.SuppressFinalize(this);
    }
}
