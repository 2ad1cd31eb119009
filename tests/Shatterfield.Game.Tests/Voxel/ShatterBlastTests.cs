/*
 * Follows the blast object that a shattered body leaves behind, from its sound starting to the
 * audio source being given back. The first test goes the whole way through ShatterPlanet and the
 * running engine, while the others instantiate the blast template and call OnSpawn themselves. An
 * AudioController has to exist before the blast spawns for it to get a source, and the last test
 * leaves it out on purpose.
 */
using Quarrin.Audio;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class ShatterBlastTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A blast already marked for destruction counts as gone, so the tests need not care when the
    /// engine finally drops it.
    /// </summary>
    private SceneObject? Blast() => _world.engine.FindRoot("Planet killer blast") is { IsDestroyPending: false } b ? b : null;

    [Fact]
    public void A_shattered_body_leaves_a_blast_heard_far_away_that_gives_its_source_back_and_goes_when_it_ends()
    {
        AudioController controller = new SceneObject(_world.engine, "Audio").AddBehaviour<AudioController>();
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        _world.Frames(2);
        VoxelWorld.Pieces(rock)[0].ShatterPlanet();
        // After these 320 frames the blast must still be playing, and after 180 more it must be
        // gone, so its end has to fall between the two.
        _world.Frames(60 * 5 + 20);

        SceneObject blast = Assert.IsType<SceneObject>(Blast());
        PlanetKillerBlast sound = blast.GetBehaviour<PlanetKillerBlast>()!;
        Assert.True(sound.playing);
        AudioSource source = sound.source!;
        Assert.Same(PlanetSounds.BlastSmall, source.Clip);
        Assert.Equal(AudioController.CapturedTag, source.SceneObject.Tag);
        Assert.Equal((100f, 1000f), (source.MinDistance, source.MaxDistance));

        _world.Frames(60 * 3);
        Assert.Null(Blast());
        Assert.False(sound.playing);
        Assert.Equal(AudioController.FreeTag, source.SceneObject.Tag);
        Assert.Same(controller.SceneObject, source.SceneObject.Parent);
        // The blast widened the source's distances to 100 and 1000; they must be restored, or the
        // next sound to take this source would carry as far.
        Assert.Equal((sound.defaulMinDist, sound.defaultMaxDist), (source.MinDistance, source.MaxDistance));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 10000 squares is still a small blast.
    /// </summary>
    [Theory]
    [InlineData(10000, false)]
    [InlineData(10001, true)]
    public void A_piece_of_more_than_ten_thousand_squares_plays_the_large_blast(int squares, bool large)
    {
        new SceneObject(_world.engine, "Audio").AddBehaviour<AudioController>();
        SceneObject blast = VoxelBodyTemplates.Blast.Instantiate(_world.engine, null, null, null);
        PlanetKillerBlast sound = blast.GetBehaviour<PlanetKillerBlast>()!;
        sound.OnSpawn(squares);
        Assert.Same(large ? PlanetSounds.BlastLarge : PlanetSounds.BlastSmall, sound.source!.Clip);
    }

    [Fact]
    public void Without_a_sound_service_the_blast_goes_at_once()
    {
        SceneObject blast = VoxelBodyTemplates.Blast.Instantiate(_world.engine, null, null, null);
        blast.GetBehaviour<PlanetKillerBlast>()!.OnSpawn(500);
        _world.Frames(1);
        Assert.Null(Blast());
    }
}
