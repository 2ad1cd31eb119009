/*
 * Exercises the pool of sound effect sources through the static AudioController calls, with the
 * controller living in a VoxelWorld's engine. Tests fill the pool with five-second clips, so that
 * sources stay busy, and then ask for more. The results are read from the object tree below the
 * controller, which a captured source leaves while it hangs under its ship.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public sealed class SoundEffectPoolTests : IDisposable
{
    private readonly VoxelWorld _world = new();
    private readonly AudioController _controller;
    private static readonly AudioClip Long = ClipBuilder.Sine("long", 5.0, 220f, 0.1f);
    private static readonly AudioClip Other = ClipBuilder.Sine("other", 5.0, 330f, 0.1f);

    public SoundEffectPoolTests() => _controller = new SceneObject(_world.engine, "Audio").AddBehaviour<AudioController>();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Searches the children afresh on each call, so the list reflects sources created, captured or
    /// destroyed since.
    /// </summary>
    private List<AudioSource> Sources()
    {
        var sources = new List<AudioSource>();
        _controller.SceneObject.GetBehavioursInChildren(sources);
        return sources;
    }

    [Fact]
    public void Busy_sources_grow_the_pool_to_thirty_and_no_further()
    {
        // Ten more requests than the pool can hold.
        for (int i = 0; i < 40; i++) AudioController.PlaySound3D(Long, new Vector3(100f + i, 0f, 0f));
        Assert.Equal(AudioController.MaximumSources, Sources().Count);
        Assert.All(Sources().Skip(1), s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void With_every_source_busy_a_nearer_sound_takes_over_the_farthest_and_a_farther_one_is_dropped()
    {
        // Fills the pool at x = 10 to 39. The sound at 500 is farther than all of them and is
        // dropped; the one at 1 takes the source at 39.
        for (int i = 0; i < 30; i++) AudioController.PlaySound3D(Long, new Vector3(10f + i, 0f, 0f));
        AudioController.PlaySound3D(Other, new Vector3(500f, 0f, 0f));
        Assert.DoesNotContain(Sources(), s => s.Clip == Other);
        AudioController.PlaySound3D(Other, new Vector3(1f, 0f, 0f));
        AudioSource taken = Assert.Single(Sources(), s => s.Clip == Other);
        Assert.Equal(new Vector3(1f, 0f, 0f), taken.SceneObject.Position);
        Assert.DoesNotContain(Sources(), s => s.SceneObject.Position.X == 39f);
    }

    [Fact]
    public void A_captured_source_follows_its_object_loops_and_is_never_taken_over_until_given_back()
    {
        // The pool's entry 0 is always a take-over candidate, so the capture is made on a later entry.
        AudioController.PlaySound3D(Other, Vector3.Zero);
        // Far from the sounds played at x = 1 below, so distance alone would make this source the
        // first to be taken over.
        var ship = new SceneObject(_world.engine, "Ship") { Position = new Vector3(400f, 0f, 0f) };
        AudioSource captured = AudioController.CaptureAudioSource(ship, Long)!;
        Assert.True(captured.Loop && captured.IsPlaying);
        Assert.Same(ship, captured.SceneObject.Parent);
        Assert.Equal(AudioController.CapturedTag, captured.SceneObject.Tag);
        for (int i = 0; i < 40; i++) AudioController.PlaySound3D(Other, new Vector3(1f, 0f, 0f));
        Assert.Same(Long, captured.Clip);

        // Giving back undoes the capture: the source stops, no longer loops, returns under the
        // controller and carries the free tag.
        AudioController.ReleaseAudioSource(captured);
        Assert.False(captured.IsPlaying || captured.Loop);
        Assert.Same(_controller.SceneObject, captured.SceneObject.Parent);
        Assert.Equal(AudioController.FreeTag, captured.SceneObject.Tag);
    }

    [Fact]
    public void A_source_destroyed_with_its_object_is_dropped_from_the_pool_without_error()
    {
        var ship = new SceneObject(_world.engine, "Ship");
        AudioController.CaptureAudioSource(ship, Long);
        AudioController.PlaySound3D(Long, Vector3.Zero);
        SceneObject.Destroy(ship);
        // Lets the destruction take effect; the captured source goes with the ship because it is
        // the ship's child.
        _world.Frames(1);
        for (int i = 0; i < 3; i++) AudioController.PlaySound3D(Other, Vector3.Zero);
        Assert.All(Sources(), s => Assert.False(s.IsDestroyed));
    }
}
