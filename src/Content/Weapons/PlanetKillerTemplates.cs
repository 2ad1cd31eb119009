using System.Numerics;
using Quarrin.AI;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Content.Effects;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The palette's planet killer (weapon 7) as a template tuned by its weapon data: a plated hull that warps
/// in and out through its own shader, a rotor of four blades that fold out and spin, a red shield bubble,
/// the beam (a stream of particles that each strike what they meet), its impact sparks, the warp-out
/// streaks, a marker of its own faction, and its sounds. Its data gives the hull points (maxHull).
/// </summary>
public static class PlanetKillerTemplates
{
    public const string Name = "Planet_Killer";

    /// <summary>The data file of the palette's planet killer.</summary>
    public const string Kind = "planet-killer";

    /// <summary>The shader under content/shaders that draws the hull and blades with "_Warp".</summary>
    public const string Shader = "planet-killer";

    /// <summary>The planet killer's own faction, which every fleet is hostile to; far above the numbers faction files use.</summary>
    public const int FactionID = 1000;

    public const float ShieldRadius = 9.5f;
    public const float ShieldPoints = 150f;

    /// <summary>Heavy enough that ships and debris bouncing off barely move it, slowed by drag when they do.</summary>
    public const float HullMass = 4000f;

    /// <summary>Where the rotor turns (ship-local), in front of the bow; the beam leaves from its hub.</summary>
    public static Vector2 RotorPoint => new(6.6f, 0f);

    /// <summary>The beam's particles: their speed and lifetime set its reach (about 115 units), their rate its density.</summary>
    public const float BeamSpeed = 100f;
    public const float BeamRate = 240f;
    public const float BeamLifetime = 1.15f;

    /// <summary>What the beam's particles strike: planets and their shattered pieces, asteroids, ships and their shields, gate frames, the machine-world ring.</summary>
    public static int BeamLayers => LayerMask.Of(
        VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer, WeaponTags.AsteroidLayer, WeaponTags.ShipLayer,
        WeaponTags.ShipShieldLayer, GateFrameLayer, MachineworldShield.ShieldLayer);

