/*
 * Builds a game engine for tests that draws to a null renderer and sends sound to a null output,
 * then fills it with rocks, plain bodies and fake weapons. The constructor resets static state,
 * seeds the random generator and adds the systems before any object exists. Tests then place
 * objects and advance time through Frames, after which they read the public engine, the physics
 * world or the recorded errors. Dispose must run at the end, because static state is shared
 * between tests.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>An engine with physics, sound and a null renderer, and a few ways to throw rocks and weapon bodies around.</summary>
internal sealed class AsteroidField : IDisposable
{
    /// <summary>
    /// Seconds passed to the engine for one frame, so Frames(50) plays one second of game time.
    /// </summary>
    public const double Step = 1.0 / 50.0;

    public readonly GameEngine engine;
    public readonly PhysicsWorld physics;
    private readonly LogRecorder _log;

    public AsteroidField(bool withAudio = false)
    {
        // The seed is set after the reset, so each field starts from the same random state
        // whatever the reset does to the generator.
        StaticState.ResetAll();
        GameRandom.Seed(5);
        engine = new GameEngine();
        physics = engine.AddSystem(new PhysicsWorld());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        if (withAudio) new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        _log = new LogRecorder();
    }

    public IReadOnlyList<string> errors => _log.Errors;

    /// <summary>A round asteroid of radius 2 at rest.</summary>
    public Asteroid Asteroid(Vector2 position, Template? effect = null, AudioClip? sound = null, float mass = 50f)
    {
        // The global:: prefix is needed because inside this class the name Asteroid in an
        // expression means the factory method below, not the game's type.
        var rock = new SceneObject(engine, "Asteroid") { Layer = global::Asteroid.AsteroidLayer, Position = new Vector3(position, 0f) };
        rock.AddBehaviour<PhysicsBody>(b => b.Mass = mass);
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 2f);
        return rock.AddBehaviour<Asteroid>(a =>
        {
            a.destroyedEffect = effect;
            a.explodeSound = sound;
        });
    }

    /// <summary>A small round body flying with <paramref name="velocity"/>.</summary>
    public PhysicsBody Body(Vector2 position, Vector2 velocity, float mass = 1f, float radius = 0.5f)
    {
        var obj = new SceneObject(engine, "Body") { Position = new Vector3(position, 0f) };
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = mass;
            b.Velocity = velocity;
        });
        obj.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        return body;
    }

    /// <summary>A weapon's body: one that vanishes on its first contact, as projectiles do, unless told to stay.</summary>
    public FakeWeaponBody Weapon(Vector2 position, Vector2 velocity, float intensity = 0f, bool pushedByBorders = false, bool vanishOnContact = true, float mass = 1f)
    {
        // Reuses Body, so the physics body and its collider of radius 0.5 are already on the
        // object when the fake weapon joins them.
        PhysicsBody body = Body(position, velocity, mass);
        body.SceneObject.Name = "Weapon";
        return body.SceneObject.AddBehaviour<FakeWeaponBody>(w =>
        {
            w.intensity = intensity;
            w.pushedByBorders = pushedByBorders;
            w.vanishOnContact = vanishOnContact;
        });
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    public void Dispose()
    {
        // The log recorder goes before the engine, and static state is cleared last, so values
        // written to it while the engine shuts down do not reach the next test.
        _log.Dispose();
        engine.Dispose();
        StaticState.ResetAll();
    }
}
