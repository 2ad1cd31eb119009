/*
 * Plays the real game scene and checks that the world buttons follow the offered worlds and switch
 * between them, and that creation mode silences the weapon and ship keys. Results are read from
 * the statics of GameUI, GameSceneController and WeaponController, so these are reset around each
 * test.
 */
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The world buttons and the modes of the real game scene.</summary>
[Collection("Engine")]
public sealed class GameSceneWorldButtonsTests : IDisposable
{
    private readonly HeadlessGame _game;

    public GameSceneWorldButtonsTests()
    {
        StaticState.ResetAll();
        _game = new HeadlessGame(11, "Game");
        _game.Frames(3);
    }

    public void Dispose()
    {
        _game.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void Every_world_has_a_button_in_order_the_first_marked_and_a_click_on_another_shows_that_world()
    {
        UIButtonSelectScene[] buttons = GameUI.instance!.worldButtons;
        // Compares in order, so a button that is missing, extra or out of place fails.
        Assert.Equal(GameWorlds.Offered.Select(w => w.Template), buttons.Select(b => b.GetScene()));
        Assert.Same(buttons[0], GameUI.SelectedScene);
        Assert.Equal(GameWorlds.Default.Name, GameSceneController.ActiveScene!.Name);

        var centre = buttons[1].SceneObject.GetBehaviour<UIRect>()!.ScreenRect.Centre;
        // The tap goes to the next frame to be polled, with y flipped because scripts count from
        // the top of the 720 pixel window.
        _game.Input.Tap(_game.Engine.Time.FrameCount + 1, centre.X, 720 - centre.Y);
        _game.Frames(40);

        Assert.Equal(GameWorlds.All[1].Name, GameSceneController.ActiveScene!.Name);
        Assert.Same(buttons[1], GameUI.SelectedScene);
    }

    [Fact]
    public void In_creation_mode_the_weapon_and_ship_keys_rest_and_come_back_with_destruction_mode()
    {
        GameUI.SetUI(GameUI.UIType.Creation);
        _game.Input.PressKey(_game.Engine.Time.FrameCount + 1, Shatterfield.Engine.Input.Key.Digit1);
        _game.Frames(3);
        Assert.Null(Quarrin.Weapons.WeaponController._selectedWeapon);
        // The key objects are switched off and not destroyed, so destruction mode can wake them
        // again.
        foreach (string name in new[] { "Weapon Keys", "Placed Ships" })
            Assert.False(_game.Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed).ActiveSelf, $"{name} rests in creation mode");

        GameUI.SetUI(GameUI.UIType.Destruction);
        // The same key now selects a weapon, which shows that the mode was what held it back.
        _game.Input.PressKey(_game.Engine.Time.FrameCount + 1, Shatterfield.Engine.Input.Key.Digit1);
        _game.Frames(3);
        Assert.NotNull(Quarrin.Weapons.WeaponController._selectedWeapon);
    }
}
