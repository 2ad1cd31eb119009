using System.Numerics;
using Quarrin.Core;
using Quarrin.Localisation;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// The background grid's tools in the creation tools: a "Grid" button at the end of the bottom row (or G) opens a
/// panel above the row's left end with the colour picker (hue bar, saturation/value square, preset swatches), the
/// intensity slider and a button back to the default grid. The grid itself is <see cref="SetGrid"/> on the space
/// background, so every world shows what is chosen here.
/// </summary>
public static class GridToolsBuilder
{
    /// <summary>The grid colour and intensity a player who never chose one sees: a faint blue, half lit.</summary>
    public static readonly Colour DefaultColour = new(0.45f, 0.65f, 1f, 1f);

    public const float DefaultIntensity = 0.5f;

    private const float Gap = 12f;
    private const float Square = ColourPicker.PickerSize;
    private const float HueHeight = 36f;
    private const float SwatchSize = 48f;
    private const float RowHeight = 56f;
    private const float TitleHeight = 40f;

    /// <summary>The bottom row's tenth place, after the save and load buttons.</summary>
    private static readonly Vector2 ToggleCorner = new(Gap + 9f * (CreationToolsBuilder.ButtonWidth + Gap), Gap);

    private static readonly Colour PanelColour = new(0.05f, 0.05f, 0.09f, 0.92f);
    private static readonly Colour TrackColour = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Colour TextColour = new(0.92f, 0.94f, 1f);

    [NotGameState("preset colours, never written")]
    private static readonly Colour[] Presets =
    [
        DefaultColour, new(0.3f, 0.95f, 0.9f), new(0.45f, 1f, 0.45f), new(1f, 0.75f, 0.3f), new(1f, 0.4f, 0.85f), Colour.White,
    ];

    private static Sprite? s_hues, s_whiteFade, s_blackFade;

    // Painted once a run: every build of the game scene shows the same gradients.
    static GridToolsBuilder() => StaticState.Register(StaticScope.Run, typeof(GridToolsBuilder), static () =>
    {
        s_hues = null;
        s_whiteFade = null;
        s_blackFade = null;
    }, nameof(s_hues), nameof(s_whiteFade), nameof(s_blackFade));

    public static float PanelWidth => Square + 2f * Gap;

    public static float PanelHeight => TitleHeight + Square + HueHeight + SwatchSize + 2f * RowHeight + 7f * Gap;

