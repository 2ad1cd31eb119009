/*
 * Follows a language choice from the stored setting to the texts on screen, using small tables
 * written by LanguageStage. A test may store a language first, then Start creates the controller
 * and labels, and Press acts as a language button. What counts is then read from the labels, the
 * controller and the settings on disk. The controller is a static instance, so the shared xunit
 * collection matters: its tests do not run in parallel with each other.
 */
using Quarrin.Localisation;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Localisation;

[Collection("Engine")]
public sealed class LanguageChoiceTests
{
    [Fact]
    public void The_first_run_shows_English_and_stores_it()
    {
        using var stage = new LanguageStage();
        stage.Start("PLAY");

        Assert.Equal("Play", stage.Labels[0].Text);
        Assert.Equal(Language.English, LanguageStage.Controller.currentLanguage);
        // Read back from disk, so the default must have been written out and not merely held in
        // memory.
        Assert.Equal("English", stage.Stage.OnDisk.GetString(LocalisationController.UserLocaleKey));
        Assert.Empty(stage.Log.Problems);
    }

    [Fact]
    public void Stored_Hebrew_reads_right_to_left_and_French_turns_it_off_in_every_visible_text_at_once()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "Hebrew"));
        // The keys come from both tables, METEOR from the game table, so a change has to reach
        // texts of either kind.
        stage.Start("PLAY", "BACK", "METEOR");

        Assert.All(stage.Labels, l => Assert.True(l.RightToLeft));
        Assert.Equal("he", stage.Labels[0].Language);
        Assert.Equal("שחק", stage.Labels[0].Text);

        stage.Press(Language.French);

        Assert.Equal(["Jouer", "Retour", "Météore"], stage.Labels.Select(l => l.Text));
        Assert.All(stage.Labels, l => Assert.False(l.RightToLeft));
        Assert.All(stage.Labels, l => Assert.Equal("fr", l.Language));
    }

    [Fact]
    public void The_choice_is_stored_at_once_and_comes_back_after_a_restart()
    {
        using var stage = new LanguageStage();
        stage.Start("PLAY");
        stage.Press(Language.French);
        Assert.Equal("French", stage.Stage.OnDisk.GetString(LocalisationController.UserLocaleKey));

        stage.Stage.Reopen();
        // Start adds to the end of the list. Without this, Labels[0] would still be the label from
        // before the restart, which already reads \"Jouer\", and the check would prove nothing.
        stage.Labels.Clear();
        stage.Start("PLAY");

        Assert.Equal("Jouer", stage.Labels[0].Text);
    }

    [Fact]
    public void A_key_only_in_the_game_table_is_found()
    {
        using var stage = new LanguageStage();
        stage.Start("METEOR");

        Assert.Equal("Meteor", stage.Labels[0].Text);
        Assert.Equal("Meteor", LanguageStage.Controller.GetText("METEOR"));
    }

    [Fact]
    public void Choosing_the_language_in_use_reads_its_tables_again_and_tells_every_text()
    {
        using var stage = new LanguageStage();
        stage.Start("PLAY");
        int told = 0;
        LocalisationController.onLanguageChangedE += () => told++;
        // Rewriting the file changes nothing on screen by itself; \"Play now\" can only appear if
        // the press reads the tables again.
        stage.Table(Language.English, """{ "PLAY": "Play now" }""", LanguageStage.EnglishApp);

        stage.Press(Language.English);

        // The handler was added after Start, so the one call counted comes from the press.
        Assert.Equal(1, told);
        Assert.Equal("Play now", stage.Labels[0].Text);
    }

    [Fact]
    public void An_empty_key_keeps_the_authored_text()
    {
        using var stage = new LanguageStage();
        stage.Start("");
        stage.Press(Language.French);

        // AddLabel sets this text before the localising behaviour is added, and neither the start
        // nor the change of language may overwrite it.
        Assert.Equal("authored", stage.Labels[0].Text);
    }

    [Fact]
    public void A_text_disabled_during_a_change_catches_up_when_shown_again()
    {
        using var stage = new LanguageStage();
        stage.Start("PLAY");
        stage.Labels[0].SceneObject.SetActive(false);
        stage.Press(Language.French);
        // No change reaches a disabled text, so it still holds the English. Enabling it must fetch
        // the current language without another press.
        Assert.Equal("Play", stage.Labels[0].Text);

        stage.Labels[0].SceneObject.SetActive(true);

        Assert.Equal("Jouer", stage.Labels[0].Text);
    }

    [Theory]
    [InlineData("SLOT", new[] { "2" }, "Emplacement 2")]
    [InlineData("PLAY", new string[0], "Jouer")]
    public void Format_items_take_their_values_where_the_language_puts_them(string key, string[] values, string shown)
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        // Started without keys, since the label needs values that Start cannot pass. AddLabel
        // turns an empty array into null arguments, which is the case the PLAY row covers.
        stage.Start();
        Label label = stage.AddLabel(key, values);
        stage.Stage.Frames(1);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_language_menu_button_of_the_language_in_use_lights_a_moment_after_it_appears()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        stage.Start();
        var menu = new SceneObject(stage.Engine, "Language Menu");
        // Built while inactive, so that the wait before lighting begins when the finished menu is
        // shown.
        menu.SetActive(false);
        var items = new Dictionary<Language, Quarrin.UI.Menu.UIMenuItem>();
        foreach (Language language in new[] { Language.English, Language.French })
        {
            var o = new SceneObject(stage.Engine, language.ToString());
            o.SetParent(menu, keepWorldPlacement: false);
            o.AddBehaviour<Button>();
            Image background = o.AddBehaviour<Image>(i => i.Colour = Shatterfield.Engine.Rendering.Colour.Black);
            items[language] = o.AddBehaviour<Quarrin.UI.Menu.UIMenuItem>(m => m.TextBackground = background);
            o.AddBehaviour<UIHighlightUsedLanguage>();
        }
        UISystem ui = stage.Engine.GetSystem<UISystem>()!;

        menu.SetActive(true);
        stage.Stage.Frames(10);
        // Nothing may be selected after 10 frames, yet French must be after 20, so the delay has
        // to end between the two.
        Assert.Null(ui.Selected);
        stage.Stage.Frames(10);

        Assert.Same(items[Language.French].SceneObject, ui.Selected);
        Assert.Equal(Quarrin.Core.ColourController.SelectedColour, items[Language.French].TextBackground!.Colour);
        // Black is the colour each background was given above, so the other entry has been left
        // alone.
        Assert.Equal(Shatterfield.Engine.Rendering.Colour.Black, items[Language.English].TextBackground!.Colour);
    }
}
