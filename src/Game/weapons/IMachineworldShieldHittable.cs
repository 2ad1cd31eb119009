using System.Numerics;

namespace Quarrin.Weapons;

/// <summary>The machine world's shield as weapons hit it.</summary>
public interface IMachineworldShieldHittable
{
    void AddImpact(Vector2 point, float intensity);
}
