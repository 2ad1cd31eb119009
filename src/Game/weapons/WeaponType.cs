namespace Quarrin.Weapons;

/// <summary>How the weapon controller drives a weapon from the player's touches.</summary>
public enum WeaponType
{
    /// <summary>Placed when the pointer is released, initialised and used at once.</summary>
    DEFAULT = 0,

    /// <summary>Initialised and used every frame the pointer is held; one instance stays and is reused.</summary>
    HOLD_TO_FIRE = 1,

    /// <summary>A ship the player steers and fires with the on-screen controls.</summary>
    CONTROLLABLE = 2,

    /// <summary>Placed on release and used later, when the player presses detonate.</summary>
    REMOTE = 3,
}
