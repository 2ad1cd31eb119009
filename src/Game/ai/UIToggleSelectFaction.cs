using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>
/// A palette toggle for one faction: switched on, a tap places that faction's ships (the weapon
/// selection is cleared, as a weapon toggle clears the faction); it also follows a choice made with
/// the F key, so the chosen faction always shows on its toggle. The chosen one shows lit in its faction's
/// colour, its symbol untinted: the palette's selected-icon colour would darken the symbol, itself drawn in
/// that colour, into a dark disc.
/// </summary>
public sealed class UIToggleSelectFaction : UIToggle
{
    public Faction? faction;

    private bool _shownOn;

    /// <summary>The share of the faction's colour a chosen toggle's background shows: dark enough that its symbol and name stand out on it.</summary>
    public const float LitBackgroundShare = 0.6f;

    /// <summary>The background of a chosen toggle: its faction's colour, dimmed to <see cref="LitBackgroundShare"/>, opaque.</summary>
    public static Colour LitColour(Faction faction)
    {
        ArgumentNullException.ThrowIfNull(faction);
        Colour c = faction.colour;
        return new Colour(c.R * LitBackgroundShare, c.G * LitBackgroundShare, c.B * LitBackgroundShare, 1f);
    }

    public override void ToggleValueChanged(Toggle? inputToggle)
    {
        base.ToggleValueChanged(inputToggle);
        bool on = inputToggle != null && inputToggle.IsOn;
        _shownOn = on;
        Light(on);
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
        Light(chosen);
    }

    private void Light(bool on)
    {
        if (!on || faction == null) return;
        if (image != null && Exists(image)) image.Colour = LitColour(faction);
        if (icon != null && Exists(icon)) icon.Colour = Colour.White;
    }
}
