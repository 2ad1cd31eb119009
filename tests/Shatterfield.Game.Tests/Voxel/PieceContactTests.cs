/*
 * Flies two voxel bodies into each other and checks what the contact leaves behind at a moderate
 * and at a high closing speed. The scorch in each body's shading tells when they have met and that
 * both were cratered, while a live impact object and a playing audio source tell whether the hit
 * counted as hard.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class PieceContactTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sums the green channel of the shading, which rises above zero where a body has been
    /// cratered.
    /// </summary>
    private static float Scorch(VoxelSpawner body) => body.shading.Sum(s => s.G);

    [Theory]
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    public void Pieces_meeting_hard_both_crater_and_only_the_hardest_hits_throw_effects_and_sound(float closingSpeed, bool hard)
    {
        new SceneObject(_world.engine, "Audio").AddBehaviour<AudioController>();
        VoxelSpawner left = _world.Body(VoxelWorld.Small(24), seed: 1, position: new Vector3(-2.2f, 0f, 0f), scale: 0.1f);
        VoxelSpawner right = _world.Body(VoxelWorld.Small(24), seed: 2, position: new Vector3(2.2f, 0f, 0f), scale: 0.1f);
        _world.Frames(2);
        VoxelObject a = VoxelWorld.Pieces(left)[0], b = VoxelWorld.Pieces(right)[0];
        // Each piece carries half the speed, so 25 becomes 12.5 one way and 12.5 the other.
        a.rb!.Velocity = new Vector2(closingSpeed / 2f, 0f);
        b.rb!.Velocity = new Vector2(-closingSpeed / 2f, 0f);
        float before = Scorch(left) + Scorch(right);

        // Stops at the first change in scorch, so the effects are looked for right after the
        // contact; 40 frames bound the wait if the pieces miss.
        for (int i = 0; i < 40 && Scorch(left) + Scorch(right) == before; i++) _world.Frames(1);

        Assert.True(Scorch(left) > 0f && Scorch(right) > 0f, "both pieces should crater");
        Assert.Equal(hard, _world.engine.Objects.Any(o => o.Name == "Voxel impact" && !o.IsDestroyPending));
        var sources = new List<AudioSource>();
        _world.engine.FindBehaviours(sources);
        Assert.Equal(hard, sources.Any(s => s.IsPlaying));
    }
}
