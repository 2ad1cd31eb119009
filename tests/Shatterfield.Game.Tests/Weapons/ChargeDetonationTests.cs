/*
 * Lays remote charges on a small voxel planet and reads their explosions from the number of solid
 * squares left around each spot. xUnit builds a new fixture for each test, so craters and laid
 * charges do not carry over. A test places charges by a pointer release, sets them off through the
 * controller, a meteor or a direct call, and runs frames. It then checks the craters, the live
 * charges and the controller's list of remote weapons.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class ChargeDetonationTests : IDisposable
{
    private readonly ExplosivesRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// Both points lie 20 units out, inside a surface about 25 units from the centre, so there is
    /// solid ground within 4 units for a crater to remove.
    /// </summary>
    private static readonly Vector2 East = new(20f, 0f), West = new(-20f, 0f);

    private static Template Charge() => ExplosiveTemplates.Charge(ExplosivesRange.Tuning(radius: 6f, speed: 0f, force: 3f));

    [Fact]
    public void Two_charges_laid_on_the_planet_wait_and_then_go_off_last_laid_first()
    {
        Template charge = Charge();
        int eastBefore = _range.SolidSquaresWithin(East, 4f), westBefore = _range.SolidSquaresWithin(West, 4f);
        _range.Place(charge, East.X, East.Y);
        _range.Place(charge, West.X, West.Y);
        _range.Seconds(1f);

        // Laid inside the planet, they neither touch it nor crater it until set off.
        Assert.Equal(2, _range.Live<C4>().Count);
        Assert.Equal(eastBefore, _range.SolidSquaresWithin(East, 4f));
        Assert.Equal(westBefore, _range.SolidSquaresWithin(West, 4f));

        // One frame after the trigger only the west charge, laid second, has cratered; the
        // untouched east count is what proves the order.
        WeaponController.UseRemoteWeapon();
        _range.weapons.Frames(1);
        Assert.True(_range.SolidSquaresWithin(West, 4f) < westBefore - 5);
        Assert.Equal(eastBefore, _range.SolidSquaresWithin(East, 4f));

        _range.Seconds(0.2f);
        Assert.True(_range.SolidSquaresWithin(East, 4f) < eastBefore - 5);
        Assert.Empty(_range.Live<C4>());
        Assert.Empty(_range.weapons.controller._activeRemoteWeaponsInScene);
        Assert.Empty(_range.weapons.errors);
    }

    [Fact]
    public void A_laid_charge_is_turned_by_a_whole_angle_and_drawn_twenty_units_behind_the_touch()
    {
        _range.Place(Charge(), 40f, 10f);
        C4 charge = _range.Live<C4>().Single();
        Assert.Equal(new Vector3(40f, 10f, -20f), charge.SceneObject.Position);
        float angle = charge.SceneObject.AngleZ;
        // Compared with its own rounding, so any whole number passes.
        Assert.Equal(MathF.Round(angle), angle, 2);
    }

    [Fact]
    public void A_charge_a_meteor_touches_goes_off_at_once_and_keeps_its_entry_until_the_detonation_reaches_it()
    {
        _range.Place(Charge(), 60f, 0f);
        C4 charge = _range.Live<C4>().Single();
        ExplosivesRange.Drag(new Vector2(80f, 0f), new Vector2(60f, 0f));
        _range.Place(ExplosiveTemplates.Meteor(ExplosivesRange.Tuning(2f)), 60f, 0f);
        // The cap of 60 frames ends the loop if the charge survives, leaving the assertion below
        // to report it.
        int frames = 0;
        while (SceneBehaviour.Exists(charge) && frames++ < 60) _range.weapons.Frames(1);

        Assert.False(SceneBehaviour.Exists(charge));
        Assert.Single(_range.weapons.controller._activeRemoteWeaponsInScene);
        // Gone off, not merely sent out of play by the meteor: its blast burns where it lay.
        Assert.Contains(_range.engine.Objects, o => o.Name == "Charge blast" && Vector2.Distance(o.Position2D, new Vector2(60f, 0f)) < 3f);
        // The entry now refers to a charge that is gone, so the trigger has to get past it without
        // an error and drop it.
        WeaponController.UseRemoteWeapon();
        _range.Seconds(0.3f);
        Assert.Empty(_range.weapons.controller._activeRemoteWeaponsInScene);
        Assert.Empty(_range.weapons.errors);
    }

    [Fact]
    public void A_charge_goes_off_only_once_however_often_it_is_used()
    {
        int before = _range.SolidSquaresWithin(East, 4f);
        _range.Place(Charge(), East.X, East.Y);
        C4 charge = _range.Live<C4>().Single();
        charge.OnUseWeapon();
        _range.weapons.Frames(1);
        int once = _range.SolidSquaresWithin(East, 4f);
        // The reference outlives the explosion, so this call reaches the same object; an equal
        // count shows that it dug no second crater.
        charge.OnUseWeapon();
        _range.weapons.Frames(1);
        Assert.True(once < before);
        Assert.Equal(once, _range.SolidSquaresWithin(East, 4f));
    }
}
