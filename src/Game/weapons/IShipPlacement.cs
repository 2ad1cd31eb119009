using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>
/// What the weapon controller needs to place an AI ship for the player: the ship template and the call
/// that starts a placed ship for a faction. The scene's AI manager provides it.
/// </summary>
public interface IShipPlacement
{
    /// <summary>The pooled AI ship template; null when the scene has none.</summary>
    Template? ShipTemplate { get; }

    /// <summary>Starts a ship the player placed, for the given faction; it takes no gate.</summary>
    void InitialiseShip(SceneObject ship, IPlaceableFaction faction);
}