    /// <summary>The grid tools under <paramref name="tools"/>, and the grid itself on <paramref name="background"/>.</summary>
    public static SetGrid Create(SceneObject tools, SceneObject background)
    {
        var toggleSize = new Vector2(CreationToolsBuilder.ButtonWidth, CreationToolsBuilder.ButtonHeight);
        UIRect toggleRect = UIRect.Create(tools, "Grid", r => r.Place(Vector2.Zero, toggleSize, ToggleCorner + toggleSize * 0.5f, new Vector2(0.5f, 0.5f)));
        Image toggleImage = toggleRect.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        AddCaption(toggleRect.SceneObject, LocalisationKeys.GridTools, 18f);
        Button toggle = toggleRect.SceneObject.AddBehaviour<Button>();

        var panelSize = new Vector2(PanelWidth, PanelHeight);
        var panelCorner = new Vector2(Gap, 2f * Gap + CreationToolsBuilder.ButtonHeight);
        UIRect panel = UIRect.Create(tools, "Grid Panel", r => r.Place(Vector2.Zero, panelSize, panelCorner + panelSize * 0.5f, new Vector2(0.5f, 0.5f)));
        panel.SceneObject.AddBehaviour<Image>(i => i.Colour = PanelColour);

        // Laid out from the top down.
        float top = -Gap;
        UIRect title = UIRect.Create(panel.SceneObject, "Title", r => r.Place(new Vector2(0f, 1f), new Vector2(Square - SwatchSize - Gap, TitleHeight), new Vector2(Gap, top), new Vector2(0f, 1f)));
        AddText(title.SceneObject, LocalisationKeys.GridColour, 24f, TextAlignment.Left);
        UIRect swatchRect = UIRect.Create(panel.SceneObject, "Grid Colour", r => r.Place(new Vector2(1f, 1f), new Vector2(SwatchSize, TitleHeight), new Vector2(-Gap, top), new Vector2(1f, 1f)));
        Image swatch = swatchRect.SceneObject.AddBehaviour<Image>(i => i.Colour = DefaultColour);
        top -= TitleHeight + Gap;

        UIRect squareRect = UIRect.Create(panel.SceneObject, "Saturation and Value", r => r.Place(new Vector2(0.5f, 1f), new Vector2(Square, Square), new Vector2(0f, top - Square * 0.5f), new Vector2(0.5f, 0.5f)));
        Image square = squareRect.SceneObject.AddBehaviour<Image>(i => i.Colour = Colour.White);
        Overlay(squareRect.SceneObject, "Saturation", WhiteFade);
        Overlay(squareRect.SceneObject, "Value", BlackFade);
        Image squareMarker = Marker(squareRect.SceneObject, "Marker", new Vector2(22f, 22f));
        top -= Square + Gap;

        UIRect hueRect = UIRect.Create(panel.SceneObject, "Hue", r => r.Place(new Vector2(0.5f, 1f), new Vector2(Square, HueHeight), new Vector2(0f, top - HueHeight * 0.5f), new Vector2(0.5f, 0.5f)));
        Image hueBar = hueRect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = Hues;
            i.Colour = Colour.White;
        });
        Image hueMarker = Marker(hueRect.SceneObject, "Marker", new Vector2(10f, HueHeight + 8f));
        top -= HueHeight + Gap;

        ColourPicker picker = panel.SceneObject.AddBehaviour<ColourPicker>(p =>
        {
            p._colourGradient = square;
            p._colourPickerPos = squareMarker;
            p._hueGradient = hueBar;
            p._huePickerPos = hueMarker;
            p._colour = swatch;
            p._shaderColour = SetGrid.GridColourProperty;
        });
        squareRect.SceneObject.AddBehaviour<ColourPickerArea>(a => a.picker = picker);
        hueRect.SceneObject.AddBehaviour<ColourPickerArea>(a =>
        {
            a.picker = picker;
            a.hue = true;
        });

        float swatchStep = (Square - SwatchSize) / (Presets.Length - 1);
        for (int i = 0; i < Presets.Length; i++)
        {
            Colour preset = Presets[i];
            var corner = new Vector2(Gap + i * swatchStep, top);
            UIRect presetRect = UIRect.Create(panel.SceneObject, "Preset " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), r => r.Place(new Vector2(0f, 1f), new Vector2(SwatchSize, SwatchSize), corner, new Vector2(0f, 1f)));
            Image presetImage = presetRect.SceneObject.AddBehaviour<Image>(img => img.Colour = preset);
            presetRect.SceneObject.AddBehaviour<Button>().Clicked += () => picker.ColourSelectButton(presetImage);
        }
        top -= SwatchSize + Gap;

        SetGrid grid = background.AddBehaviour<SetGrid>(g =>
        {
            g.gridColour = DefaultColour;
            g.gridAlpha = DefaultIntensity;
            g.gridColourElement = swatch;
            g.colourPicker = picker;
        });
        picker.ColourChosen += grid.SetGridPreferences;

        Slider intensity = AddIntensitySlider(panel.SceneObject, new Vector2(0f, top - RowHeight * 0.5f), grid);
        grid.slidersToReset = [intensity];
        top -= RowHeight + Gap;

        var resetSize = new Vector2(CreationToolsBuilder.ButtonWidth, RowHeight);
        UIRect reset = UIRect.Create(panel.SceneObject, "Default", r => r.Place(new Vector2(0.5f, 1f), resetSize, new Vector2(0f, top - RowHeight * 0.5f), new Vector2(0.5f, 0.5f)));
        reset.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        AddCaption(reset.SceneObject, LocalisationKeys.GridDefault, 18f);
        reset.SceneObject.AddBehaviour<Button>().Clicked += grid.SetDefaults;

        tools.AddBehaviour<UIGridTools>(t =>
        {
            t.panel = panel.SceneObject;
            t.toggleButton = toggle;
            t.toggleImage = toggleImage;
        });
        return grid;
    }

    private static Slider AddIntensitySlider(SceneObject panel, Vector2 offset, SetGrid grid)
    {
        var size = new Vector2(Square, RowHeight);
        UIRect track = UIRect.Create(panel, "Grid Intensity", r => r.Place(new Vector2(0.5f, 1f), size, offset, new Vector2(0.5f, 0.5f)));
        Slider slider = CreationToolsBuilder.AddCaptionedSlider(track, LocalisationKeys.GridIntensity, 18f, 0f, 1f);
        track.SceneObject.AddBehaviour<UIIntensitySlider>(i =>
        {
            i.slider = slider;
            i.shaderValue = SetGrid.GridIntensityProperty;
        });
        // The intensity is stored when the slider is let go, and the file written once for the whole drag.
        track.SceneObject.AddBehaviour<SliderWritesOnRelease>(w => w.slider = slider).Released += grid.SetGridPreferences;
        return slider;
    }

    private static void Overlay(SceneObject parent, string name, Sprite sprite)
    {
        UIRect rect = UIRect.Create(parent, name, r => r.Stretch());
        rect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.Colour = Colour.White;
            i.CatchesPointer = false;
        });
    }

    /// <summary>A white mark with a dark rim, centred on its parent until the picker moves it.</summary>
    private static Image Marker(SceneObject parent, string name, Vector2 size)
    {
        UIRect rim = UIRect.Create(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), size));
        Image image = rim.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = new Colour(0.05f, 0.05f, 0.08f, 1f);
            i.CatchesPointer = false;
        });
        UIRect core = UIRect.Create(rim.SceneObject, "Core", r => r.Stretch(3f));
        core.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = Colour.White;
            i.CatchesPointer = false;
        });
        return image;
    }

    private static void AddCaption(SceneObject parent, string key, float fontSize)
    {
        UIRect caption = UIRect.Create(parent, "Caption", r => r.Stretch(4f));
        AddText(caption.SceneObject, key, fontSize, TextAlignment.Centre, bestFit: true);
    }

    /// <summary>Text in the tools' colour on <paramref name="target"/>, showing <paramref name="key"/>'s text in the chosen language.</summary>
    private static void AddText(SceneObject target, string key, float fontSize, TextAlignment alignment, bool bestFit = false)
    {
        Label label = target.AddBehaviour<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Colour = TextColour;
            l.Alignment = alignment;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
            l.BestFit = bestFit;
        });
        UILocalisedText.Attach(label, key);
    }

    /// <summary>Every hue at full saturation and value, left to right.</summary>
    private static Sprite Hues => s_hues ??= Gradient("Grid hue bar", 256, 1, (x, _) => ColourPicker.FromHsv(x / 255f, 1f, 1f).ToColour32());

    /// <summary>White fading out to the right: over the hue it gives saturation rising left to right.</summary>
    private static Sprite WhiteFade => s_whiteFade ??= Gradient("Grid saturation", 64, 1, (x, _) => new Colour32(255, 255, 255, (byte)(255 - x * 255 / 63)));

    /// <summary>Black fading out upwards (row 0 is the bottom): over the rest it gives value rising bottom to top.</summary>
    private static Sprite BlackFade => s_blackFade ??= Gradient("Grid value", 1, 64, (_, y) => new Colour32(0, 0, 0, (byte)(255 - y * 255 / 63)));

    private static Sprite Gradient(string name, int width, int height, Func<int, int, Colour32> pixel)
    {
        var texture = new Texture2D(width, height) { Name = name, Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                texture.SetPixel(x, y, pixel(x, y));
        texture.Apply();
        return new Sprite(texture, name: name);
    }
}
