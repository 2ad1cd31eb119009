namespace Quarrin.Weapons;

/// <summary>The machine world's shield generator as weapons hit it.</summary>
public interface IMachineworldGeneratorHittable
{
    void Damage(float amount);
}
