using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// One pulse of a black hole opened in the star system's open space with 200 loose rocks in its reach: the
/// query sees the first 100 (all the shared buffer holds), and each is routed and pulled; the pulse then
/// looks for a planet to crater. The plain baseline is the pulse's circle query alone.
/// </summary>
[MemoryDiagnoser]
public class BlackholePulse : IDisposable
{
    public const int Rocks = 200;

    private static readonly Vector2 Centre = new(40f, -40f);

    private HeadlessStarSystem _system = null!;
    private Blackhole _hole = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _system = new HeadlessStarSystem();
        _physics = _system.Host.Physics;
        WeaponController.SelectWeapon(_system.Palette[BlackholeTemplates.Kind]);
        _hole = HeadlessStarSystem.Place(Centre) as Blackhole ?? throw new InvalidOperationException("no black hole was opened");
        float reach = Blackhole.PullReach * _hole.data.Radius;
        // Rocks on a grid inside the reach, nearest first, far enough apart not to touch.
        var spots = new List<Vector2>();
        for (float x = -reach; x <= reach; x += 1.4f)
            for (float y = -reach; y <= reach; y += 1.4f)
                if (x * x + y * y < (reach - 1f) * (reach - 1f) && x * x + y * y > 4f) spots.Add(new Vector2(x, y));
        spots.Sort((a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
        if (spots.Count < Rocks) throw new InvalidOperationException($"only {spots.Count} rocks fit in the reach");
        for (int i = 0; i < Rocks; i++)
        {
            var rock = new SceneObject(_system.Engine, "Rock") { Position = new Vector3(Centre + spots[i], 0f) };
            rock.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
            rock.AddBehaviour<PhysicsBody>(b => b.Mass = 5f);
        }
        _system.TimedFrame();
        int seen = Query();
        if (seen != PhysicsPool.Capacity) throw new InvalidOperationException($"the pulse's query sees {seen} colliders, not {PhysicsPool.Capacity}");
    }

    [GlobalCleanup]
    public void TearDown() => _system.Dispose();

    [Benchmark(Baseline = true, Description = "the pulse's circle query alone")]
    public int Query()
    {
        Collider2D[] shared = PhysicsPool.colliders2D;
        int n = _physics.OverlapCircle(Centre, Blackhole.PullReach * _hole.data.Radius, shared, _hole.layersToOverlap);
        Array.Clear(shared, 0, n);
        return n;
    }

    [Benchmark(Description = "one pulse, 200 rocks in reach")]
    public int Pulse()
    {
        _hole.PullObjectsTowardsBlackhole();
        return _hole.Pulses;
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
