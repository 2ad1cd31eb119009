using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

/// <summary>
/// Open space with physics, a path grid and pools, three factions of one ship type each and an allegiance
/// manager holding their opinions; ships come from the real ship template.
/// </summary>
internal sealed class ShipStage : IDisposable
{
    public const double Step = 1.0 / 60.0;
    public const int PlanetLayer = 3;

    public readonly GameEngine engine;
    public readonly PhysicsWorld physics;
    public readonly PathFinder paths;
    public readonly AllegianceManager allegiance;
    public readonly List<Faction> factions = new();
    private readonly LogRecorder _log;

    /// <param name="opinions">Starting opinions as (a, b, value) among factions 0, 1 and 2.</param>
    public ShipStage(params (int A, int B, float Opinion)[] opinions)
    {
        StaticState.ResetAll();
        GameRandom.Seed(3);
        engine = new GameEngine();
        physics = engine.AddSystem(new PhysicsWorld());
        PathGrid grid = PathGrid.Centred(200f, 1f, LayerMask.Of(PlanetLayer));
        grid.NodeRadius = 2f;
        // No time budget: a busy machine answering fewer paths a frame would otherwise change how ships fly.
        paths = engine.AddSystem(new PathFinder(grid) { SearchMillisecondsPerFrame = 10000 });
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        new SceneObject(engine, "Pools").AddBehaviour<ObjectPoolManager>();
        Colour[] colours = [new(0.3f, 0.6f, 1f), new(1f, 0.35f, 0.2f), new(0.35f, 0.9f, 0.4f)];
        for (int id = 0; id < colours.Length; id++) factions.Add(MakeFaction(id, colours[id]));
        var table = new List<FactionOpinions>();
        foreach ((int a, int b, float value) in opinions)
            table.Add(new FactionOpinions { faction = factions[a], factions = { new IndividualFactionOpinions { faction = factions[b], opinion = value } } });
        allegiance = new SceneObject(engine, "Allegiance").AddBehaviour<AllegianceManager>(m =>
        {
            m.factionAssets = new List<Faction>(factions);
            m.factionOpinions = table;
        });
        _log = new LogRecorder();
        engine.RunFrame(Step);
    }

    public IReadOnlyList<string> errors => _log.Errors;

    public float Now => engine.Time.Time;

    /// <summary>A fighter of one type: an arrow 3.6 units long with one muzzle and one trail, firing bolts.</summary>
    public static Faction MakeFaction(int id, Colour colour)
    {
        var faction = new Faction { ID = id, name = "Faction " + id, colour = colour };
        var type = new ShipData
        {
            name = "Arrow",
            polygonPoints = { new(2.2f, 0f), new(-1.4f, 1.3f), new(-0.8f, 0f), new(-1.4f, -1.3f) },
            shootPoints = { new(2.6f, 0f) },
            trailPoints = { new(-1.2f, 0f) },
            movementSpeed = 12f,
            rotationSpeed = 240f,
            maxHealth = 20f,
            maxShield = 10f,
            firingRange = 35f,
        };
        faction.shipData.Add(type);
        ShipFactions.Finish(faction, ShipBoltTemplates.FallbackData());
        return faction;
    }

    /// <summary>A ship of the faction from the pool, placed and started, facing along <paramref name="facingDegrees"/>.</summary>
    public Ship Ship(int faction, Vector2 at, float facingDegrees = 0f)
    {
        SceneObject obj = ObjectPoolManager.instance!.GetPoolable(ShipTemplates.Ship).SceneObject;
        obj.SetPlacement(new Vector3(at, 0f), SceneObject.FromAngleZ(facingDegrees));
        Ship ship = obj.GetBehaviour<Ship>()!;
        ship.InitialiseShip(null, factions[faction]);
        return ship;
    }

    /// <summary>Holds the ship in place (no cruise speed, no turning) on a copy of its type, tuned further by <paramref name="tune"/>.</summary>
    public static Ship Pin(Ship ship, Action<ShipData>? tune = null)
    {
        ShipData data = ship.data.Copy();
        data.movementSpeed = 0f;
        data.rotationSpeed = 0f;
        tune?.Invoke(data);
        ship.data = data;
        return ship;
    }

    /// <summary>A gate with a round trigger.</summary>
    public TestGate Gate(Vector2 at, float radius = 3f)
    {
        var gate = new SceneObject(engine, "Gate") { Tag = "Gate", Position = new Vector3(at, 0f) };
        gate.AddBehaviour<CircleCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        return gate.AddBehaviour<TestGate>();
    }

    /// <summary>A small still lump on the world-piece layer, an obstacle ships steer clear of (the grid is not told).</summary>
    public SceneObject Rock(Vector2 at, float radius = 1f)
    {
        var rock = new SceneObject(engine, "Rock") { Layer = PlanetLayer, Position = new Vector3(at, 0f) };
        rock.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        return rock;
    }

    /// <summary>A still, round planet piece on the world-piece layer, and the grid told about it.</summary>
    public SceneObject Planet(Vector2 at, float radius)
    {
        var planet = new SceneObject(engine, "Planet") { Layer = PlanetLayer, Position = new Vector3(at, 0f) };
        planet.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        engine.RunFrame(Step);
        paths.ScanAllNow();
        return planet;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / (float)Step));

    /// <summary>Runs frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / (float)Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            engine.RunFrame(Step);
        }
        return condition();
    }

    public void Dispose()
    {
        _log.Dispose();
        engine.Dispose();
        StaticState.ResetAll();
    }
}
