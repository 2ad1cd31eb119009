using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// The gates of a world and the fleet's arrival rhythm: at random intervals, while fewer ships are present
/// than the gates allow, one ship comes through a random gate with another gate as its way out. A gate that
/// is destroyed opens again where it stood <see cref="ReopenSeconds"/> later, so a world left alone never
/// runs out of ways in and out.
/// </summary>
public class GateManager : SceneBehaviour
{
    /// <summary>Speed along the start gate's facing that a new ship arrives with.</summary>
    public const float ArrivalSpeed = 30f;

    /// <summary>
    /// Seconds from a gate's destruction until a new one opens in its place: long enough for the wreck to
    /// drift clear and for the player to see the gap, short enough that the fleets keep coming.
    /// </summary>
    public const float ReopenSeconds = 45f;

    /// <summary>What a destroyed gate is rebuilt from; a gate that is destroyed stays gone without it.</summary>
    public Template? gateTemplate;

    /// <summary>Where a destroyed gate stood, and when a new one opens there.</summary>
    public readonly record struct ClosedGate(Vector3 Position, Quaternion Rotation, float OpensAt);

    /// <summary>The destroyed gates waiting to open again, soonest first; they go with this manager's world.</summary>
    public readonly List<ClosedGate> closedGates = new();

    /// <summary>The live gates, gathered from this object's children.</summary>
    public readonly List<Gate> gates = new();

    /// <summary>Scratch list of the last exit-gate draw.</summary>
    public readonly List<Gate> availableExitGates = new();

    /// <summary>The world's fleet manager.</summary>
    public AIManager? manager;

    /// <summary>Lower (x) and upper (y) bound of the random pause between spawns, in seconds.</summary>
    public Vector2 shipSpawnRate = new(5f, 15f);

    public int shipSpawnLimitPerGate = 10;

    /// <summary>Lower (x) and upper (y) bound of how long an arriving ship stays before it heads for its way out, in seconds.</summary>
    public Vector2 shipStayTime = FleetTuning.DefaultStayFor;

    /// <summary>How many ships the world allows: gates times the per-gate limit.</summary>
    public static int shipsAllowedOnScene
    {
        get => FleetCounters.shipsAllowedOnScene;
        set => FleetCounters.shipsAllowedOnScene = value;
    }

    /// <summary>How many of the ships counted in at the gates are still alive: one more per arrival, one fewer as each is destroyed or leaves.</summary>
    public static int shipsCurrentlyOnScene
    {
        get => FleetCounters.shipsCurrentlyOnScene;
        set => FleetCounters.shipsCurrentlyOnScene = value;
    }

    /// <summary>Where spawned ships are put; the scene's top level when empty.</summary>
    public SceneObject? shipsParentT;

    /// <summary>The current gate manager.</summary>
    public static GateManager? gateManager;

    static GateManager() => StaticState.Register(StaticScope.Scene, typeof(GateManager), static () => gateManager = null, nameof(gateManager));

    /// <summary>The current pause between spawn attempts, in seconds.</summary>
    public float randSpawnRate = 1f;

    public bool configured;

    /// <summary>Game time of the last spawn attempt.</summary>
    public float lastShipSpawn;

