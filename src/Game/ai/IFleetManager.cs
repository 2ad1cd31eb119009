namespace Quarrin.AI;

/// <summary>
/// The world's fleet manager as ships need it: the weighted faction draw for a ship that is given none,
/// and the list of gate-spawned ships a ship leaves when it ends. The fleet side's manager implements it
/// and registers itself as <see cref="FleetCounters.manager"/> while it is the current one.
/// </summary>
public interface IFleetManager
{
    /// <summary>A faction drawn by the world's weights, or none when no weight range covers the draw.</summary>
    Faction? RetrieveFaction();

    /// <summary>Drops a ship from the manager's scene ships; a ship not listed is ignored.</summary>
    void RemoveShip(Ship ship);
}
