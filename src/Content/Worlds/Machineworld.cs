using System.Numerics;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The machine world: a plated shell of a planet with its generator drifting in the hollow core, a ring of
/// force around both at <see cref="MachineworldShield.ChopRadius"/>, two moons circling outside the ring,
/// rocks beyond them and three gates on the rim. It opens zoomed out far enough to show the whole ring.
/// </summary>
public static class Machineworld
{
    public const string WorldName = "Machine World";

    public const float PlanetScale = 0.4f;
    public const float MoonScale = 0.15f;

    public const int PlanetSeed = 41;
    public const int FirstMoonSeed = 42;
    public const int SecondMoonSeed = 43;
    public const int RockSeed = 44;
    public const int SceneryPictureSeed = 45;

    public static readonly Vector3 FirstMoonPosition = new(112f, 0f, 0f);
    public static readonly Vector3 SecondMoonPosition = new(-96f, -70f, 0f);

    public const int Rocks = 20;
    public const float RockInnerRadius = 150f;
    public const float RockOuterRadius = 168f;

    public const float BorderRadius = 210f;
    public const float GateRadius = 186f;
    public const int GateCount = 3;

    /// <summary>Zoom the world opens at: the ring's outer edge and a margin fit the view's height.</summary>
    public const float StartZoom = 100f;

    /// <summary>Half the visible width of the ring's band; the solid part is narrower, so hits land inside the glow.</summary>
    public const float ShieldBand = 4f;

    /// <summary>Circles the ring's collider is made of, and their radius: they overlap, so nothing slips between.</summary>
    public const int ShieldCircles = 128;
    public const float ShieldCircleRadius = 2.5f;

    public const float GeneratorRadius = 4f;

    /// <summary>The world's starting opinions and its fleets, from their data files.</summary>
    public const string DataFile = "machineworld";

    public static readonly Colour SpaceColour1 = Colour.FromHex("#02060A");
    public static readonly Colour SpaceColour2 = Colour.FromHex("#0A2A34");
    public static readonly Colour SpaceColour3 = Colour.FromHex("#3A3A58");

    private static Template? _template;
    private static Texture2D? _scenery;
    private static Template[]? _decorations;

    static Machineworld() => StaticState.Register(StaticScope.Run, typeof(Machineworld), static () =>
    {
        _template = null;
        _scenery = null;
        _decorations = null;
    }, nameof(_template), nameof(_scenery), nameof(_decorations));

    public static Template Template => _template ??= new Template(WorldName, Build);

    public static void Build(SceneObject world)
    {
        GameEngine engine = world.Engine;
        WorldSetup.Backdrop(world, SpaceColour1, SpaceColour2, SpaceColour3, new Vector2(-31f, 58f), s => s.startZoom = StartZoom);
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.MachinePlanet, PlanetSeed, Vector3.Zero, PlanetScale, parent: world);
        var centre = planet.GetBehaviour<VoxelSpawner>();
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, FirstMoonSeed, FirstMoonPosition, MoonScale, centre, world);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, SecondMoonSeed, SecondMoonPosition, MoonScale, centre, world);
        CreateGenerator(engine, world);
        CreateShield(engine, world);
        AsteroidBelt.Create(world, "Scrap Rocks", Rocks, RockInnerRadius, RockOuterRadius, RockSeed, spin: 12f);
        _scenery ??= SceneryPictures.Band(RockOuterRadius + 10f, BorderRadius + 30f, 0.18f, SceneryPictureSeed);
        _decorations ??= SceneryTemplates.Set(WorldName, new Colour(0.55f, 0.95f, 1f, 0.9f), new Colour(0.2f, 0.35f, 0.5f, 0.18f), Colour.FromHex("#6A7480"), Colour.FromHex("#1E2428"), SceneryPictureSeed);
        SceneryTemplates.AddSpawner(world, _scenery, _decorations, SceneryPictureSeed);
        WorldSetup.BorderAndFleets(world, BorderRadius, DataFile, FleetContent.GateRing(GateCount, GateRadius, firstDegrees: 30f), DataFile, withBattleship: false);
    }

    /// <summary>The ring of force: a band mesh that glows where hit and a collider of overlapping circles on its centre line.</summary>
    public static SceneObject CreateShield(GameEngine engine, SceneObject world)
    {
        var shield = new SceneObject(engine, "Machineworld Shield") { Tag = MachineworldShield.ShieldTag, Layer = MachineworldShield.ShieldLayer };
        shield.SetParent(world, keepWorldPlacement: false);
        shield.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        var centres = new Vector2[ShieldCircles];
        for (int i = 0; i < centres.Length; i++)
        {
            float angle = MathF.Tau * i / ShieldCircles;
            centres[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * MachineworldShield.ChopRadius;
        }
        shield.AddBehaviour<CircleGroupCollider>(c => c.SetCircles(centres, ShieldCircleRadius));
        shield.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = MachineworldArt.ShieldRing(MachineworldShield.ChopRadius - ShieldBand, MachineworldShield.ChopRadius + ShieldBand);
            r.Material = new Material("machineworld-shield") { Name = "Machineworld shield", Blend = BlendMode.Additive };
        });
        SceneObject sparks = MachineworldArt.ActivateSparks(MachineworldShield.ChopRadius).Instantiate(engine, shield, null, null);
        shield.AddBehaviour<MachineworldShield>(s =>
        {
            s.activateParticles = sparks.GetBehaviour<ParticleEffect>();
            s.activateSound = MachineworldSounds.ShieldUp;
        });
        return shield;
    }

    /// <summary>The generator: a core with two gyroscope hoops, a light body drawn home, and a beam for every hit.</summary>
    public static SceneObject CreateGenerator(GameEngine engine, SceneObject world)
    {
        var generator = new SceneObject(engine, "Machineworld Generator");
        generator.SetParent(world, keepWorldPlacement: false);
        generator.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = 40f;
            b.Drag = 0.1f;
            b.AngularDrag = 0.5f;
        });
        generator.AddBehaviour<CircleCollider>(c => c.Radius = GeneratorRadius);
        generator.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = MachineworldArt.Core;
            s.Size = new Vector2(2f * GeneratorRadius, 2f * GeneratorRadius);
        });
        var gyros = new SceneObject?[2];
        for (int i = 0; i < gyros.Length; i++)
        {
            var gyro = new SceneObject(engine, $"Gyro {i + 1}") { Position = new Vector3(0f, 0f, -0.1f * (i + 1)) };
            gyro.SetParent(generator, keepWorldPlacement: false);
            float size = 2f * GeneratorRadius * (1.5f + 0.35f * i);
            gyro.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = MachineworldArt.Gyro;
                s.Size = new Vector2(size, size);
            });
            gyros[i] = gyro;
        }
        Template? beam = FiredWeapons.For(engine).JaggedBeam;
        generator.AddBehaviour<MachineworldGenerator>(g =>
        {
            g.gyros = gyros;
            g.beamWeapon = beam;
            g.destroyEffect = MachineworldArt.Explosion;
            g.destroySound = MachineworldSounds.GeneratorExplosion;
        });
        return generator;
    }
}
