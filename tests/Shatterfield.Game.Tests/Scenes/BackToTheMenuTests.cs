/*
 * Plays the real game scene headless, leaves it for the menu by scripted clicks and keys, and
 * returns, checking the pause, the game UI, the sound and the GPU copies on the way. The
 * constructor starts a fresh game for each test, and Click and Key schedule input for the coming
 * frame and then step the game past it. Scene changes take many frames, so the tests run 150 of
 * them before looking at the new scene. The log recorder collects errors throughout, and most
 * tests end by requiring none.
 */
using System.Numerics;
using Quarrin.SceneManagement;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The game UI's menu button and Escape leaving the real game scene for the menu, and the way back in.</summary>
[Collection("Engine")]
public sealed class BackToTheMenuTests : IDisposable
{
    private const float WindowHeight = 720f;

    /// <summary>
    /// A field initialiser runs before the constructor's body, so errors logged while the scene is
    /// being built are caught too.
    /// </summary>
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game;

    public BackToTheMenuTests()
    {
        // Controllers and the game UI are reached through statics, so these are reset before the
        // game is built and again after it is disposed, to keep one test's state out of the next.
        StaticState.ResetAll();
        _game = new HeadlessGame(3, "Game");
        _game.Frames(2);
    }

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private GameEngine Engine => _game.Engine;

    /// <summary>
    /// Scripted input is addressed by frame number, and the next frame is the first one still to be
    /// polled.
    /// </summary>
    private int NextFrame => Engine.Time.FrameCount + 1;

