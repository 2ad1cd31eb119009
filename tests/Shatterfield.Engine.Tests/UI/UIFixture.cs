using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

/// <summary>
/// An engine with scripted input and the UI system, and one canvas at one pixel per unit. Positions
/// given to the helpers are window pixels from the bottom-left, as the UI sees them.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    public GameEngine Engine { get; } = new();
    public ScriptedInputBackend Script { get; }
    public InputSystem Input { get; }
    public UISystem UI { get; }
    public SceneObject CanvasObject { get; }
    public UICanvas Canvas { get; }
    public List<string> Heard { get; } = new();

    public UIFixture(int width = Width, int height = Height)
    {
        Log.WriteToStandardError = false;
        Script = new ScriptedInputBackend(width, height);
        Input = Engine.AddSystem(new InputSystem(Script));
        UI = Engine.AddSystem(new UISystem());
        CanvasObject = new SceneObject(Engine, "Canvas");
        Canvas = CanvasObject.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
    }

    public int ScreenHeight => Script.ScreenHeight;

    /// <summary>The frame the next queued input lands in.</summary>
    public int NextFrame => Engine.Time.FrameCount + 1;

    public void Frames(int count = 1, double step = 0.02)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(step);
    }

    /// <summary>An image of the given rectangle (bottom-left corner and size, canvas units) under the parent or the canvas.</summary>
    public UIRect Box(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        UIRect rect = UIRect.Create(parent ?? CanvasObject, name, r => r.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y)));
        rect.SceneObject.AddBehaviour<Image>();
        return rect;
    }

    public T Control<T>(string name, float x, float y, float width, float height, SceneObject? parent = null, Action<T>? configure = null)
        where T : Selectable, new()
    {
        UIRect rect = Box(name, x, y, width, height, parent);
        return rect.SceneObject.AddBehaviour(configure);
    }

    /// <summary>A listener on the object that writes every UI notification it gets into <see cref="Heard"/>.</summary>
    public UIProbe Listen(SceneObject obj) => obj.AddBehaviour<UIProbe>(p => p.Heard = Heard);

    public void MouseTo(Vector2 at)
    {
        Script.PointerMove(NextFrame, at.X, ScreenHeight - at.Y);
        Frames();
    }

    public void Press(Vector2 at)
    {
        Script.PointerDown(NextFrame, at.X, ScreenHeight - at.Y);
        Frames();
    }

    public void Release(Vector2 at)
    {
        Script.PointerUp(NextFrame, at.X, ScreenHeight - at.Y);
        Frames();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Presses, moves in <paramref name="steps"/> frames and releases at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Script.Drag(NextFrame, from.X, ScreenHeight - from.Y, to.X, ScreenHeight - to.Y, steps);
        Frames(steps + 2);
    }

    public void TouchDown(int finger, Vector2 at)
    {
        Script.TouchDown(NextFrame, finger, at.X, ScreenHeight - at.Y);
        Frames();
    }

    public void TouchUp(int finger, Vector2 at)
    {
        Script.TouchUp(NextFrame, finger, at.X, ScreenHeight - at.Y);
        Frames();
    }

    /// <summary>A key goes down for one frame and up the next, Shift held around it when asked.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        int frame = NextFrame;
        if (shift) Script.KeyDown(frame, Key.Shift);
        Script.PressKey(frame, key);
        if (shift) Script.KeyUp(frame + 1, Key.Shift);
        Frames(2);
    }

    public void Dispose() => Engine.Dispose();
}
