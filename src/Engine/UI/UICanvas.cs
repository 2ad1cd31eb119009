using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.UI;

/// <summary>
/// The root of a tree of UI elements covering the whole window. Its children are laid out in canvas
/// units, which it scales to window pixels; canvases with a higher <see cref="SortOrder"/> draw on top
/// and are reached by the pointer first. The canvas's own object draws nothing; a canvas placed inside
/// another lays its children out over the window again but draws in its parent's order.
/// </summary>
public sealed class UICanvas : SceneBehaviour
{
    private float _scaleFactor = 1f;
    private float _match;
    private Vector2 _referenceResolution = new(1920f, 1080f);

    [NotCloned] internal int RegistrationOrder;
    [NotCloned] internal bool Registered;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the layout is authored for (scale-with-screen mode).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas reference resolution needs a positive width and height.");
            _referenceResolution = value;
        }
    }

    /// <summary>0 follows the window's width, 1 its height, between blends the two (scale-with-screen mode).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Pixels per canvas unit in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive.");
            _scaleFactor = value;
        }
    }

    /// <summary>Drawing order among canvases; higher draws later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        float w = Math.Max(screenWidth, 1f), h = Math.Max(screenHeight, 1f);
        // Blending in log space keeps a window twice as wide and half as tall at scale 1 for match 0.5.
        float logWidth = MathF.Log2(w / _referenceResolution.X);
        float logHeight = MathF.Log2(h / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float Scale
    {
        get
        {
            Vector2 screen = UISystem.ScreenSizeOf(Engine);
            return ScaleFor(screen.X, screen.Y);
        }
    }

    /// <summary>The canvas's size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 screen = UISystem.ScreenSizeOf(Engine);
            return screen / ScaleFor(screen.X, screen.Y);
        }
    }

    protected override void OnEnabled() => Engine.GetSystem<UISystem>()?.Register(this);

    protected override void OnDisabled() => Engine.GetSystem<UISystem>()?.Unregister(this);
}
