/*
 * Checks what remains of a weapon once it leaves play: its object, its flags, its arrow, and its
 * entries in the controller's lists and in the static Weapon._weapons. The tests release a
 * FakeWeapon, end it through OnExitWeapon, a removal call or a timed sequence, and then usually
 * run a frame before looking. That frame matters because destruction is completed by the engine's
 * update and not within the call.
 */
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class LeavingPlayTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    [Theory]
    [InlineData(WeaponType.DEFAULT, false)]
    [InlineData(WeaponType.REMOTE, false)]
    [InlineData(WeaponType.HOLD_TO_FIRE, true)]
    public void Only_a_hold_to_fire_weapon_keeps_its_object_and_its_place_in_the_list_when_it_leaves_play(WeaponType type, bool stays)
    {
        WeaponField.Select(_field.Kind("Kind", type));
        WeaponField.Release();
        FakeWeapon weapon = _field.Live("Kind").Single();
        // Both flags are raised first, so that finding them lowered afterwards proves that the
        // exit reset them.
        weapon.isActive = true;
        weapon.randomDir = true;
        weapon.OnExitWeapon();
        _field.Frames(1);

        Assert.False(weapon.isActive);
        Assert.False(weapon.randomDir);
        // One expected value serves all three checks: the object, the controller's entry and the
        // entry in the list of weapons either stay together or go together.
        Assert.Equal(stays, SceneObject.Exists(weapon.SceneObject));
        Assert.Equal(stays, _field.controller._activeWeaponsInScene.Contains(weapon));
        Assert.Equal(stays, Weapon._weapons.Contains(weapon));
    }

    [Fact]
    public void Removing_nothing_or_a_weapon_already_gone_changes_nothing()
    {
        WeaponField.Select(_field.Kind("Kind", WeaponType.DEFAULT, -1));
        WeaponField.Release();
        WeaponField.Release();
        // Two weapons are placed and one leaves, so a count of one at the end shows that neither
        // the null nor the repeated removal took the survivor with it.
        FakeWeapon gone = _field.Live("Kind")[0];
        gone.OnExitWeapon();
        _field.Frames(1);
        WeaponController.RemoveWeapon(null);
        WeaponController.RemoveWeapon(gone);
        Assert.Single(_field.controller._activeWeaponsInScene);
    }

    [Fact]
    public void A_world_change_leaves_no_weapon_and_empty_controller_lists()
    {
        WeaponField.Select(_field.Kind("Charge", WeaponType.REMOTE, -1));
        WeaponField.Release();
        WeaponField.Release();
        // The hold-to-fire beam is included because this type keeps its object and list entries on
        // an ordinary exit, so a world change has to clear it by another way.
        WeaponField.Select(_field.Kind("Beam", WeaponType.HOLD_TO_FIRE));
        WeaponField.Release();
        // The controller's lists and the weapons themselves are cleared by two separate calls, and
        // a world change needs both.
        _field.controller.ClearActiveWeapons();
        Weapon.DestroyWeapons();
        _field.Frames(1);

        Assert.Empty(Weapon._weapons);
        Assert.Empty(_field.controller._activeWeaponsInScene);
        Assert.Empty(_field.controller._activeRemoteWeaponsInScene);
        Assert.DoesNotContain(_field.engine.Objects, o => !o.IsDestroyed && o.GetBehaviour<Weapon>() != null);
    }

    [Fact]
    public void Removing_a_weapon_destroys_its_indicator_arrow_too()
    {
        WeaponField.Select(_field.Kind("Kind", WeaponType.DEFAULT));
        WeaponField.Release();
        FakeWeapon weapon = _field.Live("Kind").Single();
        var arrow = new SceneObject(_field.engine, "Arrow");
        weapon.indicatorArrow = arrow;
        weapon.OnExitWeapon();
        _field.Frames(1);
        Assert.True(arrow.IsDestroyed);
    }

    [Fact]
    public void A_timed_removal_waits_the_delay_the_weapon_was_created_with_and_then_leaves_play()
    {
        WeaponField.Select(_field.Kind("Orb", WeaponType.DEFAULT));
        WeaponField.Release();
        FakeWeapon orb = _field.Live("Orb").Single();
        // The delay is changed only after creation and must have no effect: the exit has not come
        // after 95 frames but has come by frame 105, as the delay held at creation decides.
        orb.timeToWaitForRemoval = 10f;
        orb.StartSequence(orb.TimedRemoval());
        _field.Frames(95);
        Assert.DoesNotContain("exit Orb", _field.log);
        _field.Frames(10);
        Assert.Contains("exit Orb", _field.log);
        Assert.True(orb.IsDestroyed);
    }
}
