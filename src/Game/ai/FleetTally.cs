using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// How the fleets have moved since the game started, across every world shown: ships that came through a
/// gate, ships that left through one and ships destroyed. Read by the run's statistics; never reset by a
/// world switch or a scene load, so a long run can tell a living star system from one that went quiet.
/// </summary>
public static class FleetTally
{
    public static int gateArrivals;

    public static int gateDepartures;

    public static int shipsDestroyed;

    static FleetTally() => StaticState.Register(StaticScope.Run, typeof(FleetTally), static () =>
    {
        gateArrivals = 0;
        gateDepartures = 0;
        shipsDestroyed = 0;
    }, nameof(gateArrivals), nameof(gateDepartures), nameof(shipsDestroyed));
}
