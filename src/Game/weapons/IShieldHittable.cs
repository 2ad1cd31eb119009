using System.Numerics;

namespace Quarrin.Weapons;

/// <summary>A ship shield as weapons hit it.</summary>
public interface IShieldHittable
{
    void ImpactShield(Vector3 point, float force);
}
