using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.ShipGear;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// The battleship: an AI ship with its own long hull (tag "Battleship", layer 8), a wide shield and guns
/// in turrets at its mounts. It takes its look and tuning from a battleship type of the faction it fights
/// for (see <see cref="FactionFor"/>), so a ship of that faction drawn from the pool never lends it a
/// fighter's hull.
/// </summary>
public static class BattleshipTemplates
{
    public const string BattleshipName = "Battleship";

    /// <summary>Radius of the shield bubble around the whole hull.</summary>
    public const float ShieldRadius = 9.6f;

    /// <summary>Hull mass: a fighter that rams it barely moves it.</summary>
    public const float HullMass = 80f;

    /// <summary>The guns at <see cref="BattleshipArt.TurretMounts"/>, in order: beams fore and aft, missiles amidships.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly TurretGun[] Guns = { TurretGun.Beam, TurretGun.Missile, TurretGun.Missile, TurretGun.JaggedBeam };

    private static Template? _battleship;
    private static readonly Dictionary<Faction, Faction> s_sides = new();

    static BattleshipTemplates() => StaticState.Register(StaticScope.Run, typeof(BattleshipTemplates), static () =>
    {
        _battleship = null;
        s_sides.Clear();
    }, nameof(_battleship), nameof(s_sides));

    /// <summary>The pooled battleship template; pools key on it, so every caller gets the same one.</summary>
    public static Template Battleship => _battleship ??= new Template(BattleshipName, root =>
    {
        Quarrin.AI.Battleship ship = ShipTemplates.BuildHull<Quarrin.AI.Battleship>(root, WeaponTags.Battleship, ShieldRadius);
        ship.warpIn = FleetSounds.WarpIn;
        if (root.GetBehaviour<PhysicsBody>() is { } body)
        {
            body.Mass = HullMass;
            body.AngularDrag = 2f;
        }
        if (root.GetBehaviour<PolygonCollider>() is { } hull) hull.SetPoints(BattleshipArt.Outline);
        if (root.GetBehaviour<Poolable>() is { } pooled) pooled.initialPoolCapacity = 1;
        for (int i = 0; i < BattleshipArt.TurretMounts.Length; i++)
            TurretTemplates.Mount(root, BattleshipArt.TurretMounts[i], Guns[i % Guns.Length], new TurretSettings { ScanRadius = 70f, OnlyAttackShips = i % 2 == 1 });
    });

    /// <summary>
    /// The faction a battleship of <paramref name="side"/> fights for: the same number, name, colour and
    /// icon, so opinions, turrets and indicators treat it as that faction, with the battleship as its only
    /// ship type. Made once per side.
    /// </summary>
    public static Faction FactionFor(Faction side)
    {
        ArgumentNullException.ThrowIfNull(side);
        if (s_sides.TryGetValue(side, out Faction? made)) return made;
        made = new Faction { ID = side.ID, name = side.name, colour = side.colour, icon = side.icon };
        made.shipData.Add(HullData(side));
        s_sides[side] = made;
        return made;
    }

    /// <summary>The battleship type for a side: its hull picture and outline, slow and heavily armoured, trails and wreck in the side's look.</summary>
    public static ShipData HullData(Faction side)
    {
        ShipData? fighter = side.shipData.Count > 0 ? side.shipData[0] : null;
        var data = new ShipData
        {
            name = BattleshipName,
            shipSprite = BattleshipArt.Hull,
            icon = BattleshipArt.Hull,
            polygonPoints = new List<Vector2>(BattleshipArt.Outline),
            trailPoints = new List<Vector2>(BattleshipArt.EnginePoints),
            movementSpeed = 5f,
            rotationSpeed = 40f,
            maxHealth = 900f,
            maxShield = 600f,
            firingRange = 70f,
            EvasiveSphereRadius = 26f,
            EvasiveTargetSphereRadius = 20f,
            objectInFrontDistanceBeforeReverse = 22f,
        };
        if (fighter != null)
        {
            data.shieldColour = fighter.shieldColour;
            data.trailColour = fighter.trailColour;
            data.sensorLayers = fighter.sensorLayers;
            data.destroyedEffect = fighter.destroyedEffect;
        }
        data.destroyedEffect ??= ShipEffects.Wreck(side.colour);
        return data;
    }
}
