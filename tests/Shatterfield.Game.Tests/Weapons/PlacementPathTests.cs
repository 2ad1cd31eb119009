/*
 * Follows a weapon from selection to its place in the world. Each test makes a fake weapon
 * template of one type, selects it and calls Release, which stands for letting go at a world
 * position; the fakes write their init, use and exit calls to the field's log. The type decides
 * what comes next: a default weapon is used at once, a held one is reused, and remote and
 * controllable ones are announced through static events without being used. Tests that subscribe
 * to those events unsubscribe in a finally block, since static handlers would outlive the test.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class PlacementPathTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void A_default_weapon_is_cloned_named_like_its_template_initialised_at_the_hit_and_used_at_once()
    {
        WeaponField.Select(_field.Kind("Meteor", WeaponType.DEFAULT));
        WeaponField.Release(7f, -3f);

        FakeWeapon meteor = _field.Live("Meteor").Single();
        // The full log is compared, so initialising must come before use and nothing else may be
        // logged. No frame is stepped by the test in between, which is what makes the use
        // immediate.
        Assert.Equal(["init Meteor", "use Meteor at 0.02"], _field.log);
        Assert.Equal(new Vector3(7f, -3f, 0f), meteor.lastHit.Point);
        Assert.Same(meteor, _field.controller._instantiatedWeapon);
        Assert.Contains(meteor, Weapon._weapons);
        Assert.Equal(0, meteor.weaponFaction);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_aimed_weapon_is_placed_only_when_the_drag_gave_a_direction(bool aimDirectionProvided, int placed)
    {
        // Set before the release, because the direction flag is what a targettable weapon's
        // placement depends on: false gives 0 live weapons, true gives 1.
        InputController._aimDirectionProvided = aimDirectionProvided;
        WeaponField.Select(_field.Kind("Meteor", WeaponType.DEFAULT, targettable: true));
        WeaponField.Release();
        Assert.Equal(placed, _field.Live("Meteor").Count);
    }

    [Fact]
    public void A_new_weapon_takes_the_aiming_drag_from_the_input_layer()
    {
        // Start and end differ in X only, 1 against 9, so swapped ends would show up in the
        // assertions.
        InputController.startMousePosition = new Vector2(1f, 2f);
        InputController.endMousePosition = new Vector2(9f, 2f);
        WeaponField.Select(_field.Kind("Meteor", WeaponType.DEFAULT));
        WeaponField.Release();
        FakeWeapon meteor = _field.Live("Meteor").Single();
        Assert.Equal(new Vector2(1f, 2f), meteor.startArrow);
        Assert.Equal(new Vector2(9f, 2f), meteor.endArrow);
    }

    [Fact]
    public void A_hold_to_fire_weapon_is_one_instance_used_every_held_frame_and_taken_up_again_by_the_next_hold()
    {
        var beam = _field.Kind("Beam", WeaponType.HOLD_TO_FIRE);
        var rock = _field.Kind("Rock", WeaponType.DEFAULT, -1);
        WeaponField.Select(beam);
        // Each Release stands for one held frame, at X 0, 1 and 2. Three calls must give three
        // uses of a single instance, which Single below confirms.
        for (int i = 0; i < 3; i++) WeaponField.Release(i, 0f);
        WeaponController.StopUsingWeapon();
        FakeWeapon held = _field.Live("Beam").Single();
        Assert.Equal(3, _field.log.Count(l => l.StartsWith("use Beam")));
        Assert.Equal("exit Beam", _field.log[^1]);
        Assert.False(_field.controller._isFiring);

        // Another weapon is used in between so that the controller's current instance is no longer
        // the beam. Selecting the beam again must then find the old instance and not clone a
        // second one.
        WeaponField.Select(rock);
        WeaponField.Release();
        _field.Frames(1);
        WeaponField.Select(beam);
        WeaponField.Release(4f, 4f);
        Assert.Same(held, _field.Live("Beam").Single());
        Assert.Same(held, _field.controller._instantiatedWeapon);
        // The reused instance has to take the new hit point; keeping the last one of the first
        // hold, (2, 0), would fire at the old place.
        Assert.Equal(new Vector3(4f, 4f, 0f), held.lastHit.Point);
        Assert.Single(_field.Live("Rock"));
    }

    [Fact]
    public void Stopping_without_a_hold_under_way_does_nothing()
    {
        // The weapon is selected but never released into the world, so there is no hold to end and
        // not even an exit may be logged.
        WeaponField.Select(_field.Kind("Beam", WeaponType.HOLD_TO_FIRE));
        WeaponController.StopUsingWeapon();
        Assert.Empty(_field.log);
    }

    [Fact]
    public void A_remote_weapon_is_placed_listed_for_detonation_and_announced_but_not_used()
    {
        int announced = 0;
        // The handler is kept in a variable so that the very same delegate can be removed again in
        // the finally block.
        WeaponController.RemoteWeaponUsedHandler count = () => announced++;
        WeaponController.onRemoteWeaponUsedE += count;
        try
        {
            WeaponField.Select(_field.Kind("Charge", WeaponType.REMOTE, 3));
            WeaponField.Release(1f, 1f);
            WeaponField.Release(2f, 2f);
        }
        finally
        {
            WeaponController.onRemoteWeaponUsedE -= count;
        }
        Assert.Equal(2, announced);
        // Compares the sequences in order, so the detonation list must hold both charges as they
        // stand among the live weapons.
        Assert.Equal(_field.Live("Charge"), _field.controller._activeRemoteWeaponsInScene.Cast<FakeWeapon>());
        Assert.DoesNotContain(_field.log, l => l.StartsWith("use"));
    }

    [Fact]
    public void A_controllable_weapon_inside_the_border_is_announced_with_itself_and_not_used()
    {
        PlayAreaBorder.Around(_field, 50f);
        _field.Frames(1);
        var events = new List<string>();
        WeaponController.ControllableWeaponUsedHandler used = () => events.Add("used");
        WeaponController.WeaponUsedTrackHandler track = w => events.Add($"track {w.Name}");
        WeaponController.onControllableWeaponUsedE += used;
        WeaponController.onWeaponUsedTrackE += track;
        try
        {
            WeaponField.Select(_field.Kind("Ship", WeaponType.CONTROLLABLE));
            // The point (10, -10) lies about 14 units from the middle, well within the border of
            // 50.
            WeaponField.Release(10f, -10f);
        }
        finally
        {
            WeaponController.onControllableWeaponUsedE -= used;
            WeaponController.onWeaponUsedTrackE -= track;
        }
        // The order counts as well: the plain announcement comes first, then the tracking one that
        // carries the weapon.
        Assert.Equal(["used", "track Ship"], events);
        Assert.Same(_field.Live("Ship").Single(), _field.controller.IsShipInScene());
        Assert.DoesNotContain(_field.log, l => l.StartsWith("use"));
    }

    [Fact]
    public void A_controllable_weapon_placed_beyond_the_border_is_removed_in_the_same_frame()
    {
        PlayAreaBorder.Around(_field, 50f);
        _field.Frames(1);
        int removed = 0, used = 0;
        WeaponController.ControllableWeaponRemovedHandler onRemoved = () => removed++;
        WeaponController.ControllableWeaponUsedHandler onUsed = () => used++;
        WeaponController.onControllableWeaponRemovedE += onRemoved;
        WeaponController.onControllableWeaponUsedE += onUsed;
        try
        {
            WeaponField.Select(_field.Kind("Ship", WeaponType.CONTROLLABLE));
            // At 80 units this is past the border of 50. No frame is stepped before the checks, so
            // removal has to be complete when Release returns, and the used event must not be
            // raised.
            WeaponField.Release(80f, 0f);
        }
        finally
        {
            WeaponController.onControllableWeaponRemovedE -= onRemoved;
            WeaponController.onControllableWeaponUsedE -= onUsed;
        }
        Assert.Equal(1, removed);
        Assert.Equal(0, used);
        Assert.Empty(_field.Live("Ship"));
        Assert.Null(_field.controller.IsShipInScene());
    }

    [Fact]
    public void The_shoot_buttons_drive_only_a_controllable_weapon_and_always_record_the_press()
    {
        WeaponField.Select(_field.Kind("Rock", WeaponType.DEFAULT));
        WeaponField.Release();
        // The rock's own placement already logged a use, so the button's effect is measured
        // against this count and not against zero.
        int usesBefore = _field.log.Count(l => l.StartsWith("use"));
        _field.controller.OnShootButtonUseWeapon(true);
        Assert.True(WeaponController._joystickIsDown);
        Assert.Equal(usesBefore, _field.log.Count(l => l.StartsWith("use")));

        PlayAreaBorder.Around(_field, 50f);
        _field.Frames(1);
        WeaponField.Select(_field.Kind("Ship", WeaponType.CONTROLLABLE));
        WeaponField.Release();
        _field.controller.OnShootButtonUseSecondaryWeapon(true);
        _field.controller.OnShootButtonUseWeapon(false);
        Assert.True(WeaponController._secondaryJoystickIsDown);
        Assert.False(WeaponController._joystickIsDown);
        // One call was a press and the other a release, on different buttons. Both reach the ship,
        // and placing it added no use, so the total is exactly 2.
        Assert.Equal(2, _field.log.Count(l => l.StartsWith("use Ship")));
    }
}
