/*
 * Drives the real menu scene without a window and checks what the player gets from it: starting
 * the game, quitting, the settings screen, volumes, graphics level and privacy page. Input is
 * scripted for a coming frame, then frames are run so that the engine plays it, and only then is
 * the state read. Use is the common way in, turning "mouse", "touch" or "keyboard" into a press on
 * a named element. The settings controls live on a panel that starts closed, so tests that touch
 * them call OpenSettings first. Scene notices collect in _heard and log entries in _log.
 */
using System.Numerics;
using Quarrin.Audio;
using Quarrin.External;
using Quarrin.Graphics;
using Quarrin.SceneManagement;
using Shatterfield.Content.Audio;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The menu as the game opens it headless, driven by scripted mouse, touch and keys.</summary>
[Collection("Engine")]
public sealed class MenuSceneTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly List<string> _heard = new();
    /// <summary>
    /// The two handlers are held in fields because Dispose has to unsubscribe the very delegates
    /// that were added.
    /// </summary>
    private readonly SceneController.LoadingSceneHandler _loading;
    private readonly SceneController.ActiveSceneHandler _active;
    private readonly HeadlessGame _game;

    /// <summary>The headless window's height in pixels; the script counts y down from its top.</summary>
    private const float WindowHeight = 720f;

    public MenuSceneTests()
    {
        _loading = s => _heard.Add("loading " + s);
        _active = s => _heard.Add("active " + s);
        // Subscribing before the game is built lets _heard also catch notices sent while the menu
        // opens.
        SceneController.onLoadingSceneHandlerE += _loading;
        SceneController.onActiveSceneHandlerE += _active;
        _game = new HeadlessGame(7, MenuScene.SceneName);
        _game.Frames(2);
    }

    public void Dispose()
    {
        // The events are static and would keep this instance reachable, so the handlers come off
        // first, before the game is torn down.
        SceneController.onLoadingSceneHandlerE -= _loading;
        SceneController.onActiveSceneHandlerE -= _active;
        _game.Dispose();
        _log.Dispose();
    }

    private GameEngine Engine => _game.Engine;

    private UISystem UI => Engine.GetSystem<UISystem>()!;

    private StoredSettings Settings => Engine.GetSystem<StorageSystem>()!.Settings;

    /// <summary>
    /// Input has to be scripted for a frame that has not run yet, and the next one is the earliest.
    /// </summary>
    private int NextFrame => Engine.Time.FrameCount + 1;

    /// <summary>
    /// Single throws on no match and on two, so a name must be unique among the objects not yet
    /// destroyed. Inactive objects are not filtered out here, which lets tests ask whether a closed
    /// panel is active.
    /// </summary>
    private SceneObject Find(string name) => Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// The row carries the name, while the Slider behaviour sits on its child called "Slider".
    /// </summary>
    private Slider SliderOf(string row) => Find(row).FindChild("Slider")!.GetBehaviour<Slider>()!;

    /// <summary>A point of an element as a share of its width and height, in the script's window pixels (y down).</summary>
    private static Vector2 ScriptPoint(UIRect rect, float across = 0.5f, float up = 0.5f)
    {
        var screen = rect.ScreenRect;
        // UI rects measure y up from the bottom and the script measures it down from the top. A
        // rect with Y 100 and height 40 has its middle at 120, which becomes 720 - 120 = 600.
        return new Vector2(screen.X + screen.Width * across, WindowHeight - (screen.Y + screen.Height * up));
    }

    /// <summary>
    /// Anything other than "mouse" is sent as a touch, so the keyboard has to be dealt with before
    /// this is called, as Use does. The four frames let the scripted tap play out.
    /// </summary>
    private void Press(string how, UIRect rect, float across = 0.5f)
    {
        Vector2 at = ScriptPoint(rect, across);
        if (how == "mouse") _game.Input.Tap(NextFrame, at.X, at.Y);
        else _game.Input.TouchTap(NextFrame, 1, at.X, at.Y);
        _game.Frames(4);
    }

    /// <summary>
    /// Inside this class the simple name Key means this method in an expression, which is why
    /// callers spell out the full name of the enum.
    /// </summary>
    private void Key(Key key)
    {
        _game.Input.PressKey(NextFrame, key);
        _game.Frames(2);
    }

    /// <summary>Tab lands on Play; the arrows then walk down the menu until <paramref name="target"/> is selected.</summary>
    private void SelectWithKeys(SceneObject target)
    {
        Key(Shatterfield.Engine.Input.Key.Tab);
        Assert.Equal(MenuScene.PlayName, UI.Selected?.Name);
        // The limit of 8 presses keeps an unreachable target from looping forever; the assertion
        // after it then fails the test.
        for (int i = 0; i < 8 && UI.Selected != target; i++) Key(Shatterfield.Engine.Input.Key.Down);
        Assert.Same(target, UI.Selected);
    }

    /// <summary>Opens the settings screen, where the volumes live; the keyboard lands on its first control.</summary>
    private void OpenSettings(string how = "mouse")
    {
        Use(how, SettingsScreen.OpenName);
        Assert.True(Find(SettingsScreen.PanelName).ActiveInHierarchy);
        Assert.False(Find(MenuScene.TitleColumnName).ActiveInHierarchy);
        // The selection lands on the graphics button however the screen was opened, and
        // SelectInSettingsWithKeys relies on that starting point.
        Assert.Equal(SettingsScreen.GraphicsName, UI.Selected?.Name);
    }

    /// <summary>In the open settings screen, the arrows walk down from its first control until <paramref name="target"/> is selected.</summary>
    private void SelectInSettingsWithKeys(SceneObject target)
    {
        for (int i = 0; i < 8 && UI.Selected != target; i++) Key(Shatterfield.Engine.Input.Key.Down);
        Assert.Same(target, UI.Selected);
    }

    /// <summary>
    /// The keyboard route presses Tab and expects to land on Play, so it suits the title column
    /// only. Inside the settings screen keyboard tests use SelectInSettingsWithKeys instead.
    /// </summary>
    private void Use(string how, string name)
    {
        if (how == "keyboard")
        {
            SelectWithKeys(Find(name));
            Key(Shatterfield.Engine.Input.Key.Enter);
        }
        else Press(how, Find(name).GetBehaviour<UIRect>()!);
    }

    [Fact]
    public void The_menu_opens_with_its_title_controls_and_music_and_nothing_to_complain_about()
    {
        _game.Frames(30);
        var labels = new List<Label>();
        Engine.FindBehaviours(labels);
        Assert.Contains(labels, l => l.Text == "SHATTERFIELD");
        foreach (string name in new[] { MenuScene.PlayName, SettingsScreen.OpenName, MenuScene.ExitName })
            Assert.NotNull(Find(name).GetBehaviour<Button>());
        OpenSettings();
        // The sliders can only be read as the player sees them once the settings screen is open,
        // and with nothing stored they must show the SaveGame defaults.
        Assert.Equal(SaveGame.DefaultMusicVolume, SliderOf(MenuScene.MusicSliderName).Value);
        Assert.Equal(SaveGame.DefaultSfxVolume, SliderOf(MenuScene.EffectsSliderName).Value);
        Assert.Contains(AudioController.instance!.musicAudioSource!.Clip, AmbientMusic.MenuTracks);
        Assert.True(AudioController.instance.musicAudioSource.IsPlaying);
        Assert.Equal(SceneController.SceneName.Menu, SceneController.instance!.ActiveScene);
        Assert.Empty(_log.Problems);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    [InlineData("keyboard")]
    public void Play_fades_into_the_game_by_mouse_touch_or_keyboard(string how)
    {
        SceneController controller = SceneController.instance!;
        // Drops what was heard while the menu opened, so that the exact list below holds this one
        // change.
        _heard.Clear();
        Use(how, MenuScene.PlayName);
        Assert.True(controller.IsChangingScene);
        // The game runs 60 frames a second here, so 150 frames give the cover 2.5 seconds to
        // close, the scene to load and the cover to open again.
        _game.Frames(150);

        Assert.Equal("Game", Engine.ActiveSceneName);
        Assert.Equal(["loading Game", "active Game"], _heard);
        // The controller has to survive the load as the same object, because it is what carries
        // the change from one scene into the next.
        Assert.Same(controller, SceneController.instance);
        Assert.False(controller.IsChangingScene);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Play_fades_the_menu_music_out_while_the_cover_closes_even_with_the_game_paused()
    {
        AudioMixer mixer = Engine.GetSystem<AudioSystem>()!.Mixer;
        // Gives the music time to reach its full volume, so that the fall measured later starts
        // from a known level.
        _game.Frames(70);
        Assert.True(mixer.GetFloat(SoundMixerLayout.MusicVolume, out float before));
        Assert.Equal(VolumeDecibels.FromLinear(SaveGame.DefaultMusicVolume), before, 1);

        Engine.Time.TimeScale = 0f;
        Use("mouse", MenuScene.PlayName);
        // Together with the four frames of the press this stops shortly before the load: the
        // active scene must still be the menu, or the reading would not belong to the closing
        // cover.
        _game.Frames(50);
        Assert.Equal("Menu", Engine.ActiveSceneName);
        Assert.True(mixer.GetFloat(SoundMixerLayout.MusicVolume, out float closing));
        // -20 dB is a tenth of the amplitude, so the music must be clearly fading and not merely a
        // little lower.
        Assert.True(closing < -20f, $"the music is at {closing} dB just before the load");
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void While_the_cover_shows_presses_land_on_it_and_never_on_the_menu_beneath(string how)
    {
        Use(how, MenuScene.PlayName);
        // By now the cover is up but the menu still exists below it, so the press goes to the spot
        // where Exit lies and would quit if the cover let it through.
        _game.Frames(20);
        Use(how, MenuScene.ExitName);
        Assert.False(Engine.QuitRequested);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    [InlineData("keyboard")]
    public void Exit_ends_the_game_by_mouse_touch_or_keyboard(string how)
    {
        Use(how, MenuScene.ExitName);
        Assert.True(Engine.QuitRequested);
    }

    [Theory]
    [InlineData("mouse", MenuScene.MusicSliderName, SaveGame.MusicVolumeKey)]
    [InlineData("touch", MenuScene.MusicSliderName, SaveGame.MusicVolumeKey)]
    [InlineData("mouse", MenuScene.EffectsSliderName, SaveGame.SfxVolumeKey)]
    [InlineData("touch", MenuScene.EffectsSliderName, SaveGame.SfxVolumeKey)]
    public void Pressing_along_a_volume_slider_sets_and_stores_that_volume(string how, string row, string key)
    {
        OpenSettings(how);
        Slider slider = SliderOf(row);
        // A quarter of the way along should give about 0.25; the range allows for a small
        // difference between the element's width and the slider's travel.
        Press(how, slider.Rect, across: 0.25f);
        Assert.InRange(slider.Value, 0.2f, 0.3f);
        // The fallback of -1 lies outside the range just checked, so a key that was never stored
        // cannot pass as equal.
        Assert.Equal(slider.Value, Settings.GetFloat(key, -1f));
    }

    [Theory]
    [InlineData(MenuScene.MusicSliderName, SaveGame.MusicVolumeKey)]
    [InlineData(MenuScene.EffectsSliderName, SaveGame.SfxVolumeKey)]
    public void Dragging_a_volume_slider_writes_the_settings_file_once_when_it_is_let_go(string row, string key)
    {
        OpenSettings();
        Slider slider = SliderOf(row);
        // A new StoredSettings on the same folder reads what is on disk, while Settings holds the
        // running game's values. Comparing the two tells a change in memory from a written file.
        float before = new StoredSettings(Settings.Folder).GetFloat(key, -1f);
        Vector2 from = ScriptPoint(slider.Rect, 0.2f), to = ScriptPoint(slider.Rect, 0.8f);
        _game.Input.Drag(NextFrame, from.X, from.Y, to.X, to.Y, 150);
        // Two seconds into the drag: the volume follows the pointer, the file still holds the volume before it.
        _game.Frames(120);
        Assert.Equal(slider.Value, Settings.GetFloat(key, -1f));
        Assert.Equal(before, new StoredSettings(Settings.Folder).GetFloat(key, -1f));

        // 120 + 33 = 153 frames, just past the 150 of the drag, so the pointer has been let go and
        // the file must now hold the final volume.
        _game.Frames(33);

        Assert.InRange(slider.Value, 0.75f, 0.85f);
        Assert.Equal(slider.Value, new StoredSettings(Settings.Folder).GetFloat(key, -1f));
    }

    [Theory]
    [InlineData(MenuScene.MusicSliderName, SaveGame.MusicVolumeKey)]
    [InlineData(MenuScene.EffectsSliderName, SaveGame.SfxVolumeKey)]
    public void A_selected_volume_slider_follows_the_held_arrow_keys_and_stores_the_volume(string row, string key)
    {
        OpenSettings("keyboard");
        Slider slider = SliderOf(row);
        SelectInSettingsWithKeys(slider.SceneObject);
        float before = slider.Value;
        _game.Input.KeyDown(NextFrame, Shatterfield.Engine.Input.Key.Left);
        _game.Frames(20);
        _game.Input.KeyUp(NextFrame, Shatterfield.Engine.Input.Key.Left);
        _game.Frames(1);
        // Twenty held frames must take off 0.2, an average of 0.01 a frame, with half a step's
        // worth of slack either way being too little to hide a missed repeat of 0.02.
        Assert.InRange(slider.Value, before - 0.21f, before - 0.19f);
        Assert.Equal(slider.Value, Settings.GetFloat(key, -1f));
    }

    [Fact]
    public void The_speaker_beside_the_music_slider_mutes_it_and_the_stored_volume_follows()
    {
        OpenSettings();
        Slider slider = SliderOf(MenuScene.MusicSliderName);
        Press("mouse", Find(MenuScene.MusicSliderName).FindChild("Speaker")!.GetBehaviour<UIRect>()!);
        Assert.Equal(UISliderBase.MutedVolume, slider.Value);
        Assert.Equal(UISliderBase.MutedVolume, Settings.GetFloat(SaveGame.MusicVolumeKey, -1f));
    }
    [Theory]
    [InlineData("mouse", "back")]
    [InlineData("touch", "back")]
    [InlineData("keyboard", "back")]
    [InlineData("keyboard", "escape")]
    public void The_settings_screen_opens_in_place_of_the_title_and_Back_or_Escape_returns_to_it(string how, string close)
    {
        OpenSettings(how);
        Assert.True(Find(SettingsScreen.PrivacyName).ActiveInHierarchy);
        // Escape only listens once the screen has been open a moment, so a held key does not bounce it shut.
        _game.Frames(40);
        if (close == "escape") Key(Shatterfield.Engine.Input.Key.Escape);
        else if (how == "keyboard")
        {
            SelectInSettingsWithKeys(Find(SettingsScreen.BackName));
            Key(Shatterfield.Engine.Input.Key.Enter);
        }
        else Use(how, SettingsScreen.BackName);

        Assert.False(Find(SettingsScreen.PanelName).ActiveInHierarchy);
        Assert.True(Find(MenuScene.TitleColumnName).ActiveInHierarchy);
        // Closing hands the selection back to the button that opened the screen, so keyboard
        // players go on from where they were.
        Assert.Equal(SettingsScreen.OpenName, UI.Selected?.Name);
        // Escape must only close the settings here and not also count as a wish to leave the game.
        Assert.False(Engine.QuitRequested);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void The_graphics_button_cycles_the_level_it_shows_and_keeps_working_after_a_visit_to_the_game()
    {
        int launched = GraphicsController._graphicsLevel;
        OpenSettings("keyboard");
        Key(Shatterfield.Engine.Input.Key.Enter);
        // Levels run from 0 to 3 and wrap round: 1 goes to 2, and 3 goes back to 0.
        int next = launched == 3 ? 0 : launched + 1;
        Assert.Equal(next, GraphicsController._graphicsLevel);
        Assert.Equal(next, Settings.GetInt(GraphicsController.ResolutionKey, -1));
        Assert.Equal(next > 0, Engine.GetSystem<Shatterfield.Engine.Rendering.RenderSystem>()!.Hdr);
        // One pip more than the level is lit, so level 0 shows one and level 3 shows four.
        Assert.Equal(next + 1, Find(SettingsScreen.GraphicsName).GetBehaviour<UIButtonGraphics>()!.graphicsPip.Count(p => p.Sprite == SettingsArt.PipOn));

        GraphicsController controller = GraphicsController.instance!;
        // The settings screen hides the title column, so it has to be closed before Play can be
        // pressed.
        Use("mouse", SettingsScreen.BackName);
        Use("mouse", MenuScene.PlayName);
        _game.Frames(150);
        Assert.Equal("Game", Engine.ActiveSceneName);
        SceneController.instance!.LoadScene(SceneController.SceneName.Menu);
        _game.Frames(150);
        Assert.Equal(MenuScene.SceneName, Engine.ActiveSceneName);
        Assert.Same(controller, GraphicsController.instance);

        OpenSettings();
        // The menu has been built anew, so its button must take the level from the surviving
        // controller instead of starting over.
        Assert.Equal(next + 1, Find(SettingsScreen.GraphicsName).GetBehaviour<UIButtonGraphics>()!.graphicsPip.Count(p => p.Sprite == SettingsArt.PipOn));
        Use("mouse", SettingsScreen.GraphicsName);
        Assert.Equal(next == 3 ? 0 : next + 1, GraphicsController._graphicsLevel);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_privacy_button_hands_our_own_privacy_page_to_the_opener()
    {
        var opened = new List<string>();
        OpenSettings();
        // Swapping the opener records the target in the list, so the test opens nothing on the
        // machine it runs on.
        ExternalController.Find(Engine)!.opener = new ListOpener(opened);
        Use("mouse", SettingsScreen.PrivacyName);
        // Assert.Single fails on none and on two, so one press must hand over exactly one page.
        string page = Assert.Single(opened);
        Assert.Equal(Path.Combine(Engine.GetSystem<StorageSystem>()!.Content.Root, "privacy", "index.html"), page);
    }

    private sealed class ListOpener(List<string> opened) : IExternalOpener
    {
        public bool Open(string target)
        {
            opened.Add(target);
            return true;
        }
    }
}
