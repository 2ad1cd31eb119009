/*
 * Checks that the PlayerJoystick steers and is visible only between the events that say a steered
 * weapon came into use and went away. The constructor puts the stick and a UIGroup on one object
 * in a PlayArea with the real UI system. The tests raise WeaponController's static events or
 * destroy the weapons, then read the stick's output, the group's alpha and the arrow navigation
 * setting.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class PlayerJoystickTests : IDisposable
{
    private readonly PlayArea _area = new(withUI: true);
    private readonly PlayerJoystick _stick;
    private readonly UIGroup _group;

    public PlayerJoystickTests()
    {
        var canvas = new SceneObject("Stick Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        UIRect area = UIRect.Create(canvas, "Stick Area", r => r.Place(Vector2.Zero, new Vector2(600, 600), pivot: Vector2.Zero));
        _group = area.SceneObject.AddBehaviour<UIGroup>();
        _stick = area.SceneObject.AddBehaviour<PlayerJoystick>();
        _area.Frames(1);
    }

    public void Dispose() => _area.Dispose();

    [Fact]
    public void The_stick_steers_and_shows_only_while_a_steered_weapon_lives()
    {
        // W stays down for the whole test, so every change in the output below comes from the
        // events, not from the key.
        _area.Input.KeyDown(_area.Next, Key.W);
        _area.Frames(2);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
        Assert.Equal(0f, _group.Alpha);

        // The weapon passed is null, so the stick may react only to the event itself.
        WeaponController.RaiseControllableWeaponUsed(null!);
        _area.Frames(1);
        Assert.Equal(new Vector2(0, 2), Joystick.MoveAmount);
        Assert.Equal(1f, _group.Alpha);
        // Arrow keys steer the stick as well, so they must not move the UI selection while it is
        // shown.
        Assert.False(_area.Engine.GetSystem<UISystem>()!.ArrowNavigation);

        WeaponController.RaiseControllableWeaponRemoved();
        // The output is zero before another frame runs, and must stay so afterwards although W is
        // still held.
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
        _area.Frames(1);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
        Assert.Equal(0f, _group.Alpha);
        Assert.True(_area.Engine.GetSystem<UISystem>()!.ArrowNavigation);
    }

    [Fact]
    public void A_world_change_while_flying_hides_the_stick_with_the_ship()
    {
        new SceneObject("Weapons").AddBehaviour<WeaponController>();
        var ship = new SceneObject("Flown");
        ship.AddBehaviour<Shatterfield.Game.Tests.Weapons.FakeWeapon>(w => w.type = WeaponType.CONTROLLABLE);
        WeaponController.RaiseControllableWeaponUsed(null!);
        _area.Frames(1);
        Assert.True(_stick.Shown);

        // The test does not raise the removal event itself; destroying the weapons has to be
        // enough to hide the stick.
        Weapon.DestroyWeapons();
        _area.Frames(1);

        Assert.False(_stick.Shown);
        Assert.True(ship.IsDestroyed);
        Assert.Equal(0f, _group.Alpha);
    }
}
