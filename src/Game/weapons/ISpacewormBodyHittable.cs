namespace Quarrin.Weapons;

/// <summary>A body segment of the space worm as weapons damage it.</summary>
public interface ISpacewormBodyHittable
{
    void BodyPartHit(float damage);
}
