/*
 * Builds bolt templates on demand and keeps each under its pair of colour and weapon data, so
 * asking again with an equal pair returns the same template. On a miss, Bolt fetches the sprite
 * and sparks for the colour, builds the template and stores it. The cache is registered with
 * StaticState under the run scope, with a callback that empties it.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>The pooled bolt templates, one per faction colour, so a faction's shots glow in its colour.</summary>
public static class ShipBoltTemplates
{
    /// <summary>
    /// Also used by the flown ship's bolt. The diameter of 0.6 matches the sprite's height, not its
    /// length.
    /// </summary>
    public const float BoltRadius = 0.3f;

    private static readonly Dictionary<(Colour, WeaponData), Template> s_bolts = new();

    static ShipBoltTemplates() => StaticState.Register(StaticScope.Run, typeof(ShipBoltTemplates), static () => s_bolts.Clear(), nameof(s_bolts));

    /// <summary>The tuning a bolt falls back to when its file does not load.</summary>
    public static WeaponData FallbackData() => new()
    {
        MaximumInstances = -1,
        Radius = 0.6f,
        Duration = 1.2f,
        Speed = 70f,
        FireRate = 0.9f,
        bursts = 3,
        burstDelay = 0.12f,
        Force = 7f,
        Intensity = 7f,
    };

    public static Template Bolt(Colour colour, WeaponData data)
    {
        if (s_bolts.TryGetValue((colour, data), out Template? made)) return made;
        Sprite sprite = ShipArt.Bolt("Bolt", colour);
        Template sparks = ShipEffects.BoltSparks(colour);
        made = new Template("Ship bolt", root =>
        {
            root.Tag = WeaponTags.Weapon;
            root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 8);
            root.AddBehaviour<PhysicsBody>(b =>
            {
                // At the fallback speed of 70, a step of 1/60 second covers about 1.17 units,
                // nearly twice the bolt's diameter, so an ordinary body could pass a thin target
                // between steps.
                b.IsBullet = true;
                b.Drag = 0f;
                b.Mass = 0.05f;
                b.FreezeRotation = true;
            });
            root.AddBehaviour<CircleCollider>(c => c.Radius = BoltRadius);
            root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = sprite;
                s.Size = new Vector2(1.6f, 0.6f);
                s.Material = new Material { Name = "Bolt", Blend = BlendMode.Additive };
                s.SortingOrder = 8;
            });
            var trail = new SceneObject(root.Engine, "Trail");
            trail.SetParent(root, keepWorldPlacement: false);
            trail.AddBehaviour<TrailRenderer>(t =>
            {
                t.Material = new Material { Name = "Bolt trail", Blend = BlendMode.Additive };
                // At a speed of 70 this gives a tail of about 8.4 units.
                t.Time = 0.12f;
                t.StartWidth = 0.35f;
                t.EndWidth = 0f;
                t.MinVertexDistance = 0.2f;
                t.ColourGradient = new Gradient(colour, colour.WithAlpha(0f));
            });
            root.AddBehaviour<ShipBolt>(w =>
            {
                w.type = WeaponType.DEFAULT;
                // The caller's object is part of the cache key, so the defaults go into a copy and
                // leave the key unchanged.
                WeaponData own = data.Copy();
                own.instantiatedAudio ??= ShipSounds.Shot;
                own.impactedAudio ??= ShipSounds.Hit;
                own.ImpactEffect ??= sparks;
                w.data = own;
                // Set even when the data names its own impact effect, so the bolt has the sparks
                // in its colour either way.
                w.sparks = sparks;
            });
        });
        // Stored last, so an exception above leaves no entry behind.
        s_bolts[(colour, data)] = made;
        return made;
    }
}
