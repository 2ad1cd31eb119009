using Quarrin.UI;

namespace Quarrin.Weapons;

/// <summary>A palette category button: asks the weapon menu to show its window (or close it when open).</summary>
public sealed class UIButtonShowWeaponWindow : UIButton
{
    public UIWeaponMenu? menu;

    public PaletteWindow? window;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        if (menu != null && Exists(menu)) menu.ShowWeaponMenu(window);
    }
}