    /// <summary>
    /// Throws unless exactly one object matches. Objects destroyed or about to be are left out,
    /// because one from the previous scene may carry the same name; the extra condition separates
    /// live objects that share a name.
    /// </summary>
    private SceneObject Live(string name, Func<SceneObject, bool>? also = null) =>
        Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed && !o.IsDestroyPending && (also == null || also(o)));

    private SceneObject MenuButton => Live("Menu", o => o.GetBehaviour<UIButtonScene>() != null);

    private void Click(SceneObject element)
    {
        RectF rect = element.GetBehaviour<UIRect>()!.ScreenRect;
        // Screen rectangles measure y from the bottom and scripts from the top, so y is flipped: a
        // centre at 100 is tapped at 620.
        _game.Input.Tap(NextFrame, rect.Centre.X, WindowHeight - rect.Centre.Y);
        _game.Frames(3);
    }

    /// <summary>
    /// Inside this class the method's name hides the enum Key in expressions, which is why callers
    /// spell out the enum's full name.
    /// </summary>
    private void Key(Key key)
    {
        _game.Input.PressKey(NextFrame, key);
        _game.Frames(2);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("escape")]
    public void The_menu_button_or_Escape_unpauses_the_world_and_fades_back_to_the_menu(string how)
    {
        // Escape is ignored just after the scene opens, as the next test shows, so the scene runs
        // for a while first.
        _game.Frames(45);
        Key(Shatterfield.Engine.Input.Key.P);
        // Confirms the pause took hold; otherwise the later time scale of 1 would prove nothing.
        Assert.Equal(0f, Engine.Time.TimeScale);

        if (how == "mouse") Click(MenuButton);
        else Key(Shatterfield.Engine.Input.Key.Escape);

        SceneController controller = SceneController.instance!;
        Assert.True(controller.IsChangingScene);
        Assert.Equal(SceneController.SceneName.Menu, controller.SceneToLoad);
        // Time must run again as soon as the change starts, while the fade is still under way, not
        // just once the menu is up.
        Assert.Equal(1f, Engine.Time.TimeScale);
        _game.Frames(150);
        Assert.Equal(MenuScene.SceneName, Engine.ActiveSceneName);
        Assert.Equal(SceneController.SceneName.Menu, controller.ActiveScene);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Escape_right_after_the_game_opens_is_not_yet_listened_to()
    {
        // The constructor has stepped just two frames, so this press falls in the opening stretch
        // where Escape does nothing.
        Key(Shatterfield.Engine.Input.Key.Escape);
        Assert.False(SceneController.instance!.IsChangingScene);
    }

    [Fact]
    public void From_the_menu_back_into_the_game_the_new_game_UI_takes_over_and_works()
    {
        Click(MenuButton);
        _game.Frames(150);
        Assert.Equal(MenuScene.SceneName, Engine.ActiveSceneName);
        // The old UI must be gone by now, so that the instance found after the return can only be
        // a new one.
        Assert.False(GameUI.instanceExists);

        Key(Shatterfield.Engine.Input.Key.Tab);
        Key(Shatterfield.Engine.Input.Key.Enter);
        _game.Frames(150);
        Assert.Equal("Game", Engine.ActiveSceneName);

        Assert.True(GameUI.instanceExists);
        // This static could still hold the first visit's object, so it must be shown to point at a
        // live one.
        Assert.False(GameUI.IndicatorParentT!.IsDestroyed);
        Assert.Equal(GameUI.UIType.Destruction, GameUI.instance!.currentUI);
        SceneObject explosives = Live("Explosives button");
        // A real click proves the new UI receives input; the frames after it give the window time
        // to open.
        Click(explosives);
        _game.Frames(60);
        Assert.True(Live("Explosives").GetBehaviour<Quarrin.Weapons.PaletteWindow>()!.CheckOpen());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Sound_switched_off_in_the_game_shows_off_on_the_menus_switch_which_brings_it_back()
    {
        var mixer = Engine.GetSystem<Shatterfield.Engine.Audio.AudioSystem>()!.Mixer;
        Click(Live("Sound", o => o.GetBehaviour<Quarrin.Audio.UIButtonAudio>() != null));
        Assert.False(SaveGame.IsSoundEnabled());
        Assert.Equal(0f, mixer.Master.Gain);

        Click(MenuButton);
        _game.Frames(150);
        SceneObject menuSwitch = Live(MenuScene.SoundSwitchName, o => o.GetBehaviour<Quarrin.Audio.UIButtonAudio>() != null);
        // The menu's switch is a different object that has not been clicked, so it must pick up
        // the off state from what the game left behind.
        Assert.False(menuSwitch.GetBehaviour<Quarrin.Audio.UIButtonAudio>()!.ShowsSoundOn);
        Assert.Equal(0f, mixer.Master.Gain);

        Click(menuSwitch);
        Assert.True(menuSwitch.GetBehaviour<Quarrin.Audio.UIButtonAudio>()!.ShowsSoundOn);
        Assert.Equal(1f, mixer.Master.Gain);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Going_back_and_forth_between_the_menu_and_the_game_adds_no_gpu_copies()
    {
        RenderSystem render = Engine.GetSystem<RenderSystem>()!;
        (int Meshes, int Textures, string Names) firstTrip = default;
        for (int trip = 0; trip < 4; trip++)
        {
            _game.Frames(45);
            Click(MenuButton);
            _game.Frames(150);
            Key(Shatterfield.Engine.Input.Key.Tab);
            Key(Shatterfield.Engine.Input.Key.Enter);
            _game.Frames(150);
            Assert.Equal("Game", Engine.ActiveSceneName);

            (int, int) live = (render.LiveMeshes, render.LiveTextures);
            // The baseline is taken after the first full round trip, so whatever the menu loads
            // once is already in it. Later trips must match exactly, so even one texture left
            // behind per trip fails on the second.
            if (trip == 0) firstTrip = (render.LiveMeshes, render.LiveTextures, render.DescribeLiveCopies());
            else Assert.True((firstTrip.Meshes, firstTrip.Textures) == live,
                $"Trip {trip + 1}: {live} meshes and textures on the GPU where the first trip left ({firstTrip.Meshes}, {firstTrip.Textures}).\n"
                + $"Now: {render.DescribeLiveCopies()}\nThen: {firstTrip.Names}");
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_flight_in_every_visit_to_the_game_keeps_one_set_of_the_stick_shoot_button_and_crosshair_pictures_on_the_gpu()
    {
        RenderSystem render = Engine.GetSystem<RenderSystem>()!;
        string first = "";
        for (int trip = 0; trip < 3; trip++)
        {
            _game.Frames(45);
            // The key goes in on the next frame and the tap five frames later; the 20 frames that
            // follow cover both.
            _game.Input.PressKey(NextFrame, Shatterfield.Engine.Input.Key.Digit9).Tap(NextFrame + 5, 900, 300);
            _game.Frames(20);
            // Makes sure a ship is really being flown, since the picture counts are meant to be
            // taken during a flight.
            Assert.NotNull(Quarrin.Weapons.WeaponController._controllableShip);
            string flying = FlightPictures(render.DescribeLiveCopies());
            if (trip == 0) first = flying;
            else Assert.Equal(first, flying);

            Key(Shatterfield.Engine.Input.Key.X);
            Click(MenuButton);
            _game.Frames(150);
            Key(Shatterfield.Engine.Input.Key.Tab);
            Key(Shatterfield.Engine.Input.Key.Enter);
            _game.Frames(150);
            Assert.Equal("Game", Engine.ActiveSceneName);
        }
        Assert.Contains("Stick knob", first);
        Assert.Empty(_log.Errors);
    }

    // The live copies of the flight's own pictures, as "name xN" in a fixed order.
    private static string FlightPictures(string liveCopies)
    {
        string[] names = ["Stick ring", "Stick knob", "Icon bolts", "Icon beam", "Crosshair"];
        var counts = new List<string>();
        foreach (string name in names)
        {
            int count = 0;
            foreach (string entry in liveCopies.Split(", "))
            {
                // "texture Crosshair" adds 1 and "texture Crosshair x3" adds 3. Requiring " x"
                // after the name keeps a longer name with the same start from being counted, and a
                // picture not listed ends as x0.
                if (entry == "texture " + name) count += 1;
                else if (entry.StartsWith("texture " + name + " x", StringComparison.Ordinal)) count += int.Parse(entry[("texture " + name + " x").Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
            counts.Add($"{name} x{count}");
        }
        return string.Join(", ", counts);
    }
}
