using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>
/// A palette toggle for one faction: switched on, a tap places that faction's ships (the weapon
/// selection is cleared, as a weapon toggle clears the faction); it also follows a choice made with
/// the F key, so the chosen faction always shows on its toggle.
/// </summary>
public sealed class UIToggleSelectFaction : UIToggle
{
    public Faction? faction;

    private bool _shownOn;

    public override void ToggleValueChanged(Toggle? inputToggle)
    {
        base.ToggleValueChanged(inputToggle);
        bool on = inputToggle != null && inputToggle.IsOn;
        _shownOn = on;
        if (on)
        {
            WeaponController.SelectWeapon(null);
            WeaponController.SelectFaction(faction);
            return;
        }
        // Switched off because another choice took over: the newcomer stays chosen.
        if (faction != null && ReferenceEquals(WeaponController._selectedFaction, faction)) WeaponController.SelectFaction(null);
    }

    protected override void OnFrame()
    {
        bool chosen = faction != null && ReferenceEquals(WeaponController._selectedFaction, faction);
        if (chosen == _shownOn) return;
        _shownOn = chosen;
        Toggle? widget = toggle;
        if (widget == null || !Exists(widget)) return;
        widget.SetIsOnWithoutNotify(chosen);
        base.ToggleValueChanged(widget);
    }
}
