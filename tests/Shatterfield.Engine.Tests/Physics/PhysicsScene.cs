/*
 * Sets up a game engine with a physics world for one test and offers short ways to fill and step
 * it. Object creates a bare scene object, and Ball and Wall build on it by adding a collider, with
 * a body only for the ball. Run then advances the engine frame by frame. The scene owns the
 * engine, so a test must dispose of the scene when it ends.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

/// <summary>An engine with a physics world and helpers to place bodies and colliders; steps at the engine's 0.02 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene(string? layerFile = null)
    {
        Log.WriteToStandardError = false;
        Engine = new GameEngine();
        World = Engine.AddSystem(new PhysicsWorld(layerFile));
    }

    public GameEngine Engine { get; }

    public PhysicsWorld World { get; }

    public SceneObject Object(string name, Vector2 position, int layer = 0)
    {
        // The layer is set before any behaviour is added, so a collider added later finds its
        // object already on the right layer.
        var obj = new SceneObject(Engine, name) { Layer = layer };
        obj.Position = new Vector3(position, 0f);
        return obj;
    }

    public PhysicsBody Ball(string name, Vector2 position, float radius = 0.5f, Vector2 velocity = default, int layer = 0)
    {
        SceneObject obj = Object(name, position, layer);
        // The body goes on before the collider, so the object already has a body when its circle
        // is added.
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>(b => b.Velocity = velocity);
        obj.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        return body;
    }

    /// <summary>A collider on no body: it stays where its object is.</summary>
    public BoxCollider Wall(string name, Vector2 centre, Vector2 size, int layer = 0)
    {
        SceneObject obj = Object(name, centre, layer);
        return obj.AddBehaviour<BoxCollider>(b => b.Size = size);
    }

    public void Run(int steps = 1)
    {
        // Each frame lasts exactly one step, so n runs move a free body by n times 0.02 times its
        // speed. Tests work out their distances from this.
        for (int i = 0; i < steps; i++) Engine.RunFrame(Step);
    }

    public void Dispose() => Engine.Dispose();
}
