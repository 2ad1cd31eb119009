using Quarrin.AI;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>
/// The pause and speed text and the flown ship's HUD both live at the top centre: while the HUD shows,
/// the text sits under its bars instead of over them, and goes back to the top once the ship is let go.
/// </summary>
[Collection("Engine")]
public sealed class TimeTextBesideTheShipHudTests : IDisposable
{
    private readonly HeadlessGame _game;

    public TimeTextBesideTheShipHudTests()
    {
        StaticState.ResetAll();
        _game = new HeadlessGame(1, GameScene.SceneName);
        _game.Frames(30);
    }

    public void Dispose()
    {
        _game.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void Paused_and_slowed_while_flying_the_text_lies_under_the_hud_and_returns_to_the_top_after_X()
    {
        float screenTop = _game.Engine.GetSystem<Shatterfield.Engine.Rendering.RenderSystem>()!.ScreenHeight;
        int at = _game.Engine.Time.FrameCount + 1;
        _game.Input.PressKey(at, Key.LeftBracket).PressKey(at + 3, Key.P);
        _game.Frames(8);
        ScreenTextTop(out float before);
        Assert.Equal(screenTop - TimeControl.instance!.topMargin, before);

        at = _game.Engine.Time.FrameCount + 1;
        _game.Input.PressKey(at, Key.P).PressKey(at + 3, Key.Digit9).Tap(at + 8, 900, 300).PressKey(at + 14, Key.P);
        _game.Frames(20);
        Assert.NotNull(WeaponController._controllableShip);
        Assert.True(UIShipIndicators.instance!.Shown);
        Assert.True(TimeControl.instance!.IsPaused);

        UISystem.Of(_game.Engine).UpdateLayout();
        var hud = UIShipIndicators.instance.SceneObject.GetBehaviour<UIRect>()!.ScreenRect;
        ScreenTextTop(out float flying);
        Assert.True(flying <= hud.Y, $"the text's top at {flying:F0} px reaches into the HUD, whose bars end at {hud.Y:F0} px");
        Assert.True(flying > 0f);

        at = _game.Engine.Time.FrameCount + 1;
        _game.Input.PressKey(at, Key.X);
        _game.Frames(4);
        Assert.False(UIShipIndicators.instance.Shown);
        ScreenTextTop(out float after);
        Assert.Equal(before, after);
    }

    private static void ScreenTextTop(out float top)
    {
        var text = TimeControl.instance!.Display!;
        Assert.NotEqual("", text.Text);
        // The text hangs from its position: the pivot is its top centre.
        Assert.Equal(1f, text.Pivot.Y);
        top = text.ScreenPosition.Y;
    }
}
