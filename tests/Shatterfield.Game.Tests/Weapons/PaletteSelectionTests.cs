/*
 * Drives weapon selection through a GameUIField, which xUnit builds anew for each test because it
 * makes a new instance of the class per test. A typical test opens the palette window, presses a
 * toggle with Pick or sends keys, and then checks that several views of one choice agree: the
 * static selection in WeaponController, the toggle's own state and colours, and the image the menu
 * holds as current. Where the selection is changed in code and not by a press, the tests run a
 * frame before looking, so that the palette can catch up.
 */
using System.Numerics;
using Quarrin.Core;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>Picking weapons from the palette by mouse, touch and keyboard, and the palette showing whichever weapon is selected.</summary>
[Collection("Engine")]
public sealed class PaletteSelectionTests : IDisposable
{
    private readonly GameUIField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Presses the middle of the weapon's toggle, by touch or by mouse click. It goes through
    /// screen input and not through the toggle's members, so whether the window is open decides if
    /// the press arrives. The name must belong to a weapon on the palette, as a null toggle is not
    /// handled.
    /// </summary>
    private void Pick(string weapon, bool byTouch)
    {
        Vector2 at = GameUIField.CentreOf(_field.Game.ToggleFor(weapon)!);
        if (byTouch) _field.Touch(at);
        else _field.Click(at);
    }

