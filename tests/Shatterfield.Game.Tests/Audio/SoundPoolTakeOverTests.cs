/*
 * Pins down which source a new sound gets: a finished one, a new one while the pool is below its
 * limit, otherwise that of the farthest sound, and only if the new one is nearer. Captured sources
 * and sources destroyed with their ship are the special cases. Unlike a search of the object tree,
 * Pool reads the controller's own list, so captures stay visible and entries keep their order. The
 * last test leaves the shared stage behind and runs an engine without audio.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public sealed class SoundPoolTakeOverTests : IDisposable
{
    /// <summary>
    /// Five seconds is longer than any of these tests runs, so a source playing this stays busy.
    /// </summary>
    private static readonly AudioClip Busy = ClipBuilder.Sine("busy", 5.0, 220f, 0.1f);
    private static readonly AudioClip Loop = ClipBuilder.Sine("loop", 5.0, 110f, 0.1f);
    private static readonly AudioClip New = ClipBuilder.Sine("new", 5.0, 330f, 0.1f);

    private readonly SoundStage _stage = new();
    private readonly AudioController _controller;

    public SoundPoolTakeOverTests()
    {
        _stage.AddCamera();
        _controller = _stage.AddController();
    }

    public void Dispose() => _stage.Dispose();

    private IReadOnlyList<AudioSource> Pool => _controller.SoundEffectsSources;

    /// <summary>
    /// <paramref name="busy"/> sounds playing at x = 10, 11, ...; with <paramref name="capturedAtX"/> the
    /// second of them is a ship's looping capture there instead. Then one new sound at <paramref name="newX"/>.
    /// </summary>
    [Theory]
    [InlineData(29, 1000f, float.NaN, "created")]
    [InlineData(30, 5f, float.NaN, "took over x=39")]
    [InlineData(30, 39f, float.NaN, "dropped")]
    [InlineData(30, 500f, float.NaN, "dropped")]
    [InlineData(30, 5f, 900f, "took over x=39")]
    [InlineData(30, -38.5f, float.NaN, "took over x=39")]
    public void A_new_sound_takes_a_source_by_the_pool_rule(int busy, float newX, float capturedAtX, string expected)
    {
        // Thirty sounds stand at x = 10 to 39 with the camera at 0. A new one at 39 only ties with
        // the farthest and is dropped, while one at -38.5 is nearer by its absolute distance and
        // takes over. A capture at 900 is passed over, so the source at 39 goes in that case too.
        for (int i = 0; i < busy; i++)
        {
            if (i == 1 && !float.IsNaN(capturedAtX))
                AudioController.CaptureAudioSource(new SceneObject(_stage.Engine, "Ship") { Position = new Vector3(capturedAtX, 0f, 0f) }, Loop);
            else
                AudioController.PlaySound3D(Busy, new Vector3(10f + i, 0f, 0f));
        }
        Assert.Equal(busy, Pool.Count);

        AudioController.PlaySound3D(New, new Vector3(newX, 0f, 0f));

        // SingleOrDefault also fails the test if the new clip ended up on more than one source.
        AudioSource? taken = Pool.SingleOrDefault(s => s.Clip == New);
        // A created source must be the last entry of a pool grown by one. Anything else counts as
        // a take-over of the farthest, x = 10 + 30 - 1 = 39, and the check further down that no
        // source is left at that x confirms it.
        string outcome = taken == null ? "dropped"
            : Pool.Count == busy + 1 && ReferenceEquals(taken, Pool[^1]) ? "created"
            : "took over x=" + (10 + busy - 1);
        Assert.Equal(expected, outcome);
        Assert.True(Pool.Count <= AudioController.MaximumSources);
        if (taken != null) Assert.Equal(newX, taken.SceneObject.Position.X);
        if (outcome.StartsWith("took over")) Assert.DoesNotContain(Pool, s => s.SceneObject.Position.X == 10f + busy - 1);
        if (!float.IsNaN(capturedAtX)) Assert.Single(Pool, s => s.Clip == Loop && s.Loop && s.IsPlaying);
    }

    [Fact]
    public void Distances_to_the_camera_count_only_across_the_screen_never_in_depth()
    {
        // All thirty sources are busy, so only a take-over can let the next sound in.
        for (int i = 0; i < 30; i++) AudioController.PlaySound3D(Busy, new Vector3(10f + i, 0f, 0f));
        // Far in depth but near across the screen: nearer than x = 39, so it takes over.
        AudioController.PlaySound3D(New, new Vector3(0f, 5f, 5000f));
        Assert.Single(Pool, s => s.Clip == New);
    }

    [Fact]
    public void A_finished_sound_frees_its_source_for_the_next_one_instead_of_growing_the_pool()
    {
        AudioClip blip = ClipBuilder.Sine("blip", 0.05, 440f, 0.1f);
        for (int i = 0; i < 3; i++) AudioController.PlaySound3D(blip, new Vector3(i, 0f, 0f));
        // Ten frames are 0.2 seconds, enough for the 0.05-second blips to end.
        _stage.Frames(10);
        AudioController.PlaySound3D(New, Vector3.Zero);
        Assert.Equal(3, Pool.Count);
    }

    /// <summary>
    /// Covers the first, the second and the last entry of the pool, since the removal must work at
    /// either end of the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(29)]
    public void A_captured_source_destroyed_with_its_ship_is_dropped_from_the_pool_without_error(int entry)
    {
        var ship = new SceneObject(_stage.Engine, "Ship") { Position = new Vector3(3f, 0f, 0f) };
        for (int i = 0; i < 30; i++)
        {
            if (i == entry) AudioController.CaptureAudioSource(ship, Loop);
            else AudioController.PlaySound3D(Busy, new Vector3(10f + i, 0f, 0f));
        }
        SceneObject.Destroy(ship);
        // The destroyed source disappears during this frame, while the pool still has to find out
        // on its next use.
        _stage.Frames(1);

        // More requests than the pool's limit, so they fill the gap left by the ship and also
        // search a full pool for a source to take over.
        for (int i = 0; i < 35; i++) AudioController.PlaySound3D(New, new Vector3(1f, 0f, 0f));
        _controller.ResetSources();

        Assert.All(Pool, s => Assert.True(SceneBehaviour.Exists(s)));
        Assert.Equal(AudioController.MaximumSources, Pool.Count);
        Assert.Empty(_stage.problems);
    }

    /// <summary>
    /// Two captures on an empty pool become entries 0 and 1. The reset returns entry 1 to the
    /// controller, stopped and free, and leaves entry 0 with the ship.
    /// </summary>
    [Fact]
    public void Resetting_the_sources_frees_every_capture_but_the_first_entry_of_the_pool()
    {
        var ship = new SceneObject(_stage.Engine, "Ship");
        AudioSource first = AudioController.CaptureAudioSource(ship, Loop)!;
        AudioSource second = AudioController.CaptureAudioSource(ship, Loop)!;
        _controller.ResetSources();

        Assert.Same(_controller.SceneObject, second.SceneObject.Parent);
        Assert.Equal(AudioController.FreeTag, second.SceneObject.Tag);
        Assert.False(second.IsPlaying || second.Loop);
        Assert.Same(ship, first.SceneObject.Parent);
    }

    [Fact]
    public void Without_an_audio_system_sounds_are_dropped_and_the_run_says_once_that_it_is_silent()
    {
        // The stage comes with an audio system, so it is taken down before an engine without one
        // is built.
        _stage.Dispose();
        using var engine = new GameEngine();
        using var log = new LogRecorder();
        try
        {
            // Clears static state left by the stage, so that the new controller and the once-only
            // warning start fresh.
            StaticState.ResetAll();
            new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
            AudioController.PlaySound3D(New, Vector3.Zero);
            Assert.Null(AudioController.CaptureAudioSource(new SceneObject(engine, "Ship"), Loop));
            AudioController.instance!.SetSoundEffectsVolume(0.5f);
            AudioController.instance.UpdateLowPass(100f);
            engine.RunFrame(0.02);
            Assert.Empty(AudioController.instance.SoundEffectsSources);
            // Several calls above needed the missing system, yet the warning may appear just once.
            Assert.Single(log.Warnings, w => w.Contains("runs silent", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("failed", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so the next test does not inherit this engine's
            // controller.
            StaticState.ResetAll();
        }
    }
}
