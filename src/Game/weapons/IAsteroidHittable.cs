namespace Quarrin.Weapons;

/// <summary>An asteroid as weapons wear it down: its health, and breaking it when none is left.</summary>
public interface IAsteroidHittable
{
    float Health { get; set; }

    void Destroy();
}
