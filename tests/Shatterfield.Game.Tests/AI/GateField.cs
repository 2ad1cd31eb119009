using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

/// <summary>
/// An engine with physics, sound and a null renderer for gates and fleets; every static the gates and
/// the fleet keep is cleared on both ends, so no test sees another's counters or wrecks.
/// </summary>
internal sealed class GateField : IDisposable
{
    public const double Step = 1.0 / 50.0;

    public readonly GameEngine engine;
    public readonly PhysicsWorld physics;
    private readonly LogRecorder _log;

    public GateField(int seed = 3, bool withAudio = false)
    {
        StaticState.ResetAll();
        GameRandom.Seed(seed);
        engine = new GameEngine();
        physics = engine.AddSystem(new PhysicsWorld());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        if (withAudio) new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        _log = new LogRecorder();
    }

    public IReadOnlyList<string> warnings => _log.Warnings;

    public IReadOnlyList<string> errors => _log.Errors;

    /// <summary>A faction with one ship type of default tuning.</summary>
    public static Faction Faction(int id, string name = "") => new() { ID = id, name = name == "" ? "Faction " + id : name, shipData = { new ShipData { name = "Scout" } } };

    /// <summary>A pooled ship: a round hull on the ship layer with its faction holder; no state machine, so it flies where it is sent.</summary>
    public static Template ShipTemplate(string name = "Test Ship", bool battleship = false) => new(name, o =>
    {
        o.Tag = battleship ? WeaponTags.Battleship : WeaponTags.Ship;
        o.Layer = WeaponTags.ShipLayer;
        o.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 2);
        o.AddBehaviour<PhysicsBody>(b => b.Mass = 1f);
        o.AddBehaviour<CircleCollider>(c => c.Radius = 1f);
        o.AddBehaviour<Allegiance>();
        if (battleship) o.AddBehaviour<Battleship>();
        else o.AddBehaviour<Ship>();
    });

    /// <summary>The scene's pools and a fleet manager drawing from <paramref name="settings"/>; made before the gates, as worlds make them.</summary>
    public AIManager Fleet(Template? ship, IEnumerable<AIManager.SpawnSettings> settings, Template? battleship = null, Faction? battleshipFaction = null, float battleshipDelay = 10f)
    {
        if (!ObjectPoolManager.instanceExists) new SceneObject(engine, "Pools").AddBehaviour<ObjectPoolManager>();
        return new SceneObject(engine, "Fleet").AddBehaviour<AIManager>(m =>
        {
            m.shipObj = ship;
            m.spawnSettings.AddRange(settings);
            m.battleshipObj = battleship;
            m.battleshipFaction = battleshipFaction;
            m.battleshipMinSpawnTime = battleshipDelay;
            m.battleshipMaxSpawnTime = battleshipDelay;
        });
    }

    /// <summary>A gate manager with one shipped gate at each position, facing the world origin.</summary>
    public GateManager Gates(params Vector2[] positions) => SpawningGates(null, positions);

    /// <summary>As <see cref="Gates(Vector2[])"/>, with the pause between spawn attempts drawn from <paramref name="spawnRate"/>.</summary>
    public GateManager SpawningGates(Vector2? spawnRate, params Vector2[] positions)
    {
        var root = new SceneObject(engine, "Gates");
        foreach (Vector2 p in positions)
        {
            float angle = MathF.Atan2(-p.Y, -p.X) * 180f / MathF.PI;
            GateTemplates.Gate.Instantiate(engine, root, new Vector3(p, 0f), SceneObject.FromAngleZ(angle));
        }
        return root.AddBehaviour<GateManager>(g =>
        {
            if (spawnRate is { } rate) g.shipSpawnRate = rate;
        });
    }

    /// <summary>A small loose body at rest.</summary>
    public PhysicsBody Body(Vector2 position, float mass = 1f, Vector2 velocity = default, float radius = 0.5f)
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

    /// <summary>The sources now playing <paramref name="clip"/>.</summary>
    public List<AudioSource> Playing(AudioClip clip)
    {
        var sources = new List<AudioSource>();
        engine.FindBehaviours(sources);
        return sources.Where(s => s.IsPlaying && ReferenceEquals(s.Clip, clip)).ToList();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time have passed.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / (float)Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            engine.RunFrame(Step);
        }
        return done();
    }

    public void Dispose()
    {
        _log.Dispose();
        engine.Dispose();
        StaticState.ResetAll();
    }
}
