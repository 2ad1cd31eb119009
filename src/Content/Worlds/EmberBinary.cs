using System.Numerics;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// A hot, close pair: the cratered desert world at the centre with the molten world circling near it and
/// a small moon further out, a thin scatter of rocks, two warp gates facing each other across them, and
/// clumps of ember glints and smoke beyond.
/// </summary>
public static class EmberBinary
{
    public const string WorldName = "Ember Binary";

    public const float PlanetScale = 0.27f;
    public const float CompanionScale = 0.17f;
    public const float MoonScale = 0.14f;

    public const int PlanetSeed = 21;
    public const int CompanionSeed = 22;
    public const int MoonSeed = 23;
    public const int RockSeed = 24;
    public const int SceneryPictureSeed = 25;

    public static readonly Vector3 CompanionPosition = new(78f, 24f, 0f);
    public static readonly Vector3 MoonPosition = new(-74f, -52f, 0f);

    public const int Rocks = 26;
    public const float RockInnerRadius = 132f;
    public const float RockOuterRadius = 150f;

    public const float BorderRadius = 200f;

    /// <summary>Two warp gates facing each other across the pair, above and below it.</summary>
    public const float GateRadius = 172f;
    public const int GateCount = 2;

    /// <summary>The world's starting opinions, from its opinion file.</summary>
    public const string Opinions = "ember-binary";

    public static readonly Colour SpaceColour1 = Colour.FromHex("#0C0406");
    public static readonly Colour SpaceColour2 = Colour.FromHex("#3A0E12");
    public static readonly Colour SpaceColour3 = Colour.FromHex("#5A2A6A");

    private static Template? _template;
    private static Texture2D? _scenery;
    private static Template[]? _decorations;

    static EmberBinary() => StaticState.Register(StaticScope.Run, typeof(EmberBinary), static () =>
    {
        _template = null;
        _scenery = null;
        _decorations = null;
    }, nameof(_template), nameof(_scenery), nameof(_decorations));

    public static Template Template => _template ??= new Template(WorldName, Build);

    public static void Build(SceneObject world)
    {
        GameEngine engine = world.Engine;
        WorldSetup.Backdrop(world, SpaceColour1, SpaceColour2, SpaceColour3, new Vector2(47f, -18f));
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.DesertWorld, PlanetSeed, Vector3.Zero, PlanetScale, parent: world);
        var centre = planet.GetBehaviour<VoxelSpawner>();
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.MoltenWorld, CompanionSeed, CompanionPosition, CompanionScale, centre, world);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, MoonSeed, MoonPosition, MoonScale, centre, world);
        AsteroidBelt.Create(world, "Scattered Rocks", Rocks, RockInnerRadius, RockOuterRadius, RockSeed, spin: 20f);
        _scenery ??= SceneryPictures.Clumps(clumps: 7, clumpRadius: 45f, clearRadius: 115f, fill: 0.6f, SceneryPictureSeed);
        _decorations ??= SceneryTemplates.Set(WorldName, new Colour(1f, 0.7f, 0.35f, 0.95f), new Colour(0.6f, 0.2f, 0.15f, 0.2f), Colour.FromHex("#8A5A3E"), Colour.FromHex("#2A1410"), SceneryPictureSeed);
        SceneryTemplates.AddSpawner(world, _scenery, _decorations, SceneryPictureSeed);
        // No battleship here: two gates and a small system are crowded enough.
        WorldSetup.BorderAndFleets(world, BorderRadius, Opinions, FleetContent.GateRing(GateCount, GateRadius, firstDegrees: 90f), FleetFiles.EmberBinary, withBattleship: false);
    }
}
