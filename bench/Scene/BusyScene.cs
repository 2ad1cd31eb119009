using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench.Scene;

/// <summary>
/// A busy scene of a fixed number of objects: drifting debris, ships with turrets; optionally the pool
/// manager with emitters handing sparks out and back every frame and beacons on timed sequences; and
/// optionally a field of physics rocks knocking into each other, scanned by sentries' queries each frame.
/// </summary>
public sealed class BusyScene : IDisposable
{
    public const int ObjectCount = 1_000;
    public const int ShipCount = 100;
    public const int TurretsPerShip = 2;
    public const int EmitterCount = 4;
    public const int SparksPerEmitter = 6;
    public const int SparkPoolCapacity = 64;
    public const int BeaconCount = 24;
    public const float Extent = 100f;
    public const int RockCount = 300;
    public const float RockRadius = 0.7f;
    public const float RockFieldExtent = 20f;
    public const int SentryCount = 8;

    /// <summary>Real seconds of one frame at 60 frames a second; most frames owe one fixed step.</summary>
    public const double FrameStep = 1.0 / 60.0;

    private BusyScene(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    /// <summary>Builds the scene and runs enough frames that every pool, sequence and first-frame callback is settled.</summary>
    public static BusyScene Build(bool poolsAndSequences, bool physics)
    {
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        var engine = new GameEngine();
        var scene = new BusyScene(engine);
        var random = new Random(1234);
        if (physics) AddRockField(engine, random);

        if (poolsAndSequences)
        {
            var sparkTemplate = new Template("Spark", root =>
            {
                root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = SparkPoolCapacity);
                root.AddBehaviour<Spark>();
            });
            var pools = new SceneObject(engine, "Pools");
            pools.AddBehaviour<ObjectPoolManager>(m => m.poolables.Add(sparkTemplate));
            for (int i = 0; i < EmitterCount; i++)
            {
                var emitter = new SceneObject(engine, "Emitter");
                emitter.Position = RandomPoint(random);
                emitter.AddBehaviour<SparkEmitter>(e =>
                {
                    e.SparkTemplate = sparkTemplate;
                    e.SparksPerFrame = SparksPerEmitter;
                });
            }
            for (int i = 0; i < BeaconCount; i++)
            {
                var beacon = new SceneObject(engine, "Beacon");
                beacon.Position = RandomPoint(random);
                float period = 0.1f + 0.02f * i;
                beacon.AddBehaviour<Beacon>(b => b.Period = period);
            }
            // The pools fill on the manager's first frame, so their sparks count towards the scene.
            engine.RunFrame(FrameStep);
        }

        for (int i = 0; i < ShipCount; i++)
        {
            var ship = new SceneObject(engine, "Ship");
            ship.Position = RandomPoint(random);
            ship.AddBehaviour<Drifter>(d => Drift(d, random));
            for (int t = 0; t < TurretsPerShip; t++)
            {
                var turret = new SceneObject(engine, "Turret");
                turret.SetParent(ship, keepWorldPlacement: false);
                turret.LocalPosition = new Vector3(t == 0 ? 0.5f : -0.5f, 0f, 0f);
                Vector2 target = new Vector2(RandomPoint(random).X, RandomPoint(random).Y);
                turret.AddBehaviour<Turret>(tu => tu.Target = target);
            }
        }

        int debris = ObjectCount - engine.Objects.Count;
        for (int i = 0; i < debris; i++)
        {
            var rock = new SceneObject(engine, "Debris");
            rock.Position = RandomPoint(random);
            rock.AddBehaviour<Drifter>(d => Drift(d, random));
        }

        // Ten seconds of play: contact and query buffers inside the physics grow to their high-water mark.
        for (int i = 0; i < 600; i++) engine.RunFrame(FrameStep);
        if (engine.Objects.Count != ObjectCount)
            throw new InvalidOperationException($"The busy scene holds {engine.Objects.Count} objects, not {ObjectCount}.");
        return scene;
    }

    public void RunFrame() => Engine.RunFrame(FrameStep);

    private static void AddRockField(GameEngine engine, Random random)
    {
        engine.AddSystem(new PhysicsWorld());
        for (int i = 0; i < RockCount; i++)
        {
            var rock = new SceneObject(engine, "Rock");
            rock.Layer = 7;
            rock.Position = RandomPoint(random) * (RockFieldExtent / Extent);
            rock.AddBehaviour<PhysicsBody>(b =>
            {
                b.Velocity = new Vector2((float)(random.NextDouble() * 2 - 1) * 8f, (float)(random.NextDouble() * 2 - 1) * 8f);
                b.AngularVelocity = (float)(random.NextDouble() * 2 - 1) * 90f;
            });
            rock.AddBehaviour<CircleCollider>(c =>
            {
                c.Radius = RockRadius;
                c.Bounciness = 0.8f;
            });
            rock.AddBehaviour<Rock>(r => r.Extent = RockFieldExtent);
        }
        for (int i = 0; i < SentryCount; i++)
        {
            var sentry = new SceneObject(engine, "Sentry");
            float angle = i * (MathF.PI * 2f / SentryCount);
            sentry.Position = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (RockFieldExtent * 0.6f);
            sentry.AddBehaviour<Sentry>(s => s.SweepRate = 90f + 15f * i);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        StaticState.ResetAll();
    }

    private static Vector3 RandomPoint(Random random) =>
        new((float)(random.NextDouble() * 2 - 1) * Extent, (float)(random.NextDouble() * 2 - 1) * Extent, 0f);

    private static void Drift(Drifter d, Random random)
    {
        d.Velocity = new Vector2((float)(random.NextDouble() * 2 - 1) * 10f, (float)(random.NextDouble() * 2 - 1) * 10f);
        d.Spin = (float)(random.NextDouble() * 2 - 1) * 90f;
        d.Extent = Extent;
    }
}
