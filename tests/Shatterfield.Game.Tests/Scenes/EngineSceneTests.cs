/*
 * Runs the engine showcase scene headless and measures it from outside, through the physics world,
 * the render backend and the behaviours found in the scene. One test checks that its pieces are
 * working after 120 frames, the other that the bodies are still within the arena after 600.
 */
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;
using Shatterfield.Content;
using Shatterfield.Content.Showcase;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Scenes;

[Collection("Engine")]
public class EngineSceneTests
{
    [Fact]
    public void The_engine_scene_runs_every_piece_without_an_error()
    {
        using var log = new LogRecorder();
        using var game = new HeadlessGame(1, EngineShowcase.SceneName);
        game.Frames(120);
        var render = game.Engine.GetSystem<RenderSystem>()!;
        // The headless game renders to a null backend, whose counters stand in for looking at the
        // picture.
        var backend = (NullRenderBackend)render.Backend;

        Assert.Equal(0, backend.ShaderCompileFailures);
        // Four kinds of body are expected, each in the same number, and none may have dropped out
        // of the simulation.
        Assert.Equal(EngineShowcase.BodiesPerKind * 4, game.Physics.ActiveBodyCount);
        Assert.True(game.Physics.ContactCount > 0, "bodies should be touching each other");
        Assert.NotNull(game.Engine.FindBehaviour<TrailRenderer>());
        Assert.True(game.Engine.FindBehaviour<TrailRenderer>()!.PointCount > 2);
        Assert.True(game.Engine.FindBehaviour<ParticleEffect>()!.ParticleCount > 0);
        Assert.True(backend.DrawCalls > 600);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Bodies_stay_inside_the_arena()
    {
        using var game = new HeadlessGame(2, EngineShowcase.SceneName);
        game.Frames(600);
        var bodies = new List<PhysicsBody>();
        game.Engine.FindBehaviours(bodies);
        Assert.All(bodies, b =>
        {
            var p = b.SceneObject.Position2D;
            // Allows half a unit beyond each wall: a half width of 10 would accept -10.5 to 10.5.
            Assert.InRange(p.X, -EngineShowcase.ArenaHalfSize.X - 0.5f, EngineShowcase.ArenaHalfSize.X + 0.5f);
            Assert.InRange(p.Y, -EngineShowcase.ArenaHalfSize.Y - 0.5f, EngineShowcase.ArenaHalfSize.Y + 0.5f);
        });
    }
}
