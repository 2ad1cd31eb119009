/*
 * Plays the whole game scene in one scripted session: a weapon is picked with 9 and placed by a
 * click, the ship is flown with W and Space, and X gives it up. Each stage schedules its input on
 * frames still to come, runs enough frames to consume it, and asserts the state the next stage
 * starts from.
 */
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The game scene played as a newcomer would: 9, a click, W and Space, then X.</summary>
[Collection("Engine")]
public class FlyingInTheStarSystemTests
{
    [Fact]
    public void Nine_and_a_click_launch_the_ship_the_keys_fly_it_and_X_lets_go()
    {
        using var log = new LogRecorder();
        using var game = new HeadlessGame(1, GameScene.SceneName);
        game.Frames(30);
        // Input is scheduled by absolute frame number, so it begins at the frame after the current
        // one. The tap lands five frames after the key, and the ten frames run next cover both.
        int at = game.Engine.Time.FrameCount + 1;
        game.Input.PressKey(at, Key.Digit9).Tap(at + 5, 900, 300);
        game.Frames(10);

        var ship = WeaponController._controllableShip as Controllable_Ship;
        Assert.NotNull(ship);
        Assert.True(ship.IsFlown);
        Assert.True(Joystick.instance is PlayerJoystick { Shown: true });

        at = game.Engine.Time.FrameCount + 1;
        // W is held for the full 60 frames run below, Space for the first 30.
        game.Input.PressKey(at, Key.W, frames: 60).PressKey(at, Key.Space, frames: 30);
        game.Frames(60);
        Assert.True(ship.rb!.Velocity.Y > 10f, $"flying up at {ship.rb.Velocity}");
        Assert.Contains(Weapon._weapons, w => w is Controllable_Ship_Weapon);

        at = game.Engine.Time.FrameCount + 1;
        game.Input.PressKey(at, Key.X);
        game.Frames(3);
        Assert.True(ship.IsDestroyed);
        Assert.Null(WeaponController.instance!.IsShipInScene());
        Assert.True(Joystick.instance is PlayerJoystick { Shown: false });
        Assert.Empty(log.Errors);
    }
}
