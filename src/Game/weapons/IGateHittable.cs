namespace Quarrin.Weapons;

/// <summary>A warp gate as weapons hit it; the gate turns the force into damage itself.</summary>
public interface IGateHittable
{
    void ImpactGate(float force);
}
