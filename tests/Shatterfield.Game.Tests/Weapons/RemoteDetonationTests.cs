/*
 * Lays remote charges through the weapon controller, triggers UseRemoteWeapon and reads the order
 * and timing of the explosions from the field's text log. LayCharges does the setup, while Uses
 * and Placements parse the "use" and "init" lines of that log. The detonation runs across frames,
 * so tests must step the field before they look at the results. The controller's active lists and
 * its remoteDetonationInProgress flag show whether it has finished.
 */
using System.Globalization;
using Quarrin.Weapons;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class RemoteDetonationTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>Lays charges at x = 0, 1, 2 …, renamed Charge0, Charge1 … afterwards so the log tells them apart.</summary>
    private List<FakeWeapon> LayCharges(int count)
    {
        WeaponField.Select(_field.Kind("Charge", WeaponType.REMOTE, -1, exitWhenUsed: true));
        for (int i = 0; i < count; i++)
        {
            WeaponField.Release(i, 0f);
            // The newest charge is the last entry, so it must be renamed before the next release
            // adds another.
            _field.controller._activeRemoteWeaponsInScene[^1].SceneObject.Name = $"Charge{i}";
        }
        // ToList makes a separate list, so callers can still inspect the charges after the
        // controller's own list has emptied.
        return _field.controller._activeRemoteWeaponsInScene.Cast<FakeWeapon>().ToList();
    }

    /// <summary>(name, game time) of every use in the log.</summary>
    private List<(string name, float time)> Uses() =>
        _field.log.Where(l => l.StartsWith("use")).Select(l => l.Split(' ')).Select(p => (p[1], float.Parse(p[3], CultureInfo.InvariantCulture))).ToList();

    private int Placements() => _field.log.Count(l => l.StartsWith("init"));

    [Fact]
    public void Charges_go_off_last_placed_first_a_tenth_of_a_second_apart_and_each_removes_itself()
    {
        List<FakeWeapon> charges = LayCharges(3);
        WeaponController.UseRemoteWeapon();
        _field.Frames(30);

        var uses = Uses();
        Assert.Equal(["Charge2", "Charge1", "Charge0"], uses.Select(u => u.name));
        // The tolerance leaves room for a wait that can only end on a frame.
        Assert.Equal(0.1f, uses[1].time - uses[0].time, 0.021f);
        Assert.Equal(0.1f, uses[2].time - uses[1].time, 0.021f);
        Assert.All(charges, c => Assert.True(c.IsDestroyed));
        Assert.Empty(_field.controller._activeRemoteWeaponsInScene);
        Assert.Empty(_field.controller._activeWeaponsInScene);
        Assert.False(_field.controller.remoteDetonationInProgress);
    }

    [Fact]
    public void A_charge_laid_while_the_detonation_runs_is_ignored_and_one_laid_after_it_is_placed()
    {
        LayCharges(3);
        WeaponController.UseRemoteWeapon();
        _field.Frames(2);
        // Two frames in, the tenth-of-a-second gaps between three charges cannot have passed, so
        // the release below falls inside the detonation.
        Assert.True(_field.controller.remoteDetonationInProgress);
        WeaponField.Release(9f, 9f);
        // Counting "init" lines shows that no fourth charge was made at all, not merely that it
        // was left out of the list.
        Assert.Equal(3, Placements());

        _field.Frames(30);
        Assert.False(_field.controller.remoteDetonationInProgress);
        Assert.Equal(3, Uses().Count);
        WeaponField.Release(9f, 9f);
        Assert.Equal(4, Placements());
        Assert.Single(_field.controller._activeRemoteWeaponsInScene);
    }

    [Fact]
    public void A_charge_set_off_by_a_contact_before_the_detonation_is_passed_over()
    {
        List<FakeWeapon> charges = LayCharges(3);
        charges[1].OnUseWeapon();
        _field.Frames(1);
        // The used charge is still listed, so the detonation will meet it and has to skip it.
        Assert.Equal(3, _field.controller._activeRemoteWeaponsInScene.Count);

        WeaponController.UseRemoteWeapon();
        _field.Frames(30);

        // Charge1 appears once, from the direct use; the detonation then takes 2 and 0 in
        // last-placed order.
        Assert.Equal(["Charge1", "Charge2", "Charge0"], Uses().Select(u => u.name));
        Assert.Empty(_field.controller._activeRemoteWeaponsInScene);
        Assert.Empty(_field.controller._activeWeaponsInScene);
    }

    [Fact]
    public void Detonating_with_no_charges_laid_ends_at_once()
    {
        WeaponController.UseRemoteWeapon();
        _field.Frames(2);
        Assert.False(_field.controller.remoteDetonationInProgress);
        Assert.Empty(Uses());
    }
}
