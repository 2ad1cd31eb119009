using System.Numerics;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>
/// An engine with physics, a weapon controller, the hit router and a log that the fake weapon kinds
/// write to; every static the weapons keep is reset on both ends.
/// </summary>
internal sealed class WeaponField : IDisposable
{
    public const double Step = 1.0 / 50.0;

    public readonly GameEngine engine;
    public readonly PhysicsWorld physics;
    public readonly WeaponController controller;
    public readonly CollisionController router;
    public readonly List<string> log = new();
    private readonly LogRecorder _log;

    public WeaponField()
    {
        StaticState.ResetAll();
        engine = new GameEngine();
        physics = engine.AddSystem(new PhysicsWorld());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        _log = new LogRecorder();
        controller = new SceneObject(engine, "Weapons").AddBehaviour<WeaponController>();
        router = new SceneObject(engine, "Collisions").AddBehaviour<CollisionController>();
        Frames(1);
    }

    public IReadOnlyList<string> errors => _log.Errors;

    /// <summary>A template of the fake kind with a type, an instance limit and optional tuning.</summary>
    public Template Kind(string name, WeaponType type, int maximumInstances = 1, bool targettable = false, bool exitWhenUsed = false) =>
        new(name, o => o.AddBehaviour<FakeWeapon>(w =>
        {
            w.type = type;
            w.data = new WeaponData { MaximumInstances = maximumInstances, IsTargettable = targettable };
            w.exitWhenUsed = exitWhenUsed;
            w.log = log;
        }));

    public static PlacementHit HitAt(float x, float y) => new(new Vector3(x, y, 0f), -Vector3.UnitZ, 10f, null!);

    public static void Select(Template template) => WeaponController.SelectWeapon(template);

    public static void Release(float x = 0f, float y = 0f) => WeaponController.UseWeapon(HitAt(x, y));

    public List<FakeWeapon> Live(string name) =>
        controller._activeWeaponsInScene.OfType<FakeWeapon>().Where(w => w.Name == name && !w.SceneObject.IsDestroyPending && !w.IsDestroyed).ToList();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    /// <summary>A fixed circle body on a layer, for obstacles and targets.</summary>
    public SceneObject Disc(string name, Vector2 at, float radius, int layer = 0)
    {
        var o = new SceneObject(engine, name) { Layer = layer };
        o.Position = new Vector3(at, 0f);
        o.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        o.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        return o;
    }

    public void Dispose()
    {
        _log.Dispose();
        engine.Dispose();
        StaticState.ResetAll();
    }
}
