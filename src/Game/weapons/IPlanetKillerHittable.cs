using System.Numerics;

namespace Quarrin.Weapons;

/// <summary>The planet-killer ship as weapons damage it.</summary>
public interface IPlanetKillerHittable
{
    void ImpactShip(Vector3 point, float intensity);
}
