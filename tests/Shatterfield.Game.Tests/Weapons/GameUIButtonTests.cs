/*
 * Exercises the detonate and exit-control buttons over a GameUIField holding one remote, one
 * default and one controllable fake weapon. Weapons are put in play through WeaponController's
 * static calls, and the buttons are then pressed by mouse, touch, key or a direct call. Results
 * are read from three places: the button's UIGroup for visibility, the field's log for placements
 * and detonations, and the controller's lists for what is still in play.
 */
using System.Numerics;
using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The detonate and exit-control buttons showing when their weapons are in play, and what pressing them does.</summary>
[Collection("Engine")]
public sealed class GameUIButtonTests : IDisposable
{
    /// <summary>
    /// The factory receives the field itself, so each kind writes to that field's log. The names
    /// are the keys that TemplateOf looks up later.
    /// </summary>
    private readonly GameUIField _field = new(f =>
    [
        ("C4", f.Kind("C4", WeaponType.REMOTE)),
        ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
        ("Fighter", f.Kind("Fighter", WeaponType.CONTROLLABLE)),
    ]);

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Alpha, pointer blocking and interactability must agree, so a group caught with only some of
    /// them changed is neither Shown nor Hidden.
    /// </summary>
    private static bool Shown(UIGroup group) => group.Alpha == 1f && group.BlocksPointer && group.Interactable;

    private static bool Hidden(UIGroup group) => group.Alpha == 0f && !group.BlocksPointer && !group.Interactable;

    /// <summary>
    /// Selection comes first because UseWeapon places whatever is selected at that moment. Callers
    /// pass different x values to lay several charges apart.
    /// </summary>
    private void LayCharge(float x)
    {
        WeaponController.SelectWeapon(_field.TemplateOf("C4"));
        WeaponController.UseWeapon(WeaponField.HitAt(x, 0f));
    }

    /// <summary>
    /// Counted afresh from the log on each read, so a test that detonates twice sees a running
    /// total: 1, then 2.
    /// </summary>
    private int Detonations => _field.log.Count(l => l.StartsWith("use C4", StringComparison.Ordinal));

    [Fact]
    public void The_detonate_button_waits_hidden_until_a_charge_is_laid()
    {
        UIGroup group = _field.Game.Detonate.group!;
        Assert.True(Hidden(group));
        // Hidden, it lets a tap through to the world.
        WeaponController.SelectWeapon(_field.TemplateOf("Meteor"));
        _field.Click(GameUIField.CentreOf(_field.Game.Detonate));
        Assert.Equal(1, _field.Placed);

        LayCharge(0f);
        Assert.True(Shown(group));
    }

    [Fact]
    public void Pressing_detonate_sets_off_every_charge_laid_and_hides_the_button_until_the_next_charge()
    {
        for (int i = 0; i < 3; i++) LayCharge(i);
        _field.Click(GameUIField.CentreOf(_field.Game.Detonate));
        // Half a simulated second is allowed for the detonations, so the test doesn't require them
        // to finish in the frame of the click.
        _field.Seconds(0.5);

        Assert.Equal(3, Detonations);
        Assert.Empty(_field.Weapons._activeRemoteWeaponsInScene);
        Assert.True(Hidden(_field.Game.Detonate.group!));

        LayCharge(5f);
        Assert.True(Shown(_field.Game.Detonate.group!));
    }

    [Fact]
    public void Charges_set_off_by_the_detonate_key_hide_the_button_too()
    {
        for (int i = 0; i < 2; i++) LayCharge(i);
        Assert.True(Shown(_field.Game.Detonate.group!));
        // The controller is called directly, so the button has to hide because the charges are
        // gone and not because it was pressed.
        WeaponController.UseRemoteWeapon();
        _field.Seconds(0.5);

        Assert.Equal(2, Detonations);
        Assert.True(Hidden(_field.Game.Detonate.group!));
    }

    [Fact]
    public void Detonate_pressed_by_touch_and_by_Enter_sets_the_charges_off_too()
    {
        LayCharge(0f);
        _field.Touch(GameUIField.CentreOf(_field.Game.Detonate));
        _field.Seconds(0.3);
        Assert.Equal(1, Detonations);

        LayCharge(1f);
        // Enter acts on the selected UI element, so the button is selected before the key is
        // pressed.
        _field.Game.Detonate.SceneObject.GetBehaviour<Button>()!.Select();
        _field.Press(Shatterfield.Engine.Input.Key.Enter);
        _field.Seconds(0.3);
        Assert.Equal(2, Detonations);
    }

    [Fact]
    public void Every_press_of_a_game_button_clicks()
    {
        int clicks = 0;
        UIButton.UIButtonPressedHandler count = () => clicks++;
        UIButton.onUIButtonPressedE += count;
        // The event is static and outlives the field, so the handler is removed even if a click
        // throws; left attached, it would go on counting presses in later tests.
        try
        {
            LayCharge(0f);
            _field.Click(GameUIField.CentreOf(_field.Game.Detonate));
            // A window's category button is pressed as well, so the expected count is one click
            // from each of two different buttons.
            _field.Click(GameUIField.CentreOf(_field.Game.WindowButtons[0]));
        }
        finally
        {
            UIButton.onUIButtonPressedE -= count;
        }
        Assert.Equal(2, clicks);
    }

    private FakeWeapon PutShipInPlay()
    {
        // Placed as the controller does once a controllable weapon lands inside the border.
        SceneObject ship = _field.TemplateOf("Fighter").Instantiate(_field.Engine, null, null, null);
        ship.Name = "Fighter";
        FakeWeapon weapon = ship.GetBehaviour<FakeWeapon>()!;
        // The weapon joins the active list before the event is raised and the camera is given the
        // ship. The two frames afterwards let the button and the camera react before a caller
        // asserts.
        _field.Weapons._activeWeaponsInScene.Add(weapon);
        WeaponController.RaiseControllableWeaponUsed(weapon);
        CameraControl.SetShip(ship, true);
        _field.Frames(2);
        return weapon;
    }

    [Fact]
    public void The_exit_control_button_shows_while_a_steered_weapon_lives_and_ends_it_when_pressed()
    {
        UIGroup group = _field.Game.ExitControl.group!;
        Assert.True(Hidden(group));
        FakeWeapon ship = PutShipInPlay();
        Assert.True(Shown(group));
        Assert.True(InputController.InitialFollowZoomReached);

        _field.Click(GameUIField.CentreOf(_field.Game.ExitControl));

        Assert.True(ship.IsDestroyed);
        Assert.Empty(_field.Weapons._activeWeaponsInScene);
        Assert.True(Hidden(group));
        // Ending control must also undo the camera's follow state: the zoom flag that was true
        // while steering is cleared and the target is dropped.
        Assert.False(InputController.InitialFollowZoomReached);
        Assert.Null(CameraControl.instance!.target);
        Assert.Contains(_field.logged, l => l.Message == "Exiting Weapon");
    }

    [Fact]
    public void The_exit_control_button_does_nothing_when_no_steered_weapon_lives()
    {
        LayCharge(0f);
        // The handler is called directly because the button is hidden at this point and a click
        // would pass through it. The charge is a remote weapon, not a steered one, so it has to
        // stay in play.
        _field.Game.ExitControl.OnButtonPressed();
        _field.Frames(1);
        Assert.Single(_field.Weapons._activeWeaponsInScene);
        Assert.DoesNotContain(_field.logged, l => l.Message == "Exiting Weapon");
    }
}
