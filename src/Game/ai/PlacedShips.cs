using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.AI;

/// <summary>
/// Lets the player place AI ships in a scene whose fleet manager does not offer it: the F key steps
/// through the factions that have ships (clearing the weapon selection, as the palette does), and a tap
/// with a faction selected places a ship of it from the pool. A fleet manager that registers itself with
/// the weapon controller takes over; while none is registered, this one places the ships.
/// </summary>
public sealed class PlacedShips : SceneBehaviour, IShipPlacement
{
    public Key cycleKey = Key.F;

    /// <summary>The ship template placed, authored by the scene (the shared AI ship).</summary>
    public Template? shipTemplate;

    private InputSystem? _input;

    public Template? ShipTemplate => shipTemplate;

    protected override void OnCreated() => _input = Engine.GetSystem<InputSystem>();

    protected override void OnEnabled() => WeaponController.ShipPlacement ??= this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(WeaponController.ShipPlacement, this)) WeaponController.ShipPlacement = null;
    }

    protected override void OnFrame()
    {
        // A fleet manager that goes with its world leaves placement empty; this one steps back in until the next.
        WeaponController.ShipPlacement ??= this;
        if (_input != null && _input.State.GetKeyDown(cycleKey)) CycleFaction();
    }

    /// <summary>Selects the next faction with ships after the selected one; after the last, none.</summary>
    public static void CycleFaction()
    {
        Faction? current = WeaponController._selectedFaction as Faction;
        Faction? next = null;
        bool passed = current == null;
        foreach (Faction faction in AllegianceManager.allFactions)
        {
            if (faction.shipData.Count == 0) continue;
            if (passed)
            {
                next = faction;
                break;
            }
            if (ReferenceEquals(faction, current)) passed = true;
        }
        WeaponController.SelectWeapon(null);
        WeaponController.SelectFaction(next);
    }

    public void InitialiseShip(SceneObject ship, IPlaceableFaction faction)
    {
        Ship? behaviour = ship.GetBehaviour<Ship>();
        if (behaviour == null)
        {
            Log.Error($"The placed object '{ship.Name}' carries no ship; it is removed.");
            Poolable.TryPool(ship);
            return;
        }
        behaviour.InitialiseShip(FleetCounters.manager, faction as Faction);
    }
}
