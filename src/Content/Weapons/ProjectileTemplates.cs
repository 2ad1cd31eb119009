using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The fired weapons as templates, each tuned by its weapon data: the beam (straight or jagged), the pooled
/// homing missile, and the palette's missile cluster that launches a salvo of those missiles.
/// Build each template once and share it: pools are kept per template object.
/// </summary>
public static class ProjectileTemplates
{
    public const string BeamName = "Beam";
    public const string JaggedBeamName = "Jagged Beam";
    public const string MissileName = "Homing Missile";
    public const string ClusterName = "Missile Cluster";

    /// <summary>Radius of a missile's collider.</summary>
    public const float MissileRadius = 0.45f;

    /// <summary>Missiles a cluster launches in one salvo.</summary>
    public const int ClusterMissiles = 6;

    /// <summary>Width of a beam where it leaves its shooter.</summary>
    public const float BeamWidth = 0.45f;

    /// <summary>The bluish white of a ship's or turret's beam.</summary>
    public static readonly Colour BeamColour = new(0.7f, 1.1f, 1.6f, 0.95f);

    /// <summary>The violet of a jagged beam.</summary>
    public static readonly Colour JaggedBeamColour = new(1.2f, 0.6f, 1.6f, 0.95f);

    /// <summary>A pooled beam drawn as a straight line, or as a jagged one kinked about every two units.</summary>
    public static Template Beam(WeaponData data, bool jagged = false) => new(jagged ? JaggedBeamName : BeamName, root =>
    {
        root.Layer = LayerMask.IgnoreQueriesLayer;
        root.Tag = WeaponTags.Weapon;
        root.AddBehaviour<LineRenderer>(line => ProjectileEffects.ConfigureBeam(line, jagged ? JaggedBeamColour : BeamColour, jagged ? BeamWidth * 0.7f : BeamWidth));
        root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 8);
        root.AddBehaviour<BeamWeapon>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.distortion = jagged;
            w.data = Sounded(data, ProjectileSounds.Beam, null, ProjectileEffects.BeamSpark);
        });
        root.AddBehaviour<BeamFactionColour>(c => c.core = jagged ? JaggedBeamColour : BeamColour);
    });

    /// <summary>A pooled homing missile with its smoke trail; missiles never collide with one another.</summary>
    public static Template HomingMissile(WeaponData data) => new(MissileName, root =>
    {
        root.Layer = WeaponTags.MissileLayer;
        root.Tag = WeaponTags.Weapon;
        root.AddBehaviour<PhysicsBody>(b => { b.IsBullet = true; b.Drag = 0f; b.AngularDrag = 0f; b.Mass = 1f; });
        root.AddBehaviour<CircleCollider>(c => c.Radius = MissileRadius);
        root.AddBehaviour<SpriteRenderer>(s => { s.Sprite = ProjectileArt.Missile; s.Size = new Vector2(2.4f, 1.2f); });
        var exhaust = new SceneObject(root.Engine, "Trail") { Layer = LayerMask.IgnoreQueriesLayer };
        exhaust.SetParent(root, keepWorldPlacement: false);
        exhaust.LocalPosition = new Vector3(-1.1f, 0f, 0.1f);
        exhaust.AddBehaviour<TrailRenderer>(ProjectileEffects.ConfigureTrail);
        root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 12);
        root.AddBehaviour<Homing_Missile>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = Sounded(data, ProjectileSounds.MissileLaunch, ProjectileSounds.MissileBang, ProjectileEffects.MissileBurst);
        });
    });

    /// <summary>The palette's missile cluster, launching <paramref name="missile"/> in salvos of six.</summary>
    public static Template MissileCluster(WeaponData data, Template missile)
    {
        ArgumentNullException.ThrowIfNull(missile);
        return new Template(ClusterName, root =>
        {
            root.AddBehaviour<MissileCluster>(w =>
            {
                w.type = WeaponType.DEFAULT;
                // The salvo's ripple is its sound; no second sound where the cluster leaves play.
                w.data = Sounded(data, ProjectileSounds.Salvo, null, null);
                w.missile = missile;
                w.missilesToSpawn = ClusterMissiles;
                w.explodeEffect = ProjectileEffects.ClusterBlast;
                w.explodeAudio = WeaponSounds.Explosion;
            });
        });
    }

    // The tuning numbers come from the kind's file; the sounds and the effect belong to the template.
    private static WeaponData Sounded(WeaponData data, AudioClip? launch, AudioClip? impact, Template? effect)
    {
        WeaponData own = data.Copy();
        own.instantiatedAudio = data.instantiatedAudio ?? launch;
        own.impactedAudio = data.impactedAudio ?? impact;
        own.ImpactEffect = data.ImpactEffect ?? effect;
        return own;
    }
}
