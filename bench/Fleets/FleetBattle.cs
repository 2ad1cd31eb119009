using System.Diagnostics;
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Bench.Fleets;

/// <summary>
/// A hundred AI ships of three mutually hostile factions fighting around two planets inside the play-area
/// border, in an arena scene of its own inside the game as --headless builds it (the path finder over the
/// play area answering their requests by count), at 1/60 s a frame. Ships that are destroyed are
/// replaced from the pool at the edge of the field, so the fight keeps its size.
/// </summary>
public sealed class FleetBattle : IDisposable
{
    public const double FrameStep = GameHostOptions.HeadlessFrameStep;
    public const string SceneName = "Ships Fight";
    public const int ShipCount = 100;
    public static readonly int[] Sides = { 1, 2, 3 };

    private readonly Stopwatch _watch = new();
    private readonly List<Ship> _ships = new(ShipCount);
    private readonly List<Faction> _factions = new();
    private AIManager _fleet = null!;
    private int _nextSide;
    private readonly bool _planets;

    /// <param name="planets">Without them the fight is in open space: the figure the planets' share is told from.</param>
    public FleetBattle(int seed = 1, bool planets = true)
    {
        _planets = planets;
        Log.WriteToStandardError = false;
        Host = new GameHost(GameHostOptions.Scratch(seed) with { ExtraScenes = [(SceneName, Build)] });
        if (!Engine.LoadSceneNow(SceneName)) throw new InvalidOperationException("the fight did not load");
    }

    public GameHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld Physics => Host.Physics;

    public PathFinder Paths => Host.Paths;

    /// <summary>Ships replaced since the fight began.</summary>
    public int Replaced { get; private set; }

    private void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -25f) };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 120f);
        new SceneObject(engine, "Object Pools").AddBehaviour<ObjectPoolManager>();
        new SceneObject(engine, "Weapons").AddBehaviour<WeaponController>();
        new SceneObject(engine, "Collisions").AddBehaviour<CollisionController>(c => c.borders = LayerMask.Bit(PlayAreaBorder.BorderLayer));

        ContentFiles content = engine.GetSystem<StorageSystem>()!.Content!;
        List<Faction> all = ShipFactions.Load(content);
        _factions.Clear();
        foreach (int id in Sides) _factions.Add(all.First(f => f.ID == id));
        var opinions = new List<FactionOpinions>();
        for (int a = 0; a < _factions.Count; a++)
        {
            var entry = new FactionOpinions { faction = _factions[a] };
            for (int b = a + 1; b < _factions.Count; b++) entry.factions.Add(new IndividualFactionOpinions { faction = _factions[b], opinion = -50f });
            opinions.Add(entry);
        }
        new SceneObject(engine, "Allegiance Manager").AddBehaviour<AllegianceManager>(m =>
        {
            m.factionAssets = all;
            m.factionOpinions = opinions;
        });

        var world = new SceneObject(engine, "Battlefield");
        if (_planets)
        {
            SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.RockyPlanet, 1, new Vector3(-55f, 0f, 0f), StarSystem.BodyScale, parent: world);
            VoxelBodyTemplates.CreateBody(engine, PlanetBodies.MoltenWorld, 3, new Vector3(70f, 30f, 0f), StarSystem.SecondPlanetScale, planet.GetBehaviour<VoxelSpawner>(), world);
        }
        PlayAreaBorder.Create(engine, StarSystem.BorderRadius, world);
        _fleet = new SceneObject(engine, "Fleet").AddBehaviour<AIManager>(m =>
        {
            m.shipObj = ShipTemplates.Ship;
            m.spawnSettings.Add(new AIManager.SpawnSettings(_factions[0], 0, 0));
        });
        new SceneObject(engine, "Path Grid").AddBehaviour<PathGridScan>();
    }

    /// <summary>Puts the hundred ships in, lets the grid scan finish and the fight settle for <paramref name="frames"/> frames.</summary>
    public void Start(int frames)
    {
        Engine.RunFrame(FrameStep);
        Paths.ScanAllNow();
        while (_ships.Count < ShipCount) Spawn();
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>One frame of the fight, topped up to a hundred ships afterwards; returns its time in milliseconds.</summary>
    public double TimedFrame()
    {
        _watch.Restart();
        Frame();
        return _watch.Elapsed.TotalMilliseconds;
    }

    private void Frame()
    {
        Engine.RunFrame(FrameStep);
        for (int i = _ships.Count - 1; i >= 0; i--)
            if (!_ships[i].IsInLife)
            {
                _ships.RemoveAt(i);
                Replaced++;
            }
        while (_ships.Count < ShipCount) Spawn();
    }

    private void Spawn()
    {
        SceneObject obj = Poolable.TryGetPoolable(_fleet.shipObj!);
        float angle = GameRandom.Range(0f, MathF.Tau);
        float distance = GameRandom.Range(120f, 175f);
        var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
        float facing = MathF.Atan2(-at.Y, -at.X) * (180f / MathF.PI) + GameRandom.Range(-40f, 40f);
        obj.SetPlacement(new Vector3(at, 0f), SceneObject.FromAngleZ(facing));
        Ship ship = obj.GetBehaviour<Ship>()!;
        ship.InitialiseShip(_fleet, _factions[_nextSide++ % _factions.Count]);
        _ships.Add(ship);
    }

    /// <summary>Bodies the physics world simulates, and how many of those are asleep.</summary>
    public (int Simulated, int Asleep, int AsleepNonShips, int NonShips) Bodies()
    {
        int simulated = 0, asleep = 0, nonShips = 0, asleepNonShips = 0;
        foreach (SceneObject obj in Engine.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetBehaviour<PhysicsBody>() is not { IsSimulating: true } body) continue;
            simulated++;
            bool ship = obj.Layer == WeaponTags.ShipLayer;
            if (!ship) nonShips++;
            if (body.IsSleeping)
            {
                asleep++;
                if (!ship) asleepNonShips++;
            }
        }
        return (simulated, asleep, asleepNonShips, nonShips);
    }

    public void Dispose() => Host.Dispose();
}
