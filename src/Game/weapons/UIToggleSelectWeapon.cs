using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>
/// A palette toggle that selects its weapon while on: switching it on drops a selected faction and selects
/// the weapon; switching it off clears the selection if it still is this weapon.
/// </summary>
public class UIToggleSelectWeapon : UIToggle
{
    /// <summary>The palette weapon template this toggle selects.</summary>
    public Template? weapon;

    public override void ToggleValueChanged(Toggle? inputToggle)
    {
        base.ToggleValueChanged(inputToggle);
        if (inputToggle != null && inputToggle.IsOn)
        {
            WeaponController._selectedFaction = null;
            WeaponController.SelectWeapon(weapon);
            return;
        }
        // A toggle switched off because another weapon (or a key) took over must not clear the newcomer.
        if (ReferenceEquals(WeaponController._selectedWeapon, weapon)) WeaponController._selectedWeapon = null;
    }

    /// <summary>Shows the toggle on or off without selecting anything: the palette following a selection made elsewhere.</summary>
    public void ShowSelected(bool on)
    {
        Toggle? widget = toggle;
        if (widget == null || !Exists(widget)) return;
        widget.SetIsOnWithoutNotify(on);
        base.ToggleValueChanged(widget);
    }
}
