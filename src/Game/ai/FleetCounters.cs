using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// The world-wide ship counters and the current fleet manager, kept where ships can reach them without
/// knowing the gate and fleet behaviours. The gate manager owns the counters (it sets both when it
/// configures its gates; its own static counters read and write these); the fleet manager registers
/// itself in <see cref="manager"/> while it is the current one and clears it when destroyed.
/// </summary>
public static class FleetCounters
{
    /// <summary>Ships the world allows: the gates times the ships each gate allows.</summary>
    public static int shipsAllowedOnScene;

    /// <summary>
    /// The living among the ships counted in through the gates: an arrival adds one, and the ship takes it
    /// away again when its life ends, destroyed or gone through a gate. Ships the player places are never counted.
    /// </summary>
    public static int shipsCurrentlyOnScene;

    /// <summary>The current fleet manager, or none in a world without fleets.</summary>
    public static IFleetManager? manager;

    static FleetCounters() => StaticState.Register(StaticScope.Scene, typeof(FleetCounters), Reset,
        nameof(shipsAllowedOnScene), nameof(shipsCurrentlyOnScene), nameof(manager));

    /// <summary>Drops the ship from the current fleet manager's list, if there is a manager.</summary>
    public static void RemoveShip(Ship ship) => manager?.RemoveShip(ship);

    /// <summary>A faction was attacked by another: their opinion falls by one.</summary>
    public static void FactionAttacked(int factionID, int attackingFactionID) =>
        AllegianceManager.UpdateOpinion(factionID, attackingFactionID, -1f);

    private static void Reset()
    {
        shipsAllowedOnScene = 0;
        shipsCurrentlyOnScene = 0;
        manager = null;
    }
}
