using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The palette's explosive weapons as templates, each tuned by its weapon data: the meteor (with its
/// chunk), the charge, the mine and the energy orb, with their pictures, trails, effects and sounds.
/// </summary>
public static class ExplosiveTemplates
{
    public const string MeteorName = "Meteor";
    public const string ChargeName = "C4";
    public const string MineName = "Mine";
    public const string OrbName = "Energy Orb";

    /// <summary>Mass of a meteor: heavier than a small ship, far lighter than any planet piece.</summary>
    public const float MeteorMass = 20f;

    public const float MeteorRadius = 1.5f;
    public const float ChunkRadius = 0.7f;
    public const float ChargeRadius = 0.6f;
    public const float MineRadius = 0.8f;
    public const float OrbRadius = 1.5f;

    /// <summary>
    /// The template of a weapon kind named as its data file is ("meteor", "c4", "mine", "energy-orb"), tuned
    /// by that file's data; null for a kind that is not an explosive.
    /// </summary>
    public static Template? ForKind(string kind, WeaponData data) => kind switch
    {
        "meteor" => Meteor(data),
        "c4" => Charge(data),
        "mine" => Mine(data),
        "energy-orb" => EnergyOrb(data),
        _ => null,
    };

    /// <summary>An aimed meteor that splits into two chunks when it strikes.</summary>
    public static Template Meteor(WeaponData data) => MeteorOf(MeteorName, data, MeteorRadius, MeteorMass, Chunk(data));

    /// <summary>A meteor's chunk: half the size, half the crater, and no further split.</summary>
    public static Template Chunk(WeaponData data)
    {
        WeaponData half = data.Copy();
        half.Radius = data.Radius * 0.5f;
        half.Intensity = data.Intensity * 0.5f;
        // Chunks break off silently: the strike's own sound covers them.
        return MeteorOf(MeteorName + " chunk", half, ChunkRadius, MeteorMass * 0.25f, null, launchSound: false);
    }

    public static Template Charge(WeaponData data) => new(ChargeName, root =>
    {
        root.Layer = C4.ChargeLayer;
        root.AddBehaviour<PhysicsBody>(b => { b.Drag = 1f; b.AngularDrag = 1f; });
        root.AddBehaviour<CircleCollider>(c => c.Radius = ChargeRadius);
        root.AddBehaviour<SpriteRenderer>(s => { s.Sprite = WeaponArt.Charge; s.Size = new Vector2(2f * ChargeRadius + 0.4f, 1.2f * ChargeRadius); });
        root.AddBehaviour<C4>(w =>
        {
            w.type = WeaponType.REMOTE;
            w.data = Sounded(data, null, WeaponSounds.Explosion, WeaponEffects.Blast);
        });
    });

    public static Template Mine(WeaponData data) => new(MineName, root =>
    {
        root.AddBehaviour<PhysicsBody>(b => { b.Drag = 1f; b.AngularDrag = 1f; });
        root.AddBehaviour<CircleCollider>(c => c.Radius = MineRadius);
        root.AddBehaviour<SpriteRenderer>(s => { s.Sprite = WeaponArt.Mine; s.Size = new Vector2(2.4f * MineRadius); });
        root.AddBehaviour<Mine>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = Sounded(data, WeaponSounds.Arm, WeaponSounds.Explosion, WeaponEffects.MineBlast);
        });
    });

    public static Template EnergyOrb(WeaponData data) => new(OrbName, root =>
    {
        root.AddBehaviour<PhysicsBody>(b => { b.IsBullet = true; b.Drag = 0f; });
        root.AddBehaviour<CircleCollider>(c => { c.Radius = OrbRadius; c.IsTrigger = true; });
        root.AddBehaviour<SpriteRenderer>(s => { s.Sprite = WeaponArt.Orb; s.Size = new Vector2(2.6f * OrbRadius); });
        var trail = new SceneObject(root.Engine, "Trail");
        trail.SetParent(root, keepWorldPlacement: false);
        WeaponEffects.OrbTrail.Instantiate(root.Engine, trail, null, null);
        root.AddBehaviour<Energy_Orb>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = Sounded(data, null, WeaponSounds.OrbOut, null);
        });
    });

    private static Template MeteorOf(string name, WeaponData data, float radius, float mass, Template? chunks, bool launchSound = true) => new(name, root =>
    {
        root.AddBehaviour<PhysicsBody>(b => { b.IsBullet = true; b.Drag = 0f; b.Mass = mass; });
        root.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        root.AddBehaviour<SpriteRenderer>(s => { s.Sprite = WeaponArt.Rock; s.Size = new Vector2(2.2f * radius); });
        root.AddBehaviour<Meteor>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = Sounded(data, launchSound ? WeaponSounds.Launch : null, WeaponSounds.Strike, WeaponEffects.Strike);
            if (!launchSound) w.data.instantiatedAudio = null;
            w.trail = WeaponEffects.MeteorTrail;
            w.chunks = chunks;
        });
    });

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