    protected override void OnCreated()
    {
        gateManager = this;
        ConfigureGates();
        lastShipSpawn = Time.Time;
        randSpawnRate = 1f;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(gateManager, this)) gateManager = null;
    }

    /// <summary>Gathers the gates again and sets the ship counts back to a fresh world's.</summary>
    public void ConfigureGates()
    {
        configured = false;
        manager = AIManager.Find(Engine);
        gates.Clear();
        SceneObject.GetBehavioursInChildren(gates, includeInactive: true);
        for (int i = gates.Count - 1; i >= 0; i--)
            if (gates[i]._destroyCalled) gates.RemoveAt(i);
        shipsAllowedOnScene = gates.Count * shipSpawnLimitPerGate;
        shipsCurrentlyOnScene = 0;
        // A fresh count: ships still flying from before no longer hold a place, so they give none back either.
        if (manager != null)
            foreach (Ship ship in manager.sceneShips) ship.countedIn = false;
        configured = true;
    }

    protected override void OnFrame()
    {
        float now = Time.Time;
        // Only the world in play opens gates: one being switched away is gone at the end of this frame.
        while (closedGates.Count > 0 && now >= closedGates[0].OpensAt && ReferenceEquals(gateManager, this))
        {
            ClosedGate site = closedGates[0];
            closedGates.RemoveAt(0);
            ReopenGate(site);
        }
        if (now > lastShipSpawn + randSpawnRate && shipsCurrentlyOnScene < shipsAllowedOnScene && configured)
        {
            lastShipSpawn = now;
            randSpawnRate = GameRandom.Range(shipSpawnRate.X, shipSpawnRate.Y);
            SpawnShip();
        }
    }

    /// <summary>
    /// One arrival: a random live gate, the battleship once it is due or else an ordinary ship, placed in the
    /// gate and leaving along its facing, with another gate as its way out. A gate that is gone or switched
    /// off, a missing template or a faction draw that picks none makes nothing this interval.
    /// </summary>
    public void SpawnShip()
    {
        if (gates.Count == 0) return;
        Gate? gate = gates[GameRandom.Range(0, gates.Count)];
        if (gate == null || !Exists(gate) || !gate.IsActiveAndEnabled) return;
        if (manager == null || !Exists(manager)) manager = AIManager.Find(Engine);
        AIManager? fleet = manager;
        if (fleet == null) return;
        bool battleship = fleet.BattleshipDue;
        Template? template = battleship ? fleet.battleshipObj : fleet.shipObj;
        if (template == null) return;
        // The ordinary ship's faction is drawn before a ship leaves the pool, so a draw no weight covers costs nothing.
        Faction? faction = battleship ? fleet.battleshipFaction ?? fleet.RetrieveFaction() : fleet.RetrieveFaction();
        if (faction == null) return;

        SceneObject obj = Poolable.TryGetPoolable(template);
        Ship? ship = obj.GetBehaviour<Ship>();
        if (ship == null)
        {
            Log.Error($"The ship template {template.Name} carries no ship; nothing comes through the gate.");
            Poolable.TryPool(obj);
            return;
        }
        if (shipsParentT != null && SceneObject.Exists(shipsParentT)) obj.SetParent(shipsParentT, keepWorldPlacement: true);
        obj.SetPlacement(gate.SceneObject.Position with { Z = 0f }, gate.SceneObject.Rotation);
        if (ship.rb != null) ship.rb.Velocity = obj.Facing * ArrivalSpeed;
        shipsCurrentlyOnScene += 1;
        // The arriving ship plays its own warp-in, so the portal only flashes.
        gate.FlashPortal(obj.Position);
        ship.parentGate = gate;
        ship.targetGate = GetRandomExitGate(gate);
        ship.InitialiseShip(fleet, faction);
        if (!ship.IsInLife)
        {
            shipsCurrentlyOnScene -= 1;
            return;
        }
        ship.countedIn = true;
        ship.departureTime = Time.Time + GameRandom.Range(shipStayTime.X, shipStayTime.Y);
        FleetTally.gateArrivals += 1;
        if (battleship)
        {
            ship.isBattleship = true;
            fleet.battleshipsSpawned += 1;
        }
        AIManager.AddShip(ship);
    }

    /// <summary>A gate is being destroyed: no ship comes or goes by it any more, and its place waits to open again.</summary>
    public void CloseGate(Gate gate)
    {
        if (!gates.Remove(gate)) return;
        if (gateTemplate == null) return;
        SceneObject at = gate.SceneObject;
        closedGates.Add(new ClosedGate(at.Position, at.Rotation, Time.Time + ReopenSeconds));
    }

    /// <summary>
    /// A new gate where a destroyed one stood, as the world's own gates were made: under this object, in the
    /// gate list the arrivals and departures draw from, its spot tested again on the path grid. Ships that
    /// found no way out see it in the list at once.
    /// </summary>
    private void ReopenGate(ClosedGate site)
    {
        if (gateTemplate == null) return;
        SceneObject made = gateTemplate.Instantiate(Engine, SceneObject, site.Position, site.Rotation);
        Gate? gate = made.GetBehaviour<Gate>();
        if (gate == null)
        {
            Log.Error($"The gate template {gateTemplate.Name} carries no gate; the destroyed gate does not open again.");
            SceneObject.Destroy(made);
            return;
        }
        gates.Add(gate);
        gate.Open();
        Log.Info($"A warp gate opens again at ({site.Position.X:0}, {site.Position.Y:0}).");
        Vector2 centre = new(site.Position.X, site.Position.Y);
        Vector2 reach = new(Gate.BlastRadius, Gate.BlastRadius);
        PathFinder.Of(Engine)?.UpdateRegion(new Bounds2D(centre - reach, centre + reach));
    }

    /// <summary>A random gate other than <paramref name="startingGate"/>, or none when no other is left.</summary>
    public Gate? GetRandomExitGate(Gate? startingGate)
    {
        availableExitGates.Clear();
        for (int i = 0; i < gates.Count; i++)
            if (!ReferenceEquals(gates[i], startingGate)) availableExitGates.Add(gates[i]);
        if (availableExitGates.Count == 0) return null;
        return availableExitGates[GameRandom.Range(0, availableExitGates.Count)];
    }
}
