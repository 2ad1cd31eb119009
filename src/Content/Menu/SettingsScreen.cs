using System.Numerics;
using Quarrin.Audio;
using Quarrin.External;
using Quarrin.Graphics;
using Quarrin.Ratings;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The settings screen the title menu opens: the graphics level (one button, four pips), the music and
/// sound-effect volumes, the privacy page and Back (Escape too). It takes the title column's place, so the
/// arrows walk only its own controls; the sound switch stays in its corner above both.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    public const string OpenName = "Settings";
    public const string GraphicsName = "Graphics";
    public const string PrivacyName = "Privacy";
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
        MenuScene.AddText(panel.SceneObject, "Heading", "Settings", new Vector2(0f, 330f), new Vector2(1000f, 120f), 90f, bold: true);

        SceneObject graphics = AddGraphicsButton(panel.SceneObject, new Vector2(0f, 190f));
        MenuScene.AddVolumeRow<UISliderMusic>(panel.SceneObject, MenuScene.MusicSliderName, "Music", new Vector2(0f, 70f));
        MenuScene.AddVolumeRow<UISliderSoundEffect>(panel.SceneObject, MenuScene.EffectsSliderName, "Sound effects", new Vector2(0f, -20f));
        MenuScene.AddButton<UIButtonExternal>(panel.SceneObject, PrivacyName, "Privacy", new Vector2(0f, -150f), b => b.link = ExternalLink.Privacy);

        UIMenuItem open = MenuScene.AddButton<UIButtonShowPanel>(titleColumn, OpenName, "Settings", openButtonOffset, b =>
        {
            b.show = panel.SceneObject;
            b.hide = titleColumn;
            b.select = graphics;
        });
        UIButtonShowPanel back = null!;
        MenuScene.AddButton<UIButtonShowPanel>(panel.SceneObject, BackName, "Back", new Vector2(0f, -280f), b =>
        {
            b.show = titleColumn;
            b.hide = panel.SceneObject;
            b.select = open.SceneObject;
            back = b;
        });
        panel.SceneObject.AddBehaviour<EscapeKeyTriggerEvent>(e => e.OnEscapeEvent.Add(back.Swap));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // The caption on the left, the pips on the right; the whole row is the button.
    private static SceneObject AddGraphicsButton(SceneObject parent, Vector2 offset)
    {
        UIRect rect = UIRect.Create(parent, GraphicsName, r => r.Place(Centre, new Vector2(640f, 96f), offset, Centre));
        Image background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = MenuScene.ButtonColour);
        rect.SceneObject.AddBehaviour<Button>();
        UIRect caption = UIRect.Create(rect.SceneObject, "Text", r => r.Place(new Vector2(0f, 0.5f), new Vector2(340f, 90f), new Vector2(30f, 0f), new Vector2(0f, 0.5f)));
        caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = "Graphics";
            l.FontSize = 44f;
            l.Bold = true;
            l.Colour = MenuScene.TextColour;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
        });
        var pips = new Image[4];
        for (int i = 0; i < pips.Length; i++)
        {
            float x = -40f - (pips.Length - 1 - i) * 56f;
            UIRect pipRect = UIRect.Create(rect.SceneObject, $"Pip {i}", r => r.Place(new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(x, 0f), new Vector2(1f, 0.5f)));
            pips[i] = pipRect.SceneObject.AddBehaviour<Image>(img =>
            {
                img.Colour = MenuScene.FillColour;
                img.Sprite = SettingsArt.PipOff;
                img.PreserveAspect = true;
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
