using System.Numerics;

namespace Quarrin.AI;

/// <summary>
/// A world's fleet tuning: the faction weights of arriving ships, the range of the pause between arrivals
/// how many ships each gate allows and how long an arriving ship stays before it leaves.
/// </summary>
/// <param name="SpawnSettings">The weighted draw's table, in draw order; empty only when no faction is loaded.</param>
/// <param name="SpawnEvery">Lower (x) and upper (y) bound of the pause between arrivals, in seconds.</param>
/// <param name="ShipsPerGate">Ships allowed per gate.</param>
public sealed record FleetTuning(IReadOnlyList<AIManager.SpawnSettings> SpawnSettings, Vector2 SpawnEvery, int ShipsPerGate)
{
    public static readonly Vector2 DefaultSpawnEvery = new(5f, 15f);

    public const int DefaultShipsPerGate = 10;

    /// <summary>Two to five minutes: long enough to meet and fight, short enough that the factions present keep changing.</summary>
    public static readonly Vector2 DefaultStayFor = new(120f, 300f);

    /// <summary>Lower (x) and upper (y) bound of how long an arriving ship stays before it heads for its way out, in seconds.</summary>
    public Vector2 StayFor { get; init; } = DefaultStayFor;

    /// <summary>The exclusive top of the faction draw: the last entry's highest value, 0 for an empty table.</summary>
    public int DrawEnd => SpawnSettings.Count > 0 ? SpawnSettings[^1].spawnRange.y : 0;

    /// <summary>
    /// Gives <paramref name="gates"/> this pause and per-gate allowance and counts its gates again, so a gate
    /// manager made a moment ago with the defaults allows the tuned number of ships from its first arrival.
    /// </summary>
    public void ApplyTo(GateManager gates)
    {
        ArgumentNullException.ThrowIfNull(gates);
        gates.shipSpawnRate = SpawnEvery;
        gates.shipSpawnLimitPerGate = ShipsPerGate;
        gates.shipStayTime = StayFor;
        gates.ConfigureGates();
    }
}
