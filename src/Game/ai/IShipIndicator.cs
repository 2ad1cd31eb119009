namespace Quarrin.AI;

/// <summary>
/// A ship's on-screen icon and off-screen arrow as the ship drives it: the ship hands itself over when its
/// faction or an opinion changes, and its hull and shield fill every frame.
/// </summary>
public interface IShipIndicator
{
    /// <summary>Takes the ship's faction icon and its colour from the faction's opinion of the player's side.</summary>
    void SetUIDetails(Ship ship);

    /// <summary>Fills the hull and shield bars, each 0 to 1.</summary>
    void SetBars(float health, float shields);
}
