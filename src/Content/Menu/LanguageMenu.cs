using System.Numerics;
using Quarrin.Localisation;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The language menu the settings screen opens: a button for every language, each named in its own
/// language and script, the one in use lit; a press switches every text at once. Back (or Escape)
/// returns to the settings screen.
/// </summary>
public static class LanguageMenu
{
    public const string PanelName = "Language Panel";
    public const string BackName = "Language Back";

    public const int Columns = 4;
    private static readonly Vector2 ButtonSize = new(400f, 76f);
    private static readonly Vector2 Pitch = new(428f, 88f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>; its Back returns to <paramref name="settings"/>.</summary>
    public static SceneObject Build(SceneObject canvas, SceneObject settings, SceneObject languageLine)
    {
        UIRect panel = UIRect.Create(canvas, PanelName, r => r.Stretch());
        MenuScene.AddText(panel.SceneObject, "Heading", LocalisationKeys.LanguageHeading, new Vector2(0f, 400f), new Vector2(1000f, 110f), 80f, bold: true);
        IReadOnlyList<Language> languages = LanguageNames.All;
        int rows = (languages.Count + Columns - 1) / Columns;
        for (int i = 0; i < languages.Count; i++)
        {
            int row = i / Columns, column = i % Columns;
            // The last row, shorter than the rest, sits centred under them.
            int inRow = row == rows - 1 ? languages.Count - row * Columns : Columns;
            float x = (column - (inRow - 1) * 0.5f) * Pitch.X;
            float y = 290f - row * Pitch.Y;
            AddLanguageButton(panel.SceneObject, languages[i], new Vector2(x, y));
        }
        UIButtonShowPanel back = null!;
        MenuScene.AddButton<UIButtonShowPanel>(panel.SceneObject, BackName, LocalisationKeys.MenuBack, new Vector2(0f, 290f - rows * Pitch.Y - 40f), b =>
        {
            b.show = settings;
            b.hide = panel.SceneObject;
            b.select = languageLine;
            back = b;
        });
        panel.SceneObject.AddBehaviour<EscapeKeyTriggerEvent>(e => e.OnEscapeEvent.Add(back.Swap));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // Named after its language, so the highlight finds the one in use; its caption is never keyed.
    private static void AddLanguageButton(SceneObject parent, Language language, Vector2 offset)
    {
        UIRect rect = UIRect.Create(parent, language.ToString(), r => r.Place(Centre, ButtonSize, offset, Centre));
        Image background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = MenuScene.ButtonColour);
        rect.SceneObject.AddBehaviour<Button>();
        rect.SceneObject.AddBehaviour<UIButtonLocalisation>(b => b.selectedLanguage = language);
        UIRect caption = UIRect.Create(rect.SceneObject, "Text", r => r.Place(Centre, ButtonSize - new Vector2(20f, 6f), Vector2.Zero, Centre));
        caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = LanguageNames.OwnName(language);
            l.Language = LanguageNames.FontTag(language);
            l.RightToLeft = LanguageNames.IsRightToLeft(language);
            l.FontSize = 38f;
            l.Bold = true;
            l.Colour = MenuScene.TextColour;
            l.Alignment = TextAlignment.Centre;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
            l.BestFit = true;
            l.MinFontSize = 38f * UILocalisedText.MinimumShrink;
        });
        rect.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
        rect.SceneObject.AddBehaviour<UIHighlightUsedLanguage>();
    }
}
