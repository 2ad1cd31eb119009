using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>
/// An on-screen shoot button for touch: held, it fires the flown ship's bolts (primary) or its beam
/// (secondary) through the weapon controller's shoot-button path, and lets go when the finger lifts.
/// </summary>
public sealed class UIShootHoldButton : SceneBehaviour, IPointerPressReceiver
{
    /// <summary>Fires the beam instead of the bolts.</summary>
    public bool secondary;

    private bool _held;

    public void OnPointerDown(PointerEvent pointerEvent) => Press(true);

    public void OnPointerUp(PointerEvent pointerEvent) => Press(false);

    // A button hidden or taken away mid-press must not leave the gun firing.
    protected override void OnDisabled()
    {
        if (_held) Press(false);
    }

    private void Press(bool held)
    {
        _held = held;
        if (!WeaponController.instanceExists) return;
        if (secondary) WeaponController.instance!.OnShootButtonUseSecondaryWeapon(held);
        else WeaponController.instance!.OnShootButtonUseWeapon(held);
    }
}
