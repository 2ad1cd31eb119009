namespace Shatterfield.Content.ShipGear;

/// <summary>What a mounted turret fires.</summary>
public enum TurretGun
{
    /// <summary>Straight beams from twin barrels.</summary>
    Beam,

    /// <summary>Jagged beams from twin barrels.</summary>
    JaggedBeam,

    /// <summary>Homing missiles from a launcher.</summary>
    Missile,
}
