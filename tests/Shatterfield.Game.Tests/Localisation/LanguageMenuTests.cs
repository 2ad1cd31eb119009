/*
 * Drives the title menu through simulated taps, from the settings screen to the language menu and
 * back, and checks captions, visible panels and the selected button. Find looks objects up by
 * name, Tap presses the middle of one and runs a few frames, and Caption reads its label. The last
 * test replaces the title menu with the game scene and builds a small world menu by hand. The log
 * recorder is created before the game, since field initialisers run in order, and so it also hears
 * problems from loading.
 */
using System.Numerics;
using Quarrin.Localisation;
using Quarrin.UI.Menu;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Localisation;

/// <summary>The language menu of the real title menu, reached from the settings screen, and the world menu's light.</summary>
[Collection("Engine")]
public sealed class LanguageMenuTests : IDisposable
{
    private const float WindowHeight = 720f;
    private readonly LogRecorder _log = new();
    private HeadlessGame _game = new(7, MenuScene.SceneName);

    public LanguageMenuTests() => _game.Frames(2);

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Single fails both when the name is missing and when two live objects share it. Inactive
    /// objects are found too, which the checks on hidden panels rely on.
    /// </summary>
    private SceneObject Find(string name) => _game.Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    private void Tap(string name)
    {
        RectF screen = Find(name).GetBehaviour<UIRect>()!.ScreenRect;
        // Screen rectangles count up from the bottom and taps count down from the top, so a centre
        // at 200 is tapped at 520. The tap is set for the next frame because the current one has
        // already run.
        _game.Input.Tap(_game.Engine.Time.FrameCount + 1, screen.Centre.X, WindowHeight - screen.Centre.Y);
        _game.Frames(4);
    }

    private static string Caption(SceneObject button) => button.GetBehaviourInChildren<Label>()!.Text;

    [Fact]
    public void The_settings_line_names_the_language_and_opens_a_menu_of_every_language_in_its_own_words_the_one_in_use_lit()
    {
        Tap(SettingsScreen.OpenName);
        Assert.Equal("Language: English", Caption(Find(SettingsScreen.LanguageName)));

        Tap(SettingsScreen.LanguageName);
        // The entry in use lights only after a short delay, so the four frames that Tap runs are
        // not relied on here.
        _game.Frames(30);

        Assert.True(Find(LanguageMenu.PanelName).ActiveInHierarchy);
        Assert.False(Find(SettingsScreen.PanelName).ActiveInHierarchy);
        foreach (Language language in LanguageNames.All)
        {
            SceneObject button = Find(language.ToString());
            Assert.Equal(LanguageNames.OwnName(language), Caption(button));
            // Checks the language the button will apply as well as its caption, since a right name
            // on a wrong choice would otherwise pass.
            Assert.Equal(language, button.GetBehaviour<UIButtonLocalisation>()!.selectedLanguage);
        }
        // The loop above covers whatever the list holds, so only this count notices a language
        // that has dropped out of it.
        Assert.Equal(23, LanguageNames.All.Count);
        Assert.Equal("Vessari", LanguageNames.OwnName(Language.Vessari));
        Assert.True(Find("Arabic").GetBehaviourInChildren<Label>()!.RightToLeft);
        Assert.Same(Find("English"), _game.Engine.GetSystem<UISystem>()!.Selected);
        Assert.Equal(Quarrin.Core.ColourController.SelectedColour, Find("English").GetBehaviour<UIMenuItem>()!.TextBackground!.Colour);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void A_language_button_applies_its_language_at_once_and_Back_returns_to_the_settings_screen()
    {
        Tap(SettingsScreen.OpenName);
        Tap(SettingsScreen.LanguageName);
        int told = 0;
        // Added after the menu is up, so changes made while loading are not counted.
        LocalisationController.onLanguageChangedE += () => told++;

        Tap("English");
        // English is already in use, yet choosing it must still raise the event, and only once for
        // one tap.
        Assert.Equal(1, told);
        Tap(LanguageMenu.BackName);

        Assert.Equal(Language.English, LocalisationController.instance!.currentLanguage);
        Assert.Equal("Language: English", Caption(Find(SettingsScreen.LanguageName)));
        Assert.True(Find(SettingsScreen.PanelName).ActiveInHierarchy);
        Assert.False(Find(LanguageMenu.PanelName).ActiveInHierarchy);
        // Going back also returns the selection to the line that opened the menu.
        Assert.Same(Find(SettingsScreen.LanguageName), _game.Engine.GetSystem<UISystem>()!.Selected);
    }

    [Fact]
    public void The_world_menus_entry_of_the_open_world_lights_a_moment_after_it_appears_and_the_others_rest()
    {
        _game.Dispose();
        // Assigned to the same field, so Dispose closes this game; the first has to be disposed of
        // here.
        _game = new HeadlessGame(7, "Game");
        _game.Frames(5);
        // Taken from the running game, so the first entry matches whichever world is open, while
        // the second is a name that must match none.
        string open = GameSceneController.ActiveScene!.Name;
        var menu = new SceneObject(_game.Engine, "World Menu");
        menu.SetActive(false);
        var items = new List<UIMenuItem>();
        foreach (string world in new[] { open, "Somewhere Else" })
        {
            var o = new SceneObject(_game.Engine, world);
            o.SetParent(menu, keepWorldPlacement: false);
            o.AddBehaviour<Button>();
            Image background = o.AddBehaviour<Image>(i => i.Colour = Shatterfield.Engine.Rendering.Colour.Black);
            items.Add(o.AddBehaviour<UIMenuItem>(m => m.TextBackground = background));
            o.AddBehaviour<UISelectMenuItemWhenSceneNameMatches>();
        }

        menu.SetActive(true);
        _game.Frames(30);

        Assert.Same(items[0].SceneObject, _game.Engine.GetSystem<UISystem>()!.Selected);
        Assert.Equal(Quarrin.Core.ColourController.SelectedColour, items[0].TextBackground!.Colour);
        Assert.Equal(Shatterfield.Engine.Rendering.Colour.Black, items[1].TextBackground!.Colour);
    }
}