    /// <summary>
    /// Does more than answer: it fails the test if button and icon disagree, for example a selected
    /// button behind a resting icon, or if the toggle's on state differs from its colours. So
    /// Assert.False on the result proves a complete resting look, not merely the lack of a
    /// highlight.
    /// </summary>
    private bool Highlighted(string weapon)
    {
        UIToggleSelectWeapon toggle = _field.Game.ToggleFor(weapon)!;
        bool lit = toggle.image!.Colour == ColourController.SelectedColour && toggle.icon!.Colour == ColourController.SelectedIconColour;
        bool rests = toggle.image!.Colour == ColourController.DefaultColour && toggle.icon!.Colour == ColourController.DefaultIconColour;
        Assert.True(lit || rests, $"{weapon} shows neither the selected nor the resting colours");
        Assert.Equal(lit, toggle.toggle!.IsOn);
        return lit;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_window_and_pressing_a_weapon_selects_it_and_drops_a_selected_faction(bool byTouch)
    {
        // A faction is selected first so that the null check below shows the weapon press clearing
        // it, and not a field that was empty from the start.
        WeaponController.SelectFaction(new FakeFaction("Vanguard"));
        _field.OpenWindow();
        Pick("Mine", byTouch);

        Assert.Same(_field.TemplateOf("Mine"), WeaponController._selectedWeapon);
        Assert.Null(WeaponController._selectedFaction);
        Assert.True(Highlighted("Mine"));
        Assert.Equal(0, _field.Placed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_weapon_replaces_the_first_and_pressing_the_selected_one_again_clears_the_selection(bool byTouch)
    {
        _field.OpenWindow();
        Pick("Meteor", byTouch);
        Pick("C4", byTouch);

        Assert.Same(_field.TemplateOf("C4"), WeaponController._selectedWeapon);
        Assert.False(Highlighted("Meteor"));
        Assert.True(Highlighted("C4"));

        // The same toggle pressed a second time acts as an off switch, so the selection must end
        // as null and not fall back to Meteor.
        Pick("C4", byTouch);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.All(["Meteor", "C4", "Mine", "Energy_Orb"], w => Assert.False(Highlighted(w)));
    }

    [Fact]
    public void Switching_one_toggle_on_turns_the_others_off_at_once_and_the_menu_highlights_the_chosen_button()
    {
        _field.OpenWindow();
        Pick("Meteor", byTouch: false);
        UIToggleSelectWeapon meteor = _field.Game.ToggleFor("Meteor")!;
        UIToggleSelectWeapon c4 = _field.Game.ToggleFor("C4")!;
        Assert.Same(meteor.image, _field.Game.Menu.CurrentWeaponImage);

        c4.toggle!.IsOn = true;
        // Checked before any frame runs: the toggles exclude one another at the moment one is set,
        // while the menu's highlight is read after the next frame.
        Assert.False(meteor.toggle!.IsOn);
        _field.Frames(1);
        Assert.Same(c4.image, _field.Game.Menu.CurrentWeaponImage);
        Assert.Equal(ColourController.DefaultColour, meteor.image!.Colour);

        // A selection made elsewhere moves the highlight too, and clearing it leaves none.
        WeaponController.SelectWeapon(_field.TemplateOf("Mine"));
        _field.Frames(1);
        Assert.Same(_field.Game.ToggleFor("Mine")!.image, _field.Game.Menu.CurrentWeaponImage);
        WeaponController.SelectWeapon(null);
        _field.Frames(1);
        Assert.Null(_field.Game.Menu.CurrentWeaponImage);
        Assert.All(["Meteor", "C4", "Mine"], w => Assert.False(Highlighted(w)));
    }

    [Fact]
    public void Switching_a_weapon_off_leaves_a_faction_chosen_since_untouched()
    {
        _field.OpenWindow();
        Pick("Meteor", false);
        var faction = new FakeFaction("Vanguard");
        // The field is written directly, so the Meteor toggle is still on when the faction is
        // chosen. The frame then switches it off, and that must not run the clearing that a press
        // would, or the new faction would be lost.
        WeaponController._selectedWeapon = null;
        WeaponController.SelectFaction(faction);
        _field.Frames(1);

        Assert.False(Highlighted("Meteor"));
        Assert.Same(faction, WeaponController._selectedFaction);
    }

    [Fact]
    public void Weapons_in_a_closed_window_cannot_be_picked()
    {
        // OpenWindow is deliberately not called here; the press lands where the toggle lies in its
        // closed window and must select nothing.
        Pick("Meteor", false);
        Assert.Null(WeaponController._selectedWeapon);
    }

    [Fact]
    public void Tab_reaches_the_window_button_Enter_opens_it_and_Enter_on_a_weapon_selects_it()
    {
        _field.Press(Key.Tab);
        Assert.Same(_field.Game.WindowButtons[0].SceneObject, _field.UI.Selected);
        _field.Press(Key.Enter);
        _field.WaitForWindows();
        Assert.True(_field.Game.Windows[0].CheckOpen());

        SceneObject orb = _field.Game.ToggleFor("Energy_Orb")!.SceneObject;
        // Tabs on until the orb has the focus, with 12 presses as the limit so that a broken focus
        // order ends in the failed assertion below and not in an endless loop.
        for (int i = 0; i < 12 && _field.UI.Selected != orb; i++) _field.Press(Key.Tab);
        Assert.Same(orb, _field.UI.Selected);
        _field.Press(Key.Enter);

        Assert.Same(_field.TemplateOf("Energy_Orb"), WeaponController._selectedWeapon);
        Assert.True(Highlighted("Energy_Orb"));
    }

    /// <summary>
    /// The third bound weapon, Mine, has no case because the test starts with Mine picked and ends
    /// by requiring that its highlight is gone.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, "Meteor")]
    [InlineData(Key.Digit2, "C4")]
    [InlineData(Key.Digit4, "Energy_Orb")]
    public void The_highlight_follows_a_weapon_chosen_by_its_number_key(Key key, string weapon)
    {
        new SceneObject(_field.Engine, "Weapon keys").AddBehaviour<WeaponKeyShortcuts>(k =>
            k.BindStandardKeys(_field.TemplateOf("Meteor"), _field.TemplateOf("C4"), _field.TemplateOf("Mine"), _field.TemplateOf("Energy_Orb")));
        _field.OpenWindow();
        Pick("Mine", false);

        _field.Press(key);

        Assert.True(Highlighted(weapon));
        Assert.False(Highlighted("Mine"));
        Assert.Same(_field.TemplateOf(weapon), WeaponController._selectedWeapon);
    }

    [Fact]
    public void The_highlight_goes_when_the_selection_is_cleared_elsewhere()
    {
        _field.OpenWindow();
        Pick("Mine", false);
        WeaponController.SelectWeapon(null);
        _field.Frames(1);
        Assert.False(Highlighted("Mine"));
    }

    [Fact]
    public void A_tap_on_the_palette_places_nothing_and_a_tap_on_the_world_places_the_selected_weapon()
    {
        _field.OpenWindow();
        Pick("Meteor", false);
        // The window's backdrop between and above the icons, and the category button itself.
        UIRect window = _field.Game.Windows[0].SceneObject.GetBehaviour<UIRect>()!;
        // Two opposite corners, 3 units inside the window's rectangle, one by mouse and one by
        // touch. Both must be taken by the palette and not reach the world behind it.
        _field.Click(new Vector2(window.ScreenRect.XMax - 3f, window.ScreenRect.YMax - 3f));
        _field.Touch(new Vector2(window.ScreenRect.X + 3f, window.ScreenRect.Y + 3f));
        // The first press clears Meteor and the second selects it again, so a weapon is ready when
        // the world is clicked. Without the second press the count below would stay at 0.
        Pick("Meteor", false);
        Pick("Meteor", false);
        Assert.Equal(0, _field.Placed);

        _field.Click(new Vector2(900f, 500f));
        Assert.Equal(1, _field.Placed);
    }
}
