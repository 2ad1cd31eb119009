namespace Quarrin.Weapons;

/// <summary>Marks the space worm's head, which weapon hits pass over.</summary>
public interface ISpacewormHead
{
}
