namespace Shatterfield.Content.Weapons;

/// <summary>The weapon data files the game ships, by file name under data/weapons.</summary>
public static class ShippedWeaponKinds
{
    /// <summary>The palette's weapons, in palette and key order.</summary>
    public static readonly IReadOnlyList<string> Palette = ["meteor", "c4", "mine", "energy-orb", "missile-cluster", "blackhole", "planet-killer", "spaceworm", "flown-ship"];

    /// <summary>The projectiles ships, turrets and weapons fire; they are never on the palette.</summary>
    public static readonly IReadOnlyList<string> Projectiles = ["beam", "homing-missile"];
}
