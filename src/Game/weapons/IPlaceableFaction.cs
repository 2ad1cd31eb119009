namespace Quarrin.Weapons;

/// <summary>A faction the player can pick to place its AI ships.</summary>
public interface IPlaceableFaction
{
    string Name { get; }
}
