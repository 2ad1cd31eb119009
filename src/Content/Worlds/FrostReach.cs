/*
 * Holds the numbers of one world and assembles it in Build, which Template wraps and caches. Build
 * lays the backdrop, then the planet, its moons, the belt and the scenery, and last the border,
 * gates and fleets. The radii nest outward, with moons at about 60 and 87, the belt from 118 to
 * 162, gates at 186 and the border at 210, so a change to one has to be checked against its
 * neighbours.
 */
using System.Numerics;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// A cold world: the ice world at the centre with two moons circling it, a wide, crowded asteroid belt
/// whose drifting rocks keep the path grid rescanning, four warp gates on the diagonals beyond it, and
/// spiral arms of frost dust out to the border.
/// </summary>
public static class FrostReach
{
    public const string WorldName = "Frost Reach";

    public const float PlanetScale = 0.24f;
    public const float MoonScale = 0.18f;

    public const int PlanetSeed = 11;
    /// <summary>
    /// Both moons share one body kind and one scale, so the seed and the position are all that set
    /// them apart.
    /// </summary>
    public const int FirstMoonSeed = 12;
    public const int SecondMoonSeed = 13;
    public const int BeltSeed = 14;
    public const int SceneryPictureSeed = 15;

    public static readonly Vector3 FirstMoonPosition = new(60f, 8f, 0f);
    public static readonly Vector3 SecondMoonPosition = new(-52f, -70f, 0f);

    public const int BeltAsteroids = 84;
    public const float BeltInnerRadius = 118f;
    /// <summary>
    /// Limits the rocks' centres, not their edges: the largest has radius 4.06 and an outline up to
    /// 1.1 times that, so it can reach about 166.5, still short of the gates.
    /// </summary>
    public const float BeltOuterRadius = 162f;

    public const float BorderRadius = 210f;

    /// <summary>Four warp gates on the diagonals, outside the belt.</summary>
    public const float GateRadius = 186f;
    public const int GateCount = 4;

    /// <summary>The world's starting opinions, from its opinion file.</summary>
    public const string Opinions = "frost-reach";

    public static readonly Colour SpaceColour1 = Colour.FromHex("#020814");
    public static readonly Colour SpaceColour2 = Colour.FromHex("#0B2A4A");
    public static readonly Colour SpaceColour3 = Colour.FromHex("#3A8CA8");

    private static Template? _template;
    private static Texture2D? _scenery;
    private static Template[]? _decorations;

    static FrostReach() => StaticState.Register(StaticScope.Run, typeof(FrostReach), static () =>
    {
        _template = null;
        _scenery = null;
        _decorations = null;
    }, nameof(_template), nameof(_scenery), nameof(_decorations));

    public static Template Template => _template ??= new Template(WorldName, Build);

    public static void Build(SceneObject world)
    {
        GameEngine engine = world.Engine;
        WorldSetup.Backdrop(world, SpaceColour1, SpaceColour2, SpaceColour3, new Vector2(-31f, 22f));
        world.AddBehaviour<PathScanner>();
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.IceWorld, PlanetSeed, Vector3.Zero, PlanetScale, parent: world);
        // The moons take the planet's spawner as their centre, so the planet has to be created
        // before them.
        var centre = planet.GetBehaviour<VoxelSpawner>();
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, FirstMoonSeed, FirstMoonPosition, MoonScale, centre, world);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, SecondMoonSeed, SecondMoonPosition, MoonScale, centre, world);
        AsteroidBelt.Create(world, "Asteroid Belt", BeltAsteroids, BeltInnerRadius, BeltOuterRadius, BeltSeed, spin: 50f);
        // The picture outlives a single build: a later Build reuses it and ignores these arguments
        // until the registered reset sets the field back to null. The decorations below follow the
        // same rule.
        _scenery ??= SceneryPictures.Spiral(arms: 3, turns: 0.6f, clearRadius: 90f, fill: 0.45f, SceneryPictureSeed);
        _decorations ??= SceneryTemplates.Set(WorldName, new Colour(0.75f, 0.95f, 1f, 0.95f), new Colour(0.55f, 0.85f, 1f, 0.16f), Colour.FromHex("#C8DCEA"), Colour.FromHex("#2A3A4E"), SceneryPictureSeed);
        SceneryTemplates.AddSpawner(world, _scenery, _decorations, SceneryPictureSeed);
        WorldSetup.BorderAndFleets(world, BorderRadius, Opinions, FleetContent.GateRing(GateCount, GateRadius, firstDegrees: 45f), FleetFiles.FrostReach, withBattleship: true);
    }
}
