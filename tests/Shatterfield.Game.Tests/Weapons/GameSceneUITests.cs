/*
 * Builds the game UI into the running "Game" scene and drives it with scripted taps, through the
 * same input path a mouse would use. The weapon kinds are fakes that write to the list owned by
 * the test, so what was placed is read from that list.
 */
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The game UI built into the real "Game" scene, as the scene calls the builder, picked and used by mouse.</summary>
[Collection("Engine")]
public sealed class GameSceneUITests : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly List<string> _log = new();

    public GameSceneUITests()
    {
        // The statics are cleared before the game exists and again after it is disposed, so no
        // state passes between tests.
        StaticState.ResetAll();
        _game = new HeadlessGame(7, "Game");
    }

    public void Dispose()
    {
        _game.Dispose();
        StaticState.ResetAll();
    }

    private Template Kind(string name) =>
        new(name, o => o.AddBehaviour<FakeWeapon>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = new WeaponData { MaximumInstances = -1 };
            w.log = _log;
        }));

    private void Click(System.Numerics.Vector2 at)
    {
        // UI rectangles measure y from the bottom and taps from the top, so y is flipped in a 720
        // high window: 420 becomes 300.
        _game.Input.Tap(_game.Engine.Time.FrameCount + 1, at.X, 720 - at.Y);
        _game.Frames(3);
    }

    [Fact]
    public void In_the_game_scene_a_weapon_picked_from_the_palette_is_placed_by_a_tap_on_the_world()
    {
        GameUIElements ui = GameUIBuilder.Create(_game.Engine, [("Meteor", Kind("Meteor")), ("Mine", Kind("Mine"))]);
        _game.Frames(2);

        Click(ui.WindowButtons[0].Rect.ScreenRect.Centre);
        // The icon's rectangle is read only after these frames, since the window button has just
        // been pressed and the window needs time to open.
        _game.Frames(90);
        Click(ui.ToggleFor("Mine")!.SceneObject.GetBehaviour<UIRect>()!.ScreenRect.Centre);
        Assert.Same(ui.ToggleFor("Mine")!.weapon, WeaponController._selectedWeapon);
        // Picking a weapon must not place one; the log stays empty until the world itself is
        // tapped.
        Assert.Empty(_log);

        Click(new System.Numerics.Vector2(900, 420));
        Assert.Contains("init Mine", _log);
    }
}
