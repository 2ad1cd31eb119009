using Quarrin.Core;
using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>
/// Ends the controllable weapon the player steers: the camera lets go of it and it leaves play. It shows
/// itself while such a weapon lives and does nothing when none does.
/// </summary>
public class UIButtonControl : UIButton
{
    /// <summary>Its own group, shown while a controllable weapon lives.</summary>
    public UIGroup? group;

    /// <summary>Presses the button from the keyboard while a controllable weapon lives.</summary>
    public Key exitKey = Key.X;

    private readonly WeaponController.ControllableWeaponUsedHandler _used;
    private readonly WeaponController.ControllableWeaponRemovedHandler _removed;

    public UIButtonControl()
    {
        _used = () => ColourController.SetCanvas(group, true);
        _removed = () => ColourController.SetCanvas(group, false);
    }

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        Weapon? ship = WeaponController.instanceExists ? WeaponController.instance!.IsShipInScene() : null;
        if (ship == null) return;
        CameraControl.SetShip(null, false);
        Log.Info("Exiting Weapon");
        ship.OnExitWeapon();
        InputController.InitialFollowZoomReached = false;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        group ??= SceneObject.GetBehaviour<UIGroup>();
    }

    protected override void OnFrame()
    {
        if (Engine.GetSystem<InputSystem>() is not { } input || !input.State.GetKeyDown(exitKey)) return;
        if (WeaponController.instanceExists && WeaponController.instance!.IsShipInScene() != null) OnButtonPressed();
    }

    protected override void OnEnabled()
    {
        WeaponController.onControllableWeaponUsedE += _used;
        WeaponController.onControllableWeaponRemovedE += _removed;
    }

    protected override void OnDisabled()
    {
        WeaponController.onControllableWeaponUsedE -= _used;
        WeaponController.onControllableWeaponRemovedE -= _removed;
    }
}
