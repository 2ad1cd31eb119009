namespace Quarrin.Weapons;

/// <summary>The planet killer's life, in order.</summary>
public enum PlanetKillerStage
{
    /// <summary>Warping in toward the drag's start.</summary>
    Arriving,

    /// <summary>Standing on its mark, braking to a halt.</summary>
    Braking,

    /// <summary>Blades open, a moment before the beam.</summary>
    Opening,

    /// <summary>The beam fires and the blades spin up.</summary>
    Shooting,

    /// <summary>Blades closed, turning about with its shield restored.</summary>
    Turning,

    /// <summary>Warping out along its facing.</summary>
    Leaving,

    /// <summary>Left play, destroyed or removed.</summary>
    Gone,
}
