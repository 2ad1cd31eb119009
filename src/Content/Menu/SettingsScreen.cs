/*
 * Assembles the settings panel from MenuScene's text, button and volume-row helpers and links it
 * to the title column and the language menu through the show, hide and select fields of
 * UIButtonShowPanel. MenuScene.Build calls AddRunControllers first and Build later, once the
 * canvas and title column exist, because the Settings button is placed inside that column. Inside
 * Build the order matters: the panel and its graphics row come before the button that opens them,
 * Back comes after that button, and the language menu comes last.
 */
using System.Numerics;
using Quarrin.Audio;
using Quarrin.External;
using Quarrin.Graphics;
using Quarrin.Localisation;
using Quarrin.Ratings;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The settings screen the title menu opens: the graphics level (one button, four pips), the music and
/// sound-effect volumes, the language (its line opens the language menu), the privacy page and Back
/// (Escape too). It takes the title column's place, so the arrows walk only its own controls; the sound
/// switch stays in its corner above both.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    public const string OpenName = "Settings";
    public const string GraphicsName = "Graphics";
    public const string PrivacyName = "Privacy";
    public const string LanguageName = "Language";
    public const string BackName = "Back";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The graphics and review controllers, kept for the whole run; a copy arriving with a later scene goes.</summary>
    public static void AddRunControllers(GameEngine engine)
    {
        new SceneObject(engine, "Graphics Controller").AddBehaviour<GraphicsController>();
        new SceneObject(engine, "Rating Controller").AddBehaviour<RatingController>();
    }

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>, and the Settings button in <paramref name="titleColumn"/>.</summary>
    public static SceneObject Build(SceneObject canvas, SceneObject titleColumn, Vector2 openButtonOffset)
    {
        new SceneObject(canvas.Engine, "External Links").AddBehaviour<ExternalController>();

        UIRect panel = UIRect.Create(canvas, PanelName, r => r.Stretch());
        MenuScene.AddText(panel.SceneObject, "Heading", LocalisationKeys.SettingsHeading, new Vector2(0f, 350f), new Vector2(1000f, 120f), 90f, bold: true);

        // Kept because opening the panel puts the selection on this row.
        SceneObject graphics = AddGraphicsButton(panel.SceneObject, new Vector2(0f, 220f));
        // Volume rows are 70 high and their offsets 85 apart (105 and 20), which leaves a gap of
        // 15 between them.
        MenuScene.AddVolumeRow<UISliderMusic>(panel.SceneObject, MenuScene.MusicSliderName, LocalisationKeys.SettingsMusic, new Vector2(0f, 105f));
        MenuScene.AddVolumeRow<UISliderSoundEffect>(panel.SceneObject, MenuScene.EffectsSliderName, LocalisationKeys.SettingsSoundEffects, new Vector2(0f, 20f));
        // Configured with null because the language menu it opens does not exist yet; its targets
        // are filled in once LanguageMenu.Build has returned.
        UIMenuItem language = MenuScene.AddButton<UIButtonShowPanel>(panel.SceneObject, LanguageName, LocalisationKeys.SettingsLanguage, new Vector2(0f, -90f), null);
        // The text component sits on the button's "Text" child, and AddText attaches one only for
        // a non-empty key, so the lookup relies on this key having characters.
        language.SceneObject.GetBehaviourInChildren<UILocalisedText>()!.namesCurrentLanguage = true;
        MenuScene.AddButton<UIButtonExternal>(panel.SceneObject, PrivacyName, LocalisationKeys.SettingsPrivacy, new Vector2(0f, -200f), b => b.link = ExternalLink.Privacy);

        UIMenuItem open = MenuScene.AddButton<UIButtonShowPanel>(titleColumn, OpenName, LocalisationKeys.MenuSettings, openButtonOffset, b =>
        {
            b.show = panel.SceneObject;
            b.hide = titleColumn;
            b.select = graphics;
        });
        // AddButton returns the UIMenuItem, not the button behaviour, so the callback below hands
        // the behaviour out through this variable for the Escape binding.
        UIButtonShowPanel back = null!;
        MenuScene.AddButton<UIButtonShowPanel>(panel.SceneObject, BackName, LocalisationKeys.MenuBack, new Vector2(0f, -310f), b =>
        {
            b.show = titleColumn;
            b.hide = panel.SceneObject;
            // Returns the selection to the button that opened the panel.
            b.select = open.SceneObject;
            back = b;
        });
        // back.Swap binds to the instance held when this callback runs, so the Back button has to
        // be built first; Escape then makes the same swap as pressing Back.
        panel.SceneObject.AddBehaviour<EscapeKeyTriggerEvent>(e => e.OnEscapeEvent.Add(back.Swap));
        SceneObject languages = LanguageMenu.Build(canvas, panel.SceneObject, language.SceneObject);
        UIButtonShowPanel openLanguages = language.SceneObject.GetBehaviour<UIButtonShowPanel>()!;
        openLanguages.show = languages;
        openLanguages.hide = panel.SceneObject;
        // Found by name, so the language menu's root needs a child called LanguageMenu.BackName.
        openLanguages.select = languages.FindChild(LanguageMenu.BackName);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // The caption on the left, the pips on the right; the whole row is the button.
    private static SceneObject AddGraphicsButton(SceneObject parent, Vector2 offset)
    {
        // Repeats the steps of MenuScene.AddButton with a wider row and a left-hand caption, so a
        // change to what makes up a button there has to be made here too.
        UIRect rect = UIRect.Create(parent, GraphicsName, r => r.Place(Centre, new Vector2(640f, 96f), offset, Centre));
        Image background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = MenuScene.ButtonColour);
        rect.SceneObject.AddBehaviour<Button>();
        UIRect caption = UIRect.Create(rect.SceneObject, "Text", r => r.Place(new Vector2(0f, 0.5f), new Vector2(340f, 90f), new Vector2(30f, 0f), new Vector2(0f, 0.5f)));
        Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.FontSize = 44f;
            l.Bold = true;
            l.Colour = MenuScene.TextColour;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
        });
        UILocalisedText.Attach(captionText, LocalisationKeys.SettingsGraphics);
        var pips = new Image[4];
        for (int i = 0; i < pips.Length; i++)
        {
            // Counted back from the right edge: the four pips get -208, -152, -96 and -40, so the
            // last stays 40 in and a longer array grows leftwards. At 40 wide and 56 apart, they
            // have 16 between them.
            float x = -40f - (pips.Length - 1 - i) * 56f;
            UIRect pipRect = UIRect.Create(rect.SceneObject, $"Pip {i}", r => r.Place(new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(x, 0f), new Vector2(1f, 0.5f)));
            pips[i] = pipRect.SceneObject.AddBehaviour<Image>(img =>
            {
                img.Colour = MenuScene.FillColour;
                img.Sprite = SettingsArt.PipOff;
                img.PreserveAspect = true;
                // Leaves a press on a pip to the row behind it, which holds the Button.
                img.CatchesPointer = false;
            });
        }
        rect.SceneObject.AddBehaviour<UIButtonGraphics>(b =>
        {
            b.graphicsPip = pips;
            b.graphicsOn = SettingsArt.PipOn;
            b.graphicsOff = SettingsArt.PipOff;
        });
        rect.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
        return rect.SceneObject;
    }
}
