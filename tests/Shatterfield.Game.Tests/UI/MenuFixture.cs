using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.UI;

/// <summary>
/// A headless menu: scripted input, the UI system, one canvas at one pixel per unit and a palette of
/// colours that are easy to tell apart. Positions given to the helpers are window pixels from the
/// bottom-left, as the UI sees them.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    public static readonly Colour HoverAndSelected = new(1f, 0.5f, 0f, 1f);
    public static readonly Colour Hover = new(0f, 0f, 1f, 1f);
    public static readonly Colour Selected = new(1f, 0f, 0f, 1f);
    public static readonly Colour SelectedIcon = new(0f, 1f, 0f, 1f);
    public static readonly Colour Default = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Colour DefaultIcon = new(0.8f, 0.8f, 0.8f, 1f);

    public GameEngine Engine { get; } = new();
    public ScriptedInputBackend Script { get; }
    public InputSystem Input { get; }
    public UISystem UI { get; }
    public SceneObject CanvasObject { get; }
    public ColourController Palette { get; }
    private readonly LogRecorder _log = new();

    public MenuFixture(bool withPalette = true)
    {
        Script = new ScriptedInputBackend(Width, Height);
        Input = Engine.AddSystem(new InputSystem(Script));
        UI = Engine.AddSystem(new UISystem());
        CanvasObject = new SceneObject(Engine, "Canvas");
        CanvasObject.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        Palette = new SceneObject(Engine, "Palette").AddBehaviour<ColourController>(c =>
        {
            c.hoverAndSelectedBtnColour = HoverAndSelected;
            c.hoverBtnColour = Hover;
            c.selectedColour = Selected;
            c.selectedIconColour = SelectedIcon;
            c.defaultColour = Default;
            c.defaultIconColour = DefaultIcon;
        });
        if (!withPalette) SceneObject.Destroy(Palette.SceneObject);
        Frames();
    }

    /// <summary>Every line logged since the fixture was made, as "level: message".</summary>
    public IReadOnlyList<string> Logged => _log.Lines.Select(l => $"{l.Level}: {l.Message}").ToList();

    /// <summary>The frame the next queued input lands in.</summary>
    public int NextFrame => Engine.Time.FrameCount + 1;

    public void Frames(int count = 1, double step = 0.02)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(step);
    }

    /// <summary>Runs frames of <paramref name="step"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public void RealSeconds(double seconds, double step = 0.02)
    {
        int frames = (int)Math.Round(seconds / step);
        Frames(frames, step);
    }

    /// <summary>An element with an image, its bottom-left corner and size in canvas units, under the parent or the canvas.</summary>
    public UIRect Box(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        UIRect rect = UIRect.Create(parent ?? CanvasObject, name, r => r.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y)));
        rect.SceneObject.AddBehaviour<Image>();
        return rect;
    }

    /// <summary>An element with an image and an engine control of type T.</summary>
    public T Control<T>(string name, float x, float y, float width, float height, SceneObject? parent = null)
        where T : Selectable, new() =>
        Box(name, x, y, width, height, parent).SceneObject.AddBehaviour<T>();

    public void Click(Vector2 at)
    {
        Script.PointerDown(NextFrame, at.X, Height - at.Y);
        Frames();
        Script.PointerUp(NextFrame, at.X, Height - at.Y);
        Frames();
    }

    public void Touch(int finger, Vector2 at)
    {
        Script.TouchDown(NextFrame, finger, at.X, Height - at.Y);
        Frames();
        Script.TouchUp(NextFrame, finger, at.X, Height - at.Y);
        Frames();
    }

    public void MouseTo(Vector2 at)
    {
        Script.PointerMove(NextFrame, at.X, Height - at.Y);
        Frames();
    }

    /// <summary>A key goes down for one frame and up the next.</summary>
    public void PressKey(Key key)
    {
        Script.PressKey(NextFrame, key);
        Frames(2);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }
}
