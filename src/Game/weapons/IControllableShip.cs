using System.Numerics;

namespace Quarrin.Weapons;

/// <summary>The ship the player steers, as weapons damage it.</summary>
public interface IControllableShip
{
    void DamageShip(Vector2 point, float intensity);
}
