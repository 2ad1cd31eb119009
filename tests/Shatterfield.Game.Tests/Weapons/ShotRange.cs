using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>
/// The explosives range (optionally without its planet) with helpers for fired weapons: shooters, fixed
/// targets carrying the stand-in hit receivers, and beams and missiles fired through the firing protocol.
/// </summary>
internal sealed class ShotRange : IDisposable
{
    public readonly ExplosivesRange range;

    public ShotRange(bool withPlanet = false, bool withPools = false)
    {
        StaticState.ResetAll();
        range = new ExplosivesRange(withPlanet);
        HitLog.lines.Clear();
        if (withPools)
        {
            new SceneObject(engine, "Object Pools").AddBehaviour<ObjectPoolManager>();
            weapons.Frames(1);
        }
    }

    public GameEngine engine => range.engine;

    public WeaponField weapons => range.weapons;

    public static WeaponData BeamTuning(float intensity = 4f) => new() { MaximumInstances = -1, Intensity = intensity };

    public static WeaponData MissileTuning(float speed = 40f, float intensity = 6f) =>
        new() { MaximumInstances = -1, Radius = 2f, Speed = speed, Intensity = intensity, ImpactEffect = ProjectileEffects.MissileBurst };

    public void Seconds(float seconds) => range.Seconds(seconds);

    /// <summary>A bodiless shooter at a point, facing along an angle.</summary>
    public SceneObject Shooter(Vector2 at, float angle = 0f)
    {
        var o = new SceneObject(engine, "Shooter") { Position = new Vector3(at, 0f), Rotation = SceneObject.FromAngleZ(angle) };
        return o;
    }

    /// <summary>A fixed disc on a layer with a tag, carrying the given stand-in.</summary>
    public SceneObject Target<T>(string name, Vector2 at, float radius, int layer, string tag = "Untagged") where T : SceneBehaviour, new()
    {
        var o = new SceneObject(engine, name) { Layer = layer, Tag = tag, Position = new Vector3(at, 0f) };
        o.AddBehaviour<PhysicsBody>(b => { b.IsKinematic = true; b.Drag = 0f; });
        o.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        o.AddBehaviour<T>();
        return o;
    }

    /// <summary>An AI ship stand-in on the ship layer with the "Ship" tag.</summary>
    public SceneObject Ship(Vector2 at, float radius = 2f) => Target<FakeShip>("Ship", at, radius, WeaponTags.ShipLayer, WeaponTags.Ship);

    /// <summary>A beam drawn at the shooter with its facing, fired by it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called through the fixture, whose first use builds the engine the weapon goes into.")]
    public BeamWeapon FireBeam(Template template, SceneObject shooter, bool randomDir = false)
    {
        SceneObject shot = Poolable.TryGetPoolable(template);
        shot.SetPlacement(shooter.Position, shooter.Rotation);
        BeamWeapon beam = shot.GetBehaviour<BeamWeapon>()!;
        beam.firedBy = shooter;
        beam.randomDir = randomDir;
        beam.Fire();
        return beam;
    }

    /// <summary>A missile launched from a point along an angle, at a target or unguided.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called through the fixture, whose first use builds the engine the weapon goes into.")]
    public Homing_Missile FireMissile(Template template, Vector2 at, float angle, SceneObject? target, int faction = 3)
    {
        SceneObject shot = Poolable.TryGetPoolable(template);
        shot.SetPlacement(new Vector3(at, 0f), SceneObject.FromAngleZ(angle));
        Homing_Missile missile = shot.GetBehaviour<Homing_Missile>()!;
        missile.weaponFaction = faction;
        missile.TargetT = target;
        missile.Fire();
        return missile;
    }

    /// <summary>Destroyed, about to be, or back in its pool.</summary>
    public static bool Gone(SceneBehaviour b) => !SceneBehaviour.Exists(b) || b.SceneObject.IsDestroyPending || !b.SceneObject.ActiveInHierarchy;

    public List<T> Live<T>() where T : class => range.Live<T>();

    public void Dispose()
    {
        range.Dispose();
        StaticState.ResetAll();
    }
}
