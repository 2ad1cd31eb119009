using Quarrin.Core;
using Quarrin.Weapons;
using Shatterfield.Engine.UI;

/// <summary>
/// The stick the player steers a controllable weapon with: shown while such a weapon lives, hidden when
/// it is gone. While it shows, the arrow keys steer and no longer move the UI selection.
/// </summary>
public sealed class PlayerJoystick : Joystick
{
    /// <summary>The stick's own group, shown and hidden with the steered weapon.</summary>
    public UIGroup? joystickCanvasGroup;

    /// <summary>The ship HUD's group; the HUD shows itself.</summary>
    public UIGroup? uiShipCanvasGroup;

    public UIHideElements? hideElements;

    private readonly WeaponController.ControllableWeaponUsedHandler _used;
    private readonly WeaponController.ControllableWeaponRemovedHandler _removed;
    private bool _shown;

    public PlayerJoystick()
    {
        _used = () => Show(true);
        _removed = () => Show(false);
    }

    /// <summary>A steered weapon lives and the stick shows.</summary>
    public bool Shown => _shown;

    protected override bool Steering => _shown;

    protected override void OnCreated()
    {
        base.OnCreated();
        joystickCanvasGroup ??= SceneObject.GetBehaviour<UIGroup>();
        ColourController.SetCanvas(joystickCanvasGroup, false);
    }

    protected override void OnJoystickEnabled()
    {
        base.OnJoystickEnabled();
        WeaponController.onControllableWeaponUsedE += _used;
        WeaponController.onControllableWeaponRemovedE += _removed;
    }

    protected override void OnJoystickDisabled()
    {
        WeaponController.onControllableWeaponUsedE -= _used;
        WeaponController.onControllableWeaponRemovedE -= _removed;
        Show(false);
        base.OnJoystickDisabled();
    }

    private void Show(bool shown)
    {
        _shown = shown;
        ColourController.SetCanvas(joystickCanvasGroup, shown);
        UISystem? ui = Exists(this) ? Engine.GetSystem<UISystem>() : null;
        if (ui != null) ui.ArrowNavigation = !shown;
        if (!shown)
        {
            MoveAmount = System.Numerics.Vector2.Zero;
            UpdateJoystick = false;
        }
    }
}
