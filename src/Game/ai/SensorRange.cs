namespace Quarrin.AI;

/// <summary>A ship's alert level; each value is also the radius of its sensor circle in world units.</summary>
public enum SensorRange
{
    /// <summary>Calm: wandering without a target.</summary>
    Low = 75,

    /// <summary>Alert: the last ping lost the target the ship had.</summary>
    Medium = 90,

    /// <summary>Engaged: the last ping found a hostile.</summary>
    High = 120,
}
