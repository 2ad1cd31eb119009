using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

/// <summary>
/// The colour picker of the creation tools: a hue bar, a saturation/value square tinted with the chosen hue, and
/// preset swatches. Each pick sets the global shader colour named <see cref="_shaderColour"/> (the grid's) at once,
/// so the background follows the pointer; the settings file waits until the pointer is let go, when
/// <see cref="ColourChosen"/> is raised (the grid stores its preferences on it) and the file is written once.
/// </summary>
public sealed class ColourPicker : SceneBehaviour
{
    /// <summary>Edge length of the square and width of the hue bar, in UI units.</summary>
    public const float PickerSize = 480f;

    /// <summary>The saturation/value square, tinted with the current hue.</summary>
    public Image? _colourGradient;

    /// <summary>The marker in the square.</summary>
    public Image? _colourPickerPos;

    /// <summary>The hue bar.</summary>
    public Image? _hueGradient;

    /// <summary>The marker on the hue bar.</summary>
    public Image? _huePickerPos;

    /// <summary>The swatch whose colour is being edited.</summary>
    public Image? _colour;

    public bool _selectColour;

    /// <summary>Name of the global shader colour being edited.</summary>
    public string _shaderColour = SetGrid.GridColourProperty;

    /// <summary>Hue (x), saturation (y) and value (z), each 0 to 1.</summary>
    public Vector3 HSV = new(0f, 0f, 1f);

    /// <summary>Raised when a pick is finished (the pointer let go, or a swatch pressed), before the settings are written.</summary>
    public event Action? ColourChosen;

    private bool _holding;

    protected override void OnFirstFrame()
    {
        // The picker opens on the colour in use, its marks where that colour lies.
        if (ShaderGlobals.Has(_shaderColour)) SetHSV(ShaderGlobals.GetColour(_shaderColour));
        else if (_colour != null) SetHSV(_colour.Colour);
    }

    protected override void OnDisabled() => EndPick();

    public void SetSelect(bool state) => _selectColour = state;

    public void SetColourString(string name) => _shaderColour = name;

    /// <summary>The swatch edited from now on; the marks move to its colour.</summary>
    public void SetColourImage(Image image)
    {
        _colour = image;
        SetHSV(image.Colour);
    }

    /// <summary>The pointer on the square at a window pixel: saturation across it, value up it, held at its edges.</summary>
    public void ColourSelect(Vector2 screenPoint)
    {
        if (_colourGradient == null || !_colourGradient.Rect.ScreenToLocal(screenPoint, out Vector2 local)) return;
        RectF square = _colourGradient.Rect.LocalRect;
        HSV.Y = Math.Clamp((local.X - square.Centre.X) / Width(square.Width), -0.5f, 0.5f) + 0.5f;
        HSV.Z = Math.Clamp((local.Y - square.Centre.Y) / Width(square.Height), -0.5f, 0.5f) + 0.5f;
        PlaceSquareMarker();
        ApplyColour();
    }

    /// <summary>The pointer on the hue bar at a window pixel: the hue along it, held at its ends.</summary>
    public void SetHue(Vector2 screenPoint)
    {
        if (_hueGradient == null || !_hueGradient.Rect.ScreenToLocal(screenPoint, out Vector2 local)) return;
        RectF bar = _hueGradient.Rect.LocalRect;
        if (_huePickerPos != null) _huePickerPos.SceneObject.SetActive(true);
        HSV.X = Math.Clamp((local.X - bar.Centre.X) / Width(bar.Width) + 0.5f, 0f, 1f);
        TintSquare();
        PlaceHueMarker();
        ApplyColour();
    }

    /// <summary>A preset swatch pressed: its colour at once, stored and written, and the marks where it lies.</summary>
    public void ColourSelectButton(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Colour c = image.Colour.WithAlpha(1f);
        // A press and a release in one: chosen, and written, at once.
        BeginPick();
        ShaderGlobals.SetColour(_shaderColour, c);
        if (_colour != null) _colour.Colour = c;
        SetHSV(c);
        EndPick();
    }

    /// <summary>The marks and the square's tint for a colour.</summary>
    public void SetHSV(Colour colour)
    {
        HSV = ToHsv(colour);
        TintSquare();
        PlaceSquareMarker();
        PlaceHueMarker();
    }

    /// <summary>A pointer went down on the square or the bar: the settings file waits until it is let go.</summary>
    public void BeginPick()
    {
        if (_holding) return;
        _holding = true;
        Engine.GetSystem<StorageSystem>()?.HoldWrites(this);
    }

    /// <summary>The pointer let go: the colour is chosen, and what it changed is written once.</summary>
    public void EndPick()
    {
        if (!_holding) return;
        _holding = false;
        Chosen();
        Engine.GetSystem<StorageSystem>()?.ReleaseWrites(this);
    }

    private void Chosen()
    {
        try
        {
            ColourChosen?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A handler of the colour picker \"{Name}\" failed: {e}");
        }
    }

    private void ApplyColour()
    {
        Colour c = FromHsv(HSV.X, HSV.Y, HSV.Z);
        if (_colour != null) _colour.Colour = c;
        ShaderGlobals.SetColour(_shaderColour, c);
    }

    private void TintSquare()
    {
        if (_colourGradient != null) _colourGradient.Colour = FromHsv(HSV.X, 1f, 1f);
    }

    private void PlaceSquareMarker()
    {
        if (_colourPickerPos == null || _colourGradient == null) return;
        Vector2 size = _colourGradient.Rect.LocalRect.Size;
        _colourPickerPos.Rect.AnchoredPosition = new Vector2((HSV.Y - 0.5f) * size.X, (HSV.Z - 0.5f) * size.Y);
    }

    private void PlaceHueMarker()
    {
        if (_huePickerPos == null || _hueGradient == null) return;
        float width = _hueGradient.Rect.LocalRect.Width;
        _huePickerPos.Rect.AnchoredPosition = new Vector2((HSV.X - 0.5f) * width, _huePickerPos.Rect.AnchoredPosition.Y);
    }

    private static float Width(float laidOut) => laidOut > 0f ? laidOut : PickerSize;

    /// <summary>The colour of a hue, saturation and value (each 0 to 1), opaque.</summary>
    public static Colour FromHsv(float hue, float saturation, float value)
    {
        float h = (hue - MathF.Floor(hue)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1f - saturation);
        float q = value * (1f - saturation * f);
        float t = value * (1f - saturation * (1f - f));
        return sector switch
        {
            0 => new Colour(value, t, p),
            1 => new Colour(q, value, p),
            2 => new Colour(p, value, t),
            3 => new Colour(p, q, value),
            4 => new Colour(t, p, value),
            _ => new Colour(value, p, q),
        };
    }

    /// <summary>Hue, saturation and value (each 0 to 1) of a colour; a grey has hue 0.</summary>
    public static Vector3 ToHsv(Colour colour)
    {
        float r = Math.Clamp(colour.R, 0f, 1f), g = Math.Clamp(colour.G, 0f, 1f), b = Math.Clamp(colour.B, 0f, 1f);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float hue = 0f;
        if (delta > 0f)
        {
            if (max == r) hue = (g - b) / delta;
            else if (max == g) hue = 2f + (b - r) / delta;
            else hue = 4f + (r - g) / delta;
            hue /= 6f;
            if (hue < 0f) hue += 1f;
        }
        return new Vector3(hue, max > 0f ? delta / max : 0f, max);
    }
}
