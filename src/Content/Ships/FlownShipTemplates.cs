/*
 * Builds two templates: a player-tagged ship and the bolt it fires. Ship makes the bolt and the
 * pictures first, then hands Template a callback that fills a root object with hull, shield,
 * trail, beam and muzzle effects; the Controllable_Ship behaviour goes on last because it takes
 * references to several of those parts. Both callbacks work on a copy of the weapon data and fill
 * only sounds and effects that are null. The outline, child offsets and muzzle points share one
 * local space, with the bow along +X.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>
/// The ship the player flies (palette weapon 9): a pale hull with two muzzles at its bow, a shield
/// bubble, an engine trail, a beam along its nose and a pooled bolt, tuned by its two data files.
/// </summary>
public static class FlownShipTemplates
{
    /// <summary>The data file of the ship.</summary>
    public const string ShipKind = "flown-ship";

    /// <summary>The data file of its bolt.</summary>
    public const string BoltKind = "flown-ship-bolt";

    public const string ShipName = "Controllable_Ship";

    /// <summary>
    /// Sizes both the collider and the mesh, so the bubble is hit where it is drawn. The farthest
    /// outline point is the bow, 2.4 from the centre, which leaves 0.6 to spare.
    /// </summary>
    public const float ShieldRadius = 3f;

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_hull = new(0.85f, 0.92f, 1f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_bolt = new(0.45f, 1f, 0.85f);

    /// <summary>
    /// Feeds both the hull picture and the collider. The bow at x 2.4 is repeated as the beam's
    /// offset, and the stern notch at x -1 as the engine and trail position, so a change of shape
    /// has to be carried there too.
    /// </summary>
    [NotGameState("a fixed outline, never written")]
    private static readonly Vector2[] s_outline = [new(2.4f, 0f), new(0.2f, 0.7f), new(-1.4f, 1.5f), new(-1f, 0f), new(-1.4f, -1.5f), new(0.2f, -0.7f)];

    /// <summary>Builds the ship's template; the bolt is made here too, since no other shooter fires it.</summary>
    public static Template Ship(WeaponData shipData, WeaponData boltData)
    {
        // Null data fails here, at the call, and not later inside a callback.
        ArgumentNullException.ThrowIfNull(shipData);
        ArgumentNullException.ThrowIfNull(boltData);
        // Made outside the callback, so the roots it fills refer to the same bolt template.
        Template bolt = Bolt(boltData);
        Sprite hull = ShipArt.Hull(ShipName, s_outline, s_hull, [new Vector2(-1f, 0f)]);
        Sprite badge = ShipArt.Badge("Flown ship badge", s_hull);
        return new Template(ShipName, root =>
        {
            root.Tag = WeaponTags.Player;
            root.Layer = WeaponTags.ShipLayer;
            root.AddBehaviour<PhysicsBody>(b =>
            {
                b.Mass = ShipTemplates.HullMass;
                b.Drag = 0f;
                b.AngularDrag = 0.5f;
            });
            root.AddBehaviour<PolygonCollider>(c => c.SetPoints(s_outline));
            root.AddBehaviour<ObjectIndicator>(o =>
            {
                o.controlledObject = true;
                o.playerIcon = badge;
            });
            root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = hull;
                s.SortingOrder = 5;
            });

            SceneObject shield = Child(root, "Shield");
            shield.Tag = WeaponTags.ShipShield;
            shield.Layer = WeaponTags.ShipShieldLayer;
            shield.AddBehaviour<CircleCollider>(c => c.Radius = ShieldRadius);
            shield.AddBehaviour<MeshRenderer>(r =>
            {
                r.Mesh = ShieldMesh.Create(ShieldRadius);
                r.Material = new Material("shield") { Name = "Flown ship shield", Blend = BlendMode.Additive };
                r.SortingOrder = 6;
            });
            shield.AddBehaviour<Shield>(s =>
            {
                s.shieldHit = ShipSounds.ShieldHit;
                // Assigns right to left: the maximum becomes 10, then the current value, so the
                // shield starts full.
                s.shieldHP = s.maxHP = 10f;
            });

            SceneObject engineTrail = Child(root, "Trail", new Vector2(-1f, 0f));
            TrailRenderer trail = engineTrail.AddBehaviour<TrailRenderer>(t =>
            {
                t.Material = new Material { Name = "Flown ship trail", Blend = BlendMode.Additive };
                // A time of 0 leaves no visible trail until something raises it; Controllable_Ship
                // receives this renderer below.
                t.Time = 0f;
                t.StartWidth = 0.8f;
                t.EndWidth = 0f;
                t.MinVertexDistance = 0.3f;
                t.ColourGradient = new Gradient(s_bolt, s_bolt.WithAlpha(0f));
            });

            SceneObject beamObject = Child(root, "Beam", new Vector2(2.4f, 0f));
            beamObject.AddBehaviour<LineRenderer>(l =>
            {
                // Points are read as world positions, so the line does not follow its parent by
                // itself.
                l.UseWorldSpace = true;
                l.Material = new Material { Name = "Flown ship beam", Blend = BlendMode.Additive };
                l.StartWidth = 0.6f;
                l.EndWidth = 0.3f;
                l.ColourGradient = new Gradient(s_bolt, new Colour(1f, 1f, 1f, 0.8f));
            });
            beamObject.AddBehaviour<Controllable_Ship_Beam>(b => b.shootSound = ShipSounds.WarpIn);

            // Sparks thrown forward and a glow on the muzzle each bolt leaves by, moved to that muzzle at each shot.
            ParticleEffect sparks = Child(root, "Muzzle flash").AddBehaviour<ParticleEffect>(p => ShipEffects.MuzzleFlash(p, s_bolt));
            ParticleEffect glow = Child(root, "Muzzle glow").AddBehaviour<ParticleEffect>(p => ShipEffects.MuzzleGlow(p, s_bolt));

            root.AddBehaviour<Controllable_Ship>(w =>
            {
                w.type = WeaponType.CONTROLLABLE;
                WeaponData own = shipData.Copy();
                // Written to the copy, so the caller's data keeps its null; a sound the data
                // already names wins.
                own.instantiatedAudio ??= ShipSounds.WarpIn;
                w.data = own;
                w.poolableWeapon = bolt;
                w.trail = trail;
                w.shootEffect = sparks;
                w.muzzleGlow = glow;
                w.destroySound = ShipSounds.Destroyed;
                w.explodeEffect = ShipEffects.Wreck(s_hull);
                // The two muzzles mirror each other across the nose line. They lie about 1.71 from
                // the centre (the root of 2.56 + 0.36), inside the shield's radius of 3.
                w.shootPoints.Add(new Vector3(1.6f, 0.6f, 0f));
                w.shootPoints.Add(new Vector3(1.6f, -0.6f, 0f));
            });
        });
    }

    /// <summary>
    /// Builds a new template on each call, while the sprite and the sparks come from the caches in
    /// ShipArt and ShipEffects.
    /// </summary>
    private static Template Bolt(WeaponData data)
    {
        Sprite sprite = ShipArt.Bolt("Flown ship bolt", s_bolt);
        Template sparks = ShipEffects.BoltSparks(s_bolt);
        return new Template("Controllable_Ship_Weapon", root =>
        {
            root.Tag = WeaponTags.Weapon;
            root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 12);
            root.AddBehaviour<PhysicsBody>(b =>
            {
                b.IsBullet = true;
                b.Drag = 0f;
                b.Mass = 0.05f;
                // Keeps contacts from spinning the long sprite away from its line of flight.
                b.FreezeRotation = true;
            });
            root.AddBehaviour<CircleCollider>(c => c.Radius = ShipBoltTemplates.BoltRadius);
            root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = sprite;
                s.Size = new Vector2(1.8f, 0.6f);
                s.Material = new Material { Name = "Flown ship bolt", Blend = BlendMode.Additive };
                s.SortingOrder = 8;
            });
            root.AddBehaviour<Controllable_Ship_Weapon>(w =>
            {
                w.type = WeaponType.DEFAULT;
                WeaponData own = data.Copy();
                own.instantiatedAudio ??= ShipSounds.Shot;
                own.impactedAudio ??= ShipSounds.Hit;
                own.ImpactEffect ??= sparks;
                w.data = own;
            });
        });
    }

    /// <summary>
    /// Makes an object in the parent's engine and places it at an offset in the parent's own space,
    /// with z 0; without an offset it sits on the parent's centre.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 at = default)
    {
        var child = new SceneObject(parent.Engine, name);
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(at, 0f);
        return child;
    }
}
