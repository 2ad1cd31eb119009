namespace Quarrin.Weapons;

/// <summary>Object tags and physics layers that weapon hits are routed by.</summary>
public static class WeaponTags
{
    public const string Ship = "Ship";
    public const string ShipShield = "ShipShield";
    public const string Battleship = "Battleship";
    public const string Player = "Player";
    public const string Weapon = "Weapon";

    public const int AsteroidLayer = 7;
    public const int ShipLayer = 8;
    public const int ShipShieldLayer = 15;
    public const int SpacewormLayer = 16;

    /// <summary>Missiles: they never touch one another, so a salvo launched from one point does not blow itself up.</summary>
    public const int MissileLayer = 13;
}
