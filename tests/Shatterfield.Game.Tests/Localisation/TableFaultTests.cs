/*
 * Gives the controller faulty or incomplete translation tables and checks both what the player
 * sees and what the log says. Each test stores a language, overwrites or removes its tables, and
 * only then calls Start, because the tables are read when the controller starts or a language is
 * pressed. Missing texts fall back to English and then to the key. A main table that cannot be
 * used leaves the language in force, or English at the start.
 */
using Quarrin.Localisation;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Localisation;

/// <summary>What a slip in a translation's tables does: never a blank screen, each fault told once.</summary>
[Collection("Engine")]
public sealed class TableFaultTests
{
    [Fact]
    public void A_key_in_both_tables_keeps_the_main_text_and_the_rest_still_merges_and_the_clash_is_told_once()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        // PLAY clashes and comes first in the game table, so METEOR and SLOT show that merging
        // goes on after it. SLOT is missing from the main table here, so \"Case {0}\" can only
        // come from the second.
        stage.Table(Language.French, """{ "PLAY": "Jouer", "BACK": "Retour" }""", """{ "PLAY": "Lancer", "METEOR": "Météore", "SLOT": "Case {0}" }""");
        stage.Start("PLAY", "METEOR", "SLOT");

        // Reads the same French tables a second time, which must not repeat the warning.
        stage.Press(Language.French);
        stage.Stage.Frames(5);

        Assert.Equal("Jouer", stage.Labels[0].Text);
        Assert.Equal("Météore", stage.Labels[1].Text);
        Assert.Equal("Case {0}", LanguageStage.Controller.GetText("SLOT"));
        Assert.Equal(1, stage.Log.Count(LogLevel.Warning, "\"PLAY\" is in both French tables"));
    }

    [Fact]
    public void A_missing_key_shows_the_English_text_then_the_key_and_is_told_once_per_language_not_per_frame()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        // The first key exists only in the English game table and the second in no table, one for
        // each step of the fallback.
        stage.Start("ONLY_IN_ENGLISH", "NOWHERE");
        // Looks both keys up again, so the counts of one below show that repeats stay quiet.
        foreach (Label label in stage.Labels) label.SceneObject.GetBehaviour<UILocalisedText>()!.UpdateLocale();
        stage.Stage.Frames(20);

        Assert.Equal("English only", stage.Labels[0].Text);
        Assert.Equal("NOWHERE", stage.Labels[1].Text);
        Assert.Equal(1, stage.Log.Count(LogLevel.Error, "Invalid Key: ONLY_IN_ENGLISH"));
        Assert.Equal(1, stage.Log.Count(LogLevel.Error, "Invalid Key: NOWHERE"));

        stage.Press(Language.Hebrew);
        stage.Press(Language.French);

        // One report for French and one for Hebrew; going back to French adds no third.
        Assert.Equal(2, stage.Log.Count(LogLevel.Error, "Invalid Key: NOWHERE"));
    }

    [Fact]
    public void A_language_without_its_main_table_keeps_the_texts_shown_and_their_direction_and_is_not_stored()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        stage.Start("PLAY");
        int told = 0;
        LocalisationController.onLanguageChangedE += () => told++;

        // The stage writes no Arabic tables, so this change must fail as a whole. Arabic reads
        // right to left, so a direction switched too early would show below.
        stage.Press(Language.Arabic);

        Assert.Equal(0, told);
        Assert.Equal(Language.French, LanguageStage.Controller.currentLanguage);
        Assert.False(LanguageStage.Controller.RightToLeftLanguage);
        Assert.Equal("Jouer", LanguageStage.Controller.GetText("PLAY"));
        Assert.Equal("Jouer", stage.Labels[0].Text);
        // The refused choice must not reach the disk either, or the next start would ask for a
        // language that cannot load.
        Assert.Equal("French", stage.Stage.OnDisk.GetString(LocalisationController.UserLocaleKey));
        Assert.Single(stage.Log.Errors, e => e.Contains("Localisation/Arabic", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are a table cut short, an array in place of an object, a value that is not a
    /// string, and a key given twice. Each one rejects the whole table, so the readable \"Spielen\"
    /// is not kept.
    /// </summary>
    [Theory]
    [InlineData("""{ "PLAY": "Spielen", """)]
    [InlineData("""[ "Spielen" ]""")]
    [InlineData("""{ "PLAY": 3 }""")]
    [InlineData("""{ "PLAY": "Spielen", "PLAY": "Los" }""")]
    public void A_malformed_stored_language_is_told_and_the_game_starts_in_English(string german)
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "German"));
        stage.Table(Language.German, german, """{ "METEOR": "Meteor" }""");
        stage.Start("PLAY");

        Assert.Equal(Language.English, LanguageStage.Controller.currentLanguage);
        Assert.Equal("Play", stage.Labels[0].Text);
        Assert.Contains(stage.Log.Errors, e => e.Contains("Localisation/German", StringComparison.Ordinal));
        Assert.Contains(stage.Log.Errors, e => e.Contains("starts in English", StringComparison.Ordinal));
        // Falling back still has to complete the start-up.
        Assert.True(LanguageStage.Controller.Initialised);
    }

    [Fact]
    public void A_stored_name_that_is_no_language_starts_in_English()
    {
        // Differs from the valid name only in its capital, so stored names are matched by case.
        // This gives a warning, whereas a broken table gives an error.
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "french"));
        stage.Start("PLAY");

        Assert.Equal("Play", stage.Labels[0].Text);
        Assert.Contains(stage.Log.Warnings, w => w.Contains("\"french\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_game_table_leaves_the_main_texts_and_shows_its_own_in_English()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        // Null deletes the game table that the stage's constructor wrote.
        stage.Table(Language.French, """{ "PLAY": "Jouer" }""", null);
        stage.Start("PLAY", "METEOR");

        Assert.Equal(["Jouer", "Meteor"], stage.Labels.Select(l => l.Text));
        // Borrowing the English METEOR does not change the language in use.
        Assert.Equal(Language.French, LanguageStage.Controller.currentLanguage);
    }

    [Fact]
    public void A_format_item_a_translation_broke_shows_as_written_and_is_told_once()
    {
        using var stage = new LanguageStage(s => s.SetString(LocalisationController.UserLocaleKey, "French"));
        // {1} asks for a second value and only one is supplied, which string.Format rejects with
        // an exception; the text has to appear unformatted instead.
        stage.Table(Language.French, """{ "SLOT": "Emplacement {1}" }""", "{}");
        stage.Start();
        Label label = stage.AddLabel("SLOT", "2");
        UILocalisedText text = label.SceneObject.GetBehaviour<UILocalisedText>()!;
        stage.Stage.Frames(1);
        // Two more updates after the one at start-up, so a message on each attempt would be
        // counted three times.
        text.UpdateLocale();
        text.UpdateLocale();

        Assert.Equal("Emplacement {1}", label.Text);
        Assert.Equal(1, stage.Log.Count(LogLevel.Error, "format items"));
    }
}
