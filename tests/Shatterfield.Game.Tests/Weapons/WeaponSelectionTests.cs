/*
 * Checks what the input layer sees of weapon and faction selection through the IWeaponPlacement
 * interface. Selection is made through static methods on WeaponController, while the answers are
 * read from the controller instance in the WeaponField. That field resets the static state when it
 * is built and when it is disposed, so each test starts with nothing selected.
 */
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class WeaponSelectionTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void The_controller_answers_the_input_layer_once_it_is_set_up_and_stops_when_it_goes()
    {
        // The field's constructor has already run one frame, so the controller is set up and
        // registered by now.
        Assert.Same(_field.controller, InputController.WeaponPlacement);
        SceneObject.Destroy(_field.controller.SceneObject);
        // Destruction takes effect as the frame runs, so the registration is read only after it.
        _field.Frames(1);
        Assert.Null(InputController.WeaponPlacement);
    }

    [Theory]
    [InlineData(WeaponType.DEFAULT, false, false, false)]
    [InlineData(WeaponType.DEFAULT, true, true, false)]
    [InlineData(WeaponType.HOLD_TO_FIRE, false, false, true)]
    [InlineData(WeaponType.REMOTE, false, false, false)]
    public void The_input_layer_reads_the_selected_weapons_aiming_and_holding_from_its_template(
        WeaponType type, bool targettable, bool expectTargettable, bool expectHold)
    {
        // No weapon is placed in this test: aiming and holding must be known from the template
        // alone, before the first release.
        IWeaponPlacement placement = _field.controller;
        WeaponField.Select(_field.Kind("Rock", type, targettable: targettable));
        Assert.True(placement.HasSelectedWeapon);
        Assert.Equal(expectTargettable, placement.SelectedWeaponIsTargettable);
        Assert.Equal(expectHold, placement.SelectedWeaponIsHoldToFire);
    }

    [Fact]
    public void Clearing_the_selection_leaves_releases_placing_nothing()
    {
        IWeaponPlacement placement = _field.controller;
        WeaponField.Select(_field.Kind("Rock", WeaponType.DEFAULT));
        WeaponController.SelectWeapon(null);
        Assert.False(placement.HasSelectedWeapon);
        // The release goes through the interface, as the input layer would send it. Both the list
        // of live weapons and the fakes' log must stay empty.
        placement.UseWeapon(WeaponField.HitAt(3f, 4f));
        Assert.Empty(_field.controller._activeWeaponsInScene);
        Assert.Empty(_field.log);
    }

    [Fact]
    public void A_template_without_a_weapon_is_refused_with_an_error_and_nothing_stays_selected()
    {
        // A valid weapon is selected first, so the null afterwards shows that a refused template
        // clears the old selection and does not leave it in place.
        WeaponField.Select(_field.Kind("Rock", WeaponType.DEFAULT));
        WeaponController.SelectWeapon(new Template("Pebble", _ => { }));
        Assert.Null(WeaponController._selectedWeapon);
        Assert.Contains(_field.errors, e => e.Contains("Pebble"));
    }

    [Fact]
    public void A_selected_faction_is_reported_to_the_input_layer()
    {
        IWeaponPlacement placement = _field.controller;
        Assert.False(placement.HasSelectedFaction);
        WeaponController.SelectFaction(new FakeFaction("Vanguard"));
        Assert.True(placement.HasSelectedFaction);
        WeaponController.SelectFaction(null);
        Assert.False(placement.HasSelectedFaction);
    }
}
