using System.Collections;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// The world's fleet: which faction each new ship belongs to (a weighted draw), the ships that came
/// through the gates and are still present, and one battleship per world once a random delay has passed.
/// It also lends the player's ship placement its ship template.
/// </summary>
public class AIManager : SceneBehaviour, IFleetManager, IShipPlacement
{
    /// <summary>A faction and the inclusive range of draw values that pick it.</summary>
    public sealed class SpawnSettings
    {
        public Faction? faction;

        /// <summary>Lowest (x) and highest (y) draw value, both inclusive.</summary>
        public IntegerVector2 spawnRange;

        public SpawnSettings()
        {
        }

        public SpawnSettings(Faction? faction, int from, int to)
        {
            this.faction = faction;
            spawnRange = new IntegerVector2(from, to);
        }

        public bool Contains(int draw) => spawnRange.x <= draw && draw <= spawnRange.y;
    }

    /// <summary>Faction weights; the first entry whose range holds the draw wins. Authored; never empty.</summary>
    public List<SpawnSettings> spawnSettings = new();

    /// <summary>Ships that came through the gates and are still present.</summary>
    public readonly List<Ship> sceneShips = new();

    /// <summary>Kept for authored data; nothing reads it.</summary>
    public List<Faction> enemyFactions = new();

    /// <summary>The pooled ship template.</summary>
    public Template? shipObj;

    /// <summary>The pooled battleship template; without one the world has no battleship.</summary>
    public Template? battleshipObj;

    public Faction? battleshipFaction;

    public float battleshipMinSpawnTime = 10f;
    public float battleshipMaxSpawnTime = 45f;

    /// <summary>The current fleet manager.</summary>
    public static AIManager? manager;

    static AIManager() => StaticState.Register(StaticScope.Scene, typeof(AIManager), static () => manager = null, nameof(manager));

    /// <summary>Exclusive top of the faction draw: the last entry's highest value.</summary>
    public int spawnNumMax;

    public bool battleshipReadyToSpawn;

    public int battleshipsSpawned;

    /// <summary>The delay drawn for the battleship, in seconds; negative while none is waited for.</summary>
    public float battleshipDelay = -1f;

    private bool _warnedUncoveredDraw;

    /// <summary>The fleet manager of the running scene, or none.</summary>
    public static AIManager? Find(GameEngine engine)
    {
        if (manager != null && Exists(manager) && manager.Engine == engine) return manager;
        return null;
    }

    public Template? ShipTemplate => shipObj;

    protected override void OnCreated()
    {
        manager = this;
        FleetCounters.manager = this;
        WeaponController.ShipPlacement = this;
        spawnNumMax = spawnSettings.Count > 0 ? spawnSettings[^1].spawnRange.y : 0;
        battleshipsSpawned = 0;
        battleshipReadyToSpawn = false;
        battleshipDelay = -1f;
        if (ObjectPoolManager.instanceExists)
        {
            ObjectPoolManager.instance!.Prewarm(shipObj);
            ObjectPoolManager.instance!.Prewarm(battleshipObj);
        }
        if (battleshipObj != null)
        {
            battleshipDelay = GameRandom.Range(battleshipMinSpawnTime, battleshipMaxSpawnTime);
            StartSequence(SpawnBattleship(battleshipDelay));
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(manager, this)) manager = null;
        if (ReferenceEquals(FleetCounters.manager, this)) FleetCounters.manager = null;
        if (ReferenceEquals(WeaponController.ShipPlacement, this)) WeaponController.ShipPlacement = null;
    }

    private IEnumerator SpawnBattleship(float delay)
    {
        yield return Wait.Seconds(delay);
        battleshipReadyToSpawn = true;
    }

    /// <summary>Whether the next gate spawn should be the battleship.</summary>
    public bool BattleshipDue => battleshipReadyToSpawn && battleshipsSpawned == 0 && battleshipObj != null;

    /// <summary>Adds a ship to the current manager's scene ships.</summary>
    public static void AddShip(Ship ship)
    {
        if (manager != null && !manager.sceneShips.Contains(ship)) manager.sceneShips.Add(ship);
    }

    /// <summary>Drops a ship from the current manager's scene ships.</summary>
    public static void RemoveShip(Ship ship) => manager?.sceneShips.Remove(ship);

    void IFleetManager.RemoveShip(Ship ship) => sceneShips.Remove(ship);

    /// <summary>A faction was attacked by another: their opinion falls by one.</summary>
    public static void FactionAttacked(int factionID, int attackingFactionID) =>
        AllegianceManager.UpdateOpinion(factionID, attackingFactionID, -1f);

    /// <summary>
    /// The weighted draw: a value in [0, <see cref="spawnNumMax"/>) picks the first entry whose range holds it.
    /// A value no entry holds picks none, with one warning per manager so the gap in the data is seen.
    /// </summary>
    public Faction? RetrieveFaction()
    {
        return FactionFor(spawnNumMax > 0 ? GameRandom.Range(0, spawnNumMax) : 0);
    }

    /// <summary>The faction of the first entry whose range holds <paramref name="draw"/>, or none.</summary>
    public Faction? FactionFor(int draw)
    {
        for (int i = 0; i < spawnSettings.Count; i++)
            if (spawnSettings[i] is { } entry && entry.Contains(draw)) return entry.faction;
        if (!_warnedUncoveredDraw)
        {
            _warnedUncoveredDraw = true;
            Log.Warning($"No faction's spawn range covers the draw {draw}; no ship is made for it.");
        }
        return null;
    }

    /// <summary>Starts a ship the player placed, for the faction the player picked.</summary>
    public void InitialiseShip(SceneObject ship, IPlaceableFaction faction)
    {
        Ship? placed = ship.GetBehaviour<Ship>();
        if (placed == null)
        {
            Log.Error($"The placed object '{ship.Name}' carries no ship; it is removed.");
            Poolable.TryPool(ship);
            return;
        }
        placed.InitialiseShip(this, faction as Faction);
    }
}
