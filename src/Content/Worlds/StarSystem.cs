using System.Numerics;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The first world: the rocky planet at the centre with its moon and a smaller molten planet
/// circling it, a ring of asteroids beyond them, three warp gates between the ring and the play-area
/// border, faint scenery further out, and that border around it all.
/// </summary>
public static class StarSystem
{
    public const string WorldName = "Star System";

    /// <summary>World units per grid square: the planet spans about 51 units, the moon about 19.</summary>
    public const float BodyScale = 0.2f;

    public const int PlanetSeed = 1;
    public const int MoonSeed = 2;
    public const int SecondPlanetSeed = 3;
    public const int RingSeed = 4;

    public static readonly Vector3 MoonPosition = new(46f, 0f, 0f);
    /// <summary>The molten planet is drawn finer than the others, so it spans about 31 units.</summary>
    public const float SecondPlanetScale = 0.16f;

    /// <summary>The name the molten planet's pieces go by.</summary>
    public static readonly string SecondPlanetName = PlanetBodies.MoltenWorld.Name;

    public static readonly Vector3 SecondPlanetPosition = new(-68f, 34f, 0f);

    public const int RingAsteroids = 56;
    public const float RingInnerRadius = 104f;
    public const float RingOuterRadius = 126f;

    public const float BorderRadius = 210f;

    /// <summary>The warp gates stand on a circle between the asteroid ring and the border, a third of a turn apart.</summary>
    public const float GateRadius = 168f;
    public const int GateCount = 3;

    public static readonly Colour SpaceColour1 = Colour.FromHex("#03040C");
    public static readonly Colour SpaceColour2 = Colour.FromHex("#1E0F3A");
    public static readonly Colour SpaceColour3 = Colour.FromHex("#0C3A4E");

    public const int SceneryPictureSeed = 5;

    private static Template? _template;
    private static Texture2D? _scenery;
    private static Template[]? _decorations;

    static StarSystem() => StaticState.Register(StaticScope.Run, typeof(StarSystem), static () =>
    {
        _template = null;
        _scenery = null;
        _decorations = null;
    }, nameof(_template), nameof(_scenery), nameof(_decorations));

    /// <summary>The world as a template: every copy is built afresh, planets whole.</summary>
    public static Template Template => _template ??= new Template(WorldName, Build);

    /// <summary>A copy of the world at the top of the scene.</summary>
    public static SceneObject Create(GameEngine engine) => Template.Instantiate(engine, null, null, null);

    /// <summary>Fills a world root: settings, the three bodies, the asteroid ring, scenery and the border.</summary>
    public static void Build(SceneObject world)
    {
        GameEngine engine = world.Engine;
        WorldSetup.Backdrop(world, SpaceColour1, SpaceColour2, SpaceColour3, new Vector2(13f, 7f));
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.RockyPlanet, PlanetSeed, Vector3.Zero, BodyScale, parent: world);
        var centre = planet.GetBehaviour<VoxelSpawner>();
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, MoonSeed, MoonPosition, BodyScale, centre, world);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.MoltenWorld, SecondPlanetSeed, SecondPlanetPosition, SecondPlanetScale, centre, world);
        CreateAsteroidRing(engine, world);
        // Faint glints and dust out beyond the ring, thinning toward the border.
        _scenery ??= SceneryPictures.Band(RingOuterRadius + 15f, BorderRadius + 30f, 0.22f, SceneryPictureSeed);
        _decorations ??= SceneryTemplates.Set(WorldName, new Colour(0.7f, 0.85f, 1f, 0.9f), new Colour(0.35f, 0.2f, 0.6f, 0.18f), AsteroidTemplates.RockLight, AsteroidTemplates.RockDark, SceneryPictureSeed);
        SceneryTemplates.AddSpawner(world, _scenery, _decorations, SceneryPictureSeed);
        WorldSetup.BorderAndFleets(world, BorderRadius, FleetOpinions.StarSystemOpinions, FleetContent.GateRing(GateCount, GateRadius), FleetFiles.StarSystem, withBattleship: true);
    }

    /// <summary>Rocks scattered through a band outside the molten planet's orbit, each turning slowly.</summary>
    public static SceneObject CreateAsteroidRing(GameEngine engine, SceneObject world) =>
        AsteroidBelt.Create(world, "Asteroid Ring", RingAsteroids, RingInnerRadius, RingOuterRadius, RingSeed);
}
