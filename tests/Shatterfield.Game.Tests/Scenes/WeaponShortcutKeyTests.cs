/*
 * Checks WeaponKeyShortcuts with four weapons made for the test: number keys select, Q clears, E
 * sets off laid charges, and a corner label names the selection. The constructor makes the weapons
 * on a KeyboardField, binds them and runs one frame. The tests then press keys and read the static
 * selection in WeaponController. Where something has to be placed, they call UseWeapon with a
 * hand-made hit instead of clicking.
 */
using System.Numerics;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Text;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.Scenes;

public sealed class WeaponShortcutKeyTests : IDisposable
{
    private readonly KeyboardField _field = new();
    private readonly Template _meteor;
    private readonly Template _c4;
    private readonly Template _mine;
    private readonly Template _orb;
    private readonly WeaponKeyShortcuts _keys;

    public WeaponShortcutKeyTests()
    {
        _meteor = _field.Kind("Meteor");
        // The only kind given the REMOTE type here, which E depends on: the charges it sets off
        // are counted in the list of remote weapons.
        _c4 = _field.Kind("C4", WeaponType.REMOTE);
        _mine = _field.Kind("Mine");
        _orb = _field.Kind("Energy_Orb");
        // Bound in the set-up callback, so the keys have their weapons before the first frame
        // runs.
        _keys = new SceneObject(_field.engine, "Weapon keys").AddBehaviour<WeaponKeyShortcuts>(k => k.BindStandardKeys(_meteor, _c4, _mine, _orb));
        _field.Frames(1);
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Attribute data can hold only constants, so a test row gives a name and this finds the
    /// weapon. Single throws if a name matches none or several.
    /// </summary>
    private Template Named(string name) => new[] { _meteor, _c4, _mine, _orb }.Single(t => t.Name == name);

    [Theory]
    [InlineData(Key.Digit1, "Meteor")]
    [InlineData(Key.Digit2, "C4")]
    [InlineData(Key.Digit3, "Mine")]
    [InlineData(Key.Digit4, "Energy_Orb")]
    public void A_number_key_selects_its_weapon_and_drops_a_selected_faction(Key key, string weapon)
    {
        // Selected first, so that the null check below proves the key dropped it.
        WeaponController.SelectFaction(new FakeFaction("Vanguard"));
        _field.Press(key);
        Assert.Same(Named(weapon), WeaponController._selectedWeapon);
        Assert.Null(WeaponController._selectedFaction);
    }

    [Fact]
    public void Each_number_key_pressed_in_turn_replaces_the_selection()
    {
        _field.Press(Key.Digit3);
        _field.Press(Key.Digit1);
        Assert.Same(_meteor, WeaponController._selectedWeapon);
    }

    [Theory]
    [InlineData(Key.Digit5)]
    [InlineData(Key.Digit0)]
    public void A_key_with_no_weapon_leaves_the_selection_as_it_was(Key key)
    {
        // C4 is selected beforehand, so an unbound key that cleared or changed the selection would
        // be noticed.
        _field.Press(Key.Digit2);
        _field.Press(key);
        Assert.Same(_c4, WeaponController._selectedWeapon);
    }

    [Fact]
    public void A_weapon_left_out_of_the_game_leaves_its_key_doing_nothing_and_the_others_still_select()
    {
        // Binds over the constructor's bindings. The null has to take C4 off key 2; if the old
        // binding stayed, the presses below would end on C4.
        _keys.BindStandardKeys(_meteor, null, _mine, _orb);
        _field.Press(Key.Digit1, Key.Digit2);
        Assert.Same(_meteor, WeaponController._selectedWeapon);
        _field.Press(Key.Digit3);
        Assert.Same(_mine, WeaponController._selectedWeapon);
    }

    [Fact]
    public void Rebinding_a_key_replaces_its_weapon()
    {
        _keys.Bind(Key.Digit1, _orb);
        _field.Press(Key.Digit1);
        Assert.Same(_orb, WeaponController._selectedWeapon);
        // The old entry must be replaced and not joined by a second one for the same key.
        Assert.Single(_keys.weaponKeys, b => b.Key == Key.Digit1);
    }

    [Fact]
    public void Q_clears_the_weapon_and_the_faction()
    {
        _field.Press(Key.Digit1);
        _field.Press(Key.Q);
        Assert.Null(WeaponController._selectedWeapon);

        WeaponController.SelectFaction(new FakeFaction("Vanguard"));
        _field.Press(Key.Q);
        Assert.Null(WeaponController._selectedFaction);
    }

    [Fact]
    public void After_Q_a_release_places_nothing()
    {
        _field.Press(Key.Digit1, Key.Q);
        // With nothing selected, the call has to return without placing a weapon.
        WeaponController.UseWeapon(new PlacementHit(Vector3.Zero, -Vector3.UnitZ, 10f, null!));
        Assert.Empty(_field.controller._activeWeaponsInScene);
    }

    [Fact]
    public void E_sets_off_every_charge_laid_and_keeps_the_C4_selected()
    {
        _field.Press(Key.Digit2);
        // Lays three charges side by side, at x = 0, 1 and 2.
        for (int i = 0; i < 3; i++) WeaponController.UseWeapon(new PlacementHit(new Vector3(i, 0f, 0f), -Vector3.UnitZ, 10f, null!));
        Assert.Equal(3, _field.controller._activeRemoteWeaponsInScene.Count);

        _field.Press(Key.E);
        // Gives the charges time to go off; they need not all do so in the frame of the key press.
        _field.Frames(30);

        Assert.Equal(3, _field.log.Count(l => l.StartsWith("use C4")));
        Assert.Empty(_field.controller._activeRemoteWeaponsInScene);
        Assert.Same(_c4, WeaponController._selectedWeapon);
    }

    [Fact]
    public void Holding_a_number_key_selects_once_so_a_selection_made_meanwhile_stays()
    {
        // The key goes down in the next frame and is never released, so it counts as held for the
        // rest of the test.
        _field.script.KeyDown(_field.engine.Time.FrameCount + 1, Key.Digit1);
        _field.Frames(1);
        WeaponController.SelectWeapon(_mine);
        // If a held key selected again in each frame, Meteor would replace the mine during these
        // five frames.
        _field.Frames(5);
        Assert.Same(_mine, WeaponController._selectedWeapon);
    }

    [Fact]
    public void The_corner_shows_the_selected_weapons_name_and_nothing_once_cleared()
    {
        Assert.Equal("", _keys.Label!.Text);
        _field.Press(Key.Digit4);
        // The underscore in the weapon's name is shown as a space.
        Assert.Equal("Energy Orb", _keys.Label.Text);
        _field.Press(Key.Digit2);
        Assert.Equal("C4", _keys.Label.Text);
        _field.Press(Key.Q);
        Assert.Equal("", _keys.Label.Text);
    }

    [Fact]
    public void The_corner_follows_a_selection_made_without_the_keys()
    {
        WeaponController.SelectWeapon(_mine);
        // The label is brought up to date by a frame and not by the selection call itself.
        _field.Frames(1);
        Assert.Equal("Mine", _keys.Label!.Text);

        // With the weapon cleared, the label falls back to the faction's name.
        WeaponController.SelectWeapon(null);
        WeaponController.SelectFaction(new FakeFaction("Vanguard"));
        _field.Frames(1);
        Assert.Equal("Vanguard", _keys.Label.Text);
    }

    [Fact]
    public void The_corner_text_sits_at_the_bottom_left_and_uses_a_text_already_on_the_object()
    {
        var o = new SceneObject(_field.engine, "Styled keys");
        // An unusual size, so that it shows whether the text's own style is kept.
        var own = o.AddBehaviour<ScreenText>(t => t.SizePixels = 31f);
        WeaponKeyShortcuts keys = o.AddBehaviour<WeaponKeyShortcuts>();
        _field.Frames(1);

        Assert.Same(own, keys.Label);
        Assert.Single(o.Behaviours.OfType<ScreenText>());
        Assert.Equal(31f, own.SizePixels);
        // Pivot and position are taken over by the shortcuts even on a text that was already
        // there; zero is the text's bottom left corner.
        Assert.Equal(Vector2.Zero, own.Pivot);
        Assert.Equal(keys.cornerOffset, own.ScreenPosition);
    }
}
