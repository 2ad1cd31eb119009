/*
 * Checks how the palette sorts weapons into windows and moves between those windows. Tests press a
 * category's button through PressButtonOf, then either look at once, while the window is still
 * moving, or call WaitForWindows first and look at the resting state. The menu keeps a request
 * made during a movement in NextWindow and serves it afterwards. The last test skips the windows
 * and calls the menu's highlighting directly.
 */
using Quarrin.Core;
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The palette's windows: one per kind of weapon, one open at a time, a request while one moves served once it rests.</summary>
[Collection("Engine")]
public sealed class PaletteWindowTests : IDisposable
{
    /// <summary>
    /// Four weapons covering four types, which end up in three windows: DEFAULT and REMOTE share
    /// Explosives, HOLD_TO_FIRE gives Beams and CONTROLLABLE gives Ships. Laser stands between
    /// Meteor and C4 so that grouping has to gather weapons that are not neighbours in the list.
    /// </summary>
    private readonly GameUIField _field = new(f =>
    [
        ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
        ("Laser", f.Kind("Laser", WeaponType.HOLD_TO_FIRE)),
        ("C4", f.Kind("C4", WeaponType.REMOTE)),
        ("Fighter", f.Kind("Fighter", WeaponType.CONTROLLABLE)),
    ]);

    public void Dispose() => _field.Dispose();

    private PaletteWindow Window(string category) => _field.Game.Windows.Single(w => w.category == category);

    /// <summary>
    /// Relies on WindowButtons and Windows having the same order, since the window's index picks
    /// the button. Single in Window throws if a category is missing or occurs twice.
    /// </summary>
    private void PressButtonOf(string category) =>
        _field.Click(GameUIField.CentreOf(_field.Game.WindowButtons[_field.Game.Windows.IndexOf(Window(category))]));

    [Fact]
    public void Weapons_are_grouped_into_a_window_per_kind_in_the_order_given()
    {
        Assert.Equal(["Explosives", "Beams", "Ships"], _field.Game.Windows.Select(w => w.category));
        // Children without a weapon toggle are filtered out, so other objects inside the window do
        // not disturb the comparison of names and order.
        Assert.Equal(["Meteor", "C4"], Window("Explosives").SceneObject.Children.Where(c => c.GetBehaviour<UIToggleSelectWeapon>() != null).Select(c => c.Name));
        Assert.All(_field.Game.Windows, w => Assert.False(w.CheckOpen()));
    }

    [Fact]
    public void Pressing_the_open_windows_button_closes_it_and_another_button_swaps_the_windows()
    {
        PressButtonOf("Explosives");
        _field.WaitForWindows();
        Assert.True(Window("Explosives").CheckOpen());

        PressButtonOf("Beams");
        _field.WaitForWindows();
        Assert.False(Window("Explosives").CheckOpen());
        Assert.True(Window("Beams").CheckOpen());

        PressButtonOf("Beams");
        _field.WaitForWindows();
        Assert.All(_field.Game.Windows, w => Assert.False(w.CheckOpen()));
    }

    [Fact]
    public void A_second_window_asked_for_while_the_first_still_opens_shows_once_the_first_rests()
    {
        PressButtonOf("Explosives");
        // No wait comes before this, so the first window is still on its way. That makes the
        // second press a request to be kept, not one served at once.
        Assert.False(Window("Explosives").CheckIdle());
        PressButtonOf("Ships");
        Assert.Same(Window("Ships"), _field.Game.Menu.NextWindow);

        _field.WaitForWindows();

        Assert.Null(_field.Game.Menu.NextWindow);
        Assert.False(Window("Explosives").CheckOpen());
        Assert.True(Window("Ships").CheckOpen());
    }

    [Fact]
    public void An_open_windows_weapons_can_be_pressed_and_a_closed_ones_are_hidden_and_let_taps_through()
    {
        PressButtonOf("Beams");
        _field.WaitForWindows();
        UIGroup laser = _field.Game.ToggleFor("Laser")!.SceneObject.GetBehaviour<UIGroup>()!;
        UIGroup meteor = _field.Game.ToggleFor("Meteor")!.SceneObject.GetBehaviour<UIGroup>()!;
        Assert.True(laser.Interactable && laser.BlocksPointer && laser.Alpha == 1f);
        // Both flags have to be false: a hidden weapon that still blocked the pointer would
        // swallow taps meant for the world.
        Assert.False(meteor.Interactable || meteor.BlocksPointer);
        Assert.Equal(0f, meteor.Alpha);
    }

    [Fact]
    public void Pressing_the_highlighted_icon_again_clears_the_highlight_and_hides_the_customisation_panel()
    {
        UIWeaponMenu menu = _field.Game.Menu;
        var panel = new SceneObject(_field.Engine, "Customisation");
        menu._weaponCustomisation = panel;
        Image first = _field.Game.ToggleFor("Meteor")!.image!;
        Image second = _field.Game.ToggleFor("C4")!.image!;

        menu.SelectedWeaponIcon(first);
        menu.SelectedWeaponIcon(second);
        Assert.Equal(ColourController.DefaultColour, first.Colour);
        Assert.Equal(ColourController.SelectedColour, second.Colour);
        // The panel is shown and hidden by its scale, one for visible and zero for hidden, so the
        // object itself stays in the scene.
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);

        // The second icon is already current, so this call takes the clearing path: no current
        // image, resting colour, panel scaled to zero.
        menu.SelectedWeaponIcon(second);
        Assert.Null(menu.CurrentWeaponImage);
        Assert.Equal(ColourController.DefaultColour, second.Colour);
        Assert.Equal(System.Numerics.Vector3.Zero, panel.LocalScale);
    }
}