    private const int GateFrameLayer = GateTemplates.FrameLayer;

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_beamHot = new(2.2f, 1.5f, 0.9f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_beamCool = new(1.4f, 0.2f, 0.08f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_faction = new(0.85f, 0.12f, 0.1f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_warp = new(0.55f, 0.8f, 1.3f);

    /// <summary>The faction the planet killer flies for: its own, made once a run with its badge.</summary>
    public static Faction Faction => _faction ??= new Faction
    {
        ID = FactionID,
        name = "Planet killer",
        colour = s_faction,
        icon = ShipArt.Badge("Planet killer badge", s_faction),
    };

    private static Faction? _faction;
    private static Template? _wreck;

    static PlanetKillerTemplates() => StaticState.Register(StaticScope.Run, typeof(PlanetKillerTemplates), static () =>
    {
        _faction = null;
        _wreck = null;
    }, nameof(_faction), nameof(_wreck));

    /// <summary>The great burst left where a planet killer is destroyed.</summary>
    public static Template Wreck => _wreck ??= new Template("Planet killer wreck", root =>
    {
        var look = new SparkBurst("Planet killer wreck", 260, new FloatRange(6f, 40f), new FloatRange(0.8f, 3.2f), new Colour(2f, 1.4f, 0.8f), s_faction,
            Duration: 0.4f, LongestLife: 2.6f, ShapeRadius: 6f, Damping: 1.5f);
        root.AddBehaviour<ParticleEffect>(look.Configure);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });

    public static Template PlanetKiller(WeaponData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shipType = new ShipData
        {
            name = "Planet killer",
            icon = PlanetKillerArt.Hull,
            shipSprite = PlanetKillerArt.Hull,
            destroyedEffect = Wreck,
            maxHealth = data.maxHull,
            maxShield = ShieldPoints,
        };
        return new Template(Name, root =>
        {
            root.Layer = WeaponTags.ShipLayer;
            root.AddBehaviour<Allegiance>(a => a.faction = Faction);
            root.AddBehaviour<ObjectIndicator>();
            root.AddBehaviour<PhysicsBody>(b =>
            {
                b.Simulated = false;
                b.Mass = HullMass;
                b.Drag = 1.5f;
                b.AngularDrag = 4f;
            });
            root.AddBehaviour<PolygonCollider>(c => c.SetPoints(PlanetKillerArt.Outline));
            SpriteRenderer hull = root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = PlanetKillerArt.Hull;
                s.Size = new Vector2(PlanetKillerArt.HullLength, PlanetKillerArt.HullWidth);
                s.Material = WarpMaterial("Planet killer hull");
                s.SortingOrder = 5;
            });

            PlanetKillerBlades blades = root.AddBehaviour<PlanetKillerBlades>(a => a.Hull = hull);
            BuildRotor(root, blades);
            Shield shield = BuildShield(root);

            ParticleEffect beam = Child(root, "Beam", RotorPoint).AddBehaviour<ParticleEffect>(ConfigureBeam);
            ParticleEffect impact = Child(root, "Beam impact", RotorPoint).AddBehaviour<ParticleEffect>(ConfigureImpact);
            beam.SceneObject.AddBehaviour<Planet_Killer_Beam>(b => b.impact = impact);
            ParticleEffect warpOut = Child(root, "Warp", Vector2.Zero).AddBehaviour<ParticleEffect>(ConfigureWarp);

            root.AddBehaviour<Planet_Killer>(w =>
            {
                w.type = WeaponType.DEFAULT;
                w.data = data.Copy();
                w.maxHealth = data.maxHull;
                w.rend = hull;
                w.animator = blades;
                w.shield = shield;
                w.shootEffect = beam;
                w.warpEffect = warpOut;
                w.shipType = shipType;
                w.warp = PlanetKillerSounds.Warp;
                w.sequence = PlanetKillerSounds.Sequence;
                w.destroySound = PlanetKillerSounds.Destroyed;
            });
        });
    }

    private static Material WarpMaterial(string name)
    {
        var material = new Material(Shader) { Name = name };
        material.SetFloat(Planet_Killer.WarpProperty, 1f);
        material.SetColour("_WarpColour", s_warp);
        return material;
    }

    // Four blades on pivots round the hub; folded, they lie back along the hull, two to a side.
    private static void BuildRotor(SceneObject root, PlanetKillerBlades blades)
    {
        SceneObject rotor = Child(root, "Rotor", RotorPoint);
        blades.Rotor = rotor;
        float[] folded = [160f, 172f, -172f, -160f];
        for (int i = 0; i < folded.Length; i++)
        {
            SceneObject pivot = Child(rotor, "Blade pivot " + i, Vector2.Zero);
            SceneObject blade = Child(pivot, "Blade " + i, new Vector2(PlanetKillerArt.BladeLength / 2f + 0.6f, 0f));
            blade.LocalPosition = blade.LocalPosition with { Z = -0.02f };
            blades.Warped.Add(blade.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = PlanetKillerArt.Blade;
                s.Size = new Vector2(PlanetKillerArt.BladeLength, PlanetKillerArt.BladeWidth);
                s.Material = WarpMaterial("Planet killer blade");
                s.SortingOrder = 6;
            }));
            blades.Blades.Add((pivot, folded[i], 45f + 90f * i));
        }
        SceneObject hub = Child(rotor, "Hub", Vector2.Zero);
        hub.LocalPosition = hub.LocalPosition with { Z = -0.04f };
        blades.Warped.Add(hub.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = PlanetKillerArt.Hub;
            s.Size = new Vector2(PlanetKillerArt.HubSize);
            s.Material = WarpMaterial("Planet killer hub");
            s.SortingOrder = 7;
        }));
    }

    private static Shield BuildShield(SceneObject root)
    {
        SceneObject shield = Child(root, "Shield", Vector2.Zero);
        shield.Tag = WeaponTags.ShipShield;
        shield.Layer = WeaponTags.ShipShieldLayer;
        shield.AddBehaviour<CircleCollider>(c => c.Radius = ShieldRadius);
        shield.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = ShieldMesh.Create(ShieldRadius);
            var material = new Material("shield") { Name = "Planet killer shield", Blend = BlendMode.Additive };
            material.SetColour(Shield.ShieldColourProperty, new Colour(1f, 0.3f, 0.2f, 0.6f));
            r.Material = material;
            r.SortingOrder = 8;
        });
        return shield.AddBehaviour<Shield>(s =>
        {
            s.shieldHit = ShipSounds.ShieldHit;
            s.shieldHP = ShieldPoints;
        });
    }

    // The beam: a tight cone of hot particles that each die where they strike. It emits for the twelve
    // seconds of the shooting and is not played again until the next planet killer.
    private static void ConfigureBeam(ParticleEffect p)
    {
        p.Material = new Material { Name = "Planet killer beam", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = Planet_Killer.ShootingSeconds;
        p.EmissionRate = BeamRate;
        p.SimulationSpace = ParticleSpace.World;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 1.2f;
        p.ShapeRadius = 0.7f;
        p.StartSpeed = new FloatRange(BeamSpeed * 0.95f, BeamSpeed * 1.05f);
        p.StartLifetime = new FloatRange(BeamLifetime * 0.9f, BeamLifetime);
        p.StartSize = new FloatRange(2.2f, 3.4f);
        p.StartColour = new ColourRange(s_beamHot, Colour.Lerp(s_beamHot, s_beamCool, 0.4f));
        p.ColourOverLifetime = new Gradient(Colour.White, s_beamCool.WithAlpha(0.4f));
        p.SizeOverLifetime = new Curve(new CurveKey(0f, 0.6f), new CurveKey(0.15f, 1f), new CurveKey(1f, 1.4f));
        p.MaxParticles = (int)(BeamRate * BeamLifetime) + 16;
        p.CollidesWith = BeamLayers;
        p.CollisionLifetimeLoss = 1f;
        p.SortingOrder = 9;
    }

    private static void ConfigureImpact(ParticleEffect p)
    {
        p.Material = new Material { Name = "Planet killer beam impact", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.PlayOnEnable = false;
        p.Looping = false;
        p.EmissionRate = 0f;
        p.SimulationSpace = ParticleSpace.World;
        p.Shape = ParticleShape.Circle;
        p.ShapeRadius = 0.8f;
        p.StartSpeed = new FloatRange(3f, 16f);
        p.StartLifetime = new FloatRange(0.25f, 0.8f);
        p.StartSize = new FloatRange(0.5f, 1.6f);
        p.StartColour = new ColourRange(s_beamHot, s_beamCool);
        p.ColourOverLifetime = new Gradient(Colour.White, s_beamCool.WithAlpha(0f));
        p.VelocityDamping = 2.5f;
        p.MaxParticles = 400;
        p.SortingOrder = 10;
    }

    // Blue-white streaks left behind as it warps out along its facing.
    private static void ConfigureWarp(ParticleEffect p)
    {
        p.Material = new Material { Name = "Planet killer warp", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 120));
        p.SimulationSpace = ParticleSpace.World;
        p.Shape = ParticleShape.Circle;
        p.ShapeRadius = 7f;
        p.StartSpeed = new FloatRange(2f, 20f);
        p.StartLifetime = new FloatRange(0.4f, 1.4f);
        p.StartSize = new FloatRange(0.6f, 2.2f);
        p.StartColour = new ColourRange(s_warp, Colour.White);
        p.ColourOverLifetime = new Gradient(Colour.White, s_warp.WithAlpha(0f));
        p.VelocityDamping = 1.5f;
        p.MaxParticles = 120;
        p.SortingOrder = 10;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 at)
    {
        var child = new SceneObject(parent.Engine, name);
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(at, 0f);
        return child;
    }
}
