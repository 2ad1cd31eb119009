using System.Numerics;

namespace Shatterfield.Content.ShipGear;

/// <summary>
/// The authored values of one mounted turret. <see cref="Muzzles"/> are points in the turret's own space
/// (its facing is +x), fired in order within a volley.
/// </summary>
public sealed record TurretSettings
{
    /// <summary>Twin barrels, a beam gun's.</summary>
    public static readonly IReadOnlyList<Vector2> TwinMuzzles = [new(1.1f, 0.4f), new(1.1f, -0.4f)];

    /// <summary>Four launch tubes, a launcher's.</summary>
    public static readonly IReadOnlyList<Vector2> LauncherMuzzles = [new(1f, 0.4f), new(1f, -0.4f), new(1f, 0.15f), new(1f, -0.15f)];

    /// <summary>Seconds between scans.</summary>
    public float ScanRate { get; init; } = 0.5f;

    /// <summary>Scan radius and the largest firing distance, world units.</summary>
    public float ScanRadius { get; init; } = 60f;

    /// <summary>Extra pause between volleys, seconds, on top of the weapon's own fire rate.</summary>
    public float FireRate { get; init; } = 0.5f;

    /// <summary>Seconds between the shots of one volley.</summary>
    public float SecondaryFireRate { get; init; } = 0.15f;

    /// <summary>Seconds after the carrier is built before the turret works.</summary>
    public float ActivationTime { get; init; } = 5f;

    /// <summary>Only ships and the space worm are targeted, never planets, rocks or weapons.</summary>
    public bool OnlyAttackShips { get; init; }

    /// <summary>Shots leave in a random direction chosen by the weapon.</summary>
    public bool RandomDirection { get; init; }

    /// <summary>Turning rate factor.</summary>
    public float RotationSpeed { get; init; } = 6f;

    /// <summary>Drawn size of the turret, world units across.</summary>
    public float Size { get; init; } = 2.4f;

    /// <summary>Muzzle points in the turret's space; null takes the gun's own (twin barrels or four tubes).</summary>
    public IReadOnlyList<Vector2>? Muzzles { get; init; }
}
