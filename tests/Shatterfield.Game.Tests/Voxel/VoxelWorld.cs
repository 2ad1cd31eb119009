/*
 * Runs voxel planet bodies without a window or sound device, for tests that advance the engine by
 * hand. The constructor resets the static state and then builds an engine with physics, drawing
 * and audio on null outputs. Body adds a planet to it, Frames steps it by a fixed time, and Pieces
 * lists the fragments still in play. Dispose resets the static state again, so that nothing left
 * in it reaches the next test.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>An engine with physics and a null renderer, for bodies driven frame by frame.</summary>
internal sealed class VoxelWorld : IDisposable
{
    public const double Step = 1.0 / 50.0;

    public readonly GameEngine engine;
    private readonly LogRecorder _log;

    public VoxelWorld()
    {
        StaticState.ResetAll();
        engine = new GameEngine();
        engine.AddSystem(new PhysicsWorld());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        _log = new LogRecorder();
    }

    public IReadOnlyList<string> errors => _log.Errors;

    /// <summary>A small rocky body, quick to rebuild, of <paramref name="size"/> squares.</summary>
    public static PlanetStyle Small(int size) => PlanetBodies.Moon with { Name = "Rock", Size = size, CraterCount = 0, Roughness = 0.02f };

    public VoxelSpawner Body(PlanetStyle style, int seed = 1, Vector3 position = default, float scale = 1f, VoxelSpawner? orbit = null) =>
        VoxelBodyTemplates.CreateBody(engine, style, seed, position, scale, orbit).GetBehaviour<VoxelSpawner>()!;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    /// <summary>
    /// Searches the body's subtree and drops pieces that are removed or waiting to be destroyed,
    /// since those can still hang there until the frame ends.
    /// </summary>
    public static List<VoxelObject> Pieces(VoxelSpawner body)
    {
        var all = new List<VoxelObject>();
        body.SceneObject.GetBehavioursInChildren(all);
        return all.Where(p => !p.IsRemoved && !p.SceneObject.IsDestroyPending).ToList();
    }

    public void Dispose()
    {
        _log.Dispose();
        engine.Dispose();
        StaticState.ResetAll();
    }
}
