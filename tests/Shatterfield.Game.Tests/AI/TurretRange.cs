using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.ShipGear;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A shot that only records how and when it was fired: the turret's firing protocol, seen from the weapon.</summary>
internal sealed class RecordedShot : Weapon
{
    public static readonly List<RecordedShot> fired = new();

    public float firedAt;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
    }

    public override void OnUseWeapon()
    {
    }

    public override void Fire()
    {
        firedAt = Time.Time;
        fired.Add(this);
    }
}

/// <summary>A ship stand-in that writes its own name with every hit it takes.</summary>
internal sealed class NamedShip : SceneBehaviour, IShipHittable
{
    public void ImpactShip(Vector2 point, float force) => HitLog.lines.Add($"{Name} {force:0.##}");

    public void EMPDisableShip() => HitLog.lines.Add($"{Name} emp");
}

/// <summary>
/// The shot range with factions: a carrier of faction 1 at the origin, and ships of other factions whose
/// opinions of faction 1 the test sets. Opinions, shots and hits are cleared on both ends.
/// </summary>
internal sealed class TurretRange : IDisposable
{
    public const int CarrierFaction = 1;

    public readonly ShotRange shots = new();

    public TurretRange()
    {
        StaticState.ResetAll();
        RecordedShot.fired.Clear();
    }

    public GameEngine engine => shots.engine;

    public static Template Recorder(float fireRate = 0.5f) => new("Recorded shot", o =>
    {
        o.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        o.AddBehaviour<CircleCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        o.AddBehaviour<RecordedShot>(w => w.data = new WeaponData { FireRate = fireRate });
    });

    public static Faction FactionOf(int id) => new() { ID = id, name = "Faction " + id };

    /// <summary>A ship-layer hull with a body, a collider and an allegiance (none when the faction is null).</summary>
    public SceneObject Hull(string name, Vector2 at, int? faction, float radius = 2f)
    {
        var o = new SceneObject(engine, name) { Layer = WeaponTags.ShipLayer, Tag = WeaponTags.Ship, Position = new Vector3(at, 0f) };
        o.AddBehaviour<PhysicsBody>(b => { b.IsKinematic = true; b.Drag = 0f; });
        o.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        o.AddBehaviour<NamedShip>();
        if (faction is int id) o.AddBehaviour<Allegiance>(a => a.faction = FactionOf(id));
        return o;
    }

    /// <summary>The carrier of faction 1 with one turret at its centre, already active unless told otherwise.</summary>
    public Turret Carrier(Template shot, TurretSettings? settings = null, Vector2? at = null, float carrierRadius = 4f)
    {
        SceneObject carrier = Hull("carrier", at ?? Vector2.Zero, CarrierFaction, carrierRadius);
        return TurretTemplates.Mount(carrier, Vector2.Zero, shot, settings ?? new TurretSettings { ActivationTime = 0f, ScanRate = 0.1f });
    }

    public static void Opinion(int faction, float opinion) => AllegianceManager.UpdateOpinion(CarrierFaction, faction, opinion);

    public void Seconds(float seconds) => shots.Seconds(seconds);

    public void Frames(int count) => shots.weapons.Frames(count);

    public void Dispose()
    {
        shots.Dispose();
        StaticState.ResetAll();
        RecordedShot.fired.Clear();
    }
}
