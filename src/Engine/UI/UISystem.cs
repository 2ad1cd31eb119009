using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// The UI of one engine: lays out the canvases, routes the pointers (mouse and fingers) to the
/// elements under them, keeps the selection and moves it from the keyboard, and draws the elements
/// over the world. Add it after the <see cref="InputSystem"/>, so each frame it reads that frame's
/// input before any behaviour runs: a press on the UI is settled, and a press beside it has cleared
/// the selection, before the world sees the press.
/// </summary>
public sealed partial class UISystem : EngineSystem, IScreenOverlay
{
    /// <summary>The pointer id of the mouse; fingers keep their own ids.</summary>
    public const int MousePointerId = -1;

    private static readonly Vector2 DefaultScreenSize = new(1920f, 1080f);

    private readonly List<UICanvas> _canvases = new();
    private readonly List<UICanvas> _canvasOrder = new();
    private readonly List<Selectable> _selectables = new();
    private UIElementEntry[] _entries = new UIElementEntry[128];
    private int _entryCount;
    private int _nextCanvasOrder;
    private SceneObject? _selected;
    private RenderSystem? _overlayHost;
    private Texture2D? _white;
    private int _preparedFrame = -1;
    private bool _warnedInputOrder;
    private bool _spare;

    /// <summary>Pixels a pointer must move from its press before the stroke becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Tab and Shift+Tab move the selection through the controls in drawing order.</summary>
    public bool TabNavigation { get; set; } = true;

    /// <summary>Whether the arrow keys move the selection; off while the arrows steer something in the world.</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>What Tab or an arrow selects while nothing is selected; unset, Tab takes the first control and the arrows nothing.</summary>
    public SceneObject? FirstSelected { get; set; }

    /// <summary>Real seconds an arrow key is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Real seconds between repeats of a held arrow key.</summary>
    public float RepeatInterval { get; set; } = 0.1f;

    /// <summary>Drawn among the screen overlays in this order.</summary>
    public int OverlayOrder { get; set; } = 1000;

    /// <summary>Raised when Escape goes down, after the selection's cancel receivers.</summary>
    public event Action? CancelPressed;

    /// <summary>The UI's selection (the control the keyboard acts on), or null.</summary>
    public SceneObject? Selected => _selected != null && !_selected.IsDestroyed ? _selected : null;

    /// <summary>The window size the UI lays out for, in pixels.</summary>
    public Vector2 ScreenSize => ScreenSizeOf(Engine);

    /// <summary>Elements laid out at the last layout pass.</summary>
    public int ElementCount => _entryCount;

    internal Texture2D WhiteTexture => _white ??= new Texture2D(1, 1, Colour32.White) { Name = "UI white" };

    /// <summary>The UI system of an engine; fails clearly when the engine has none.</summary>
    public static UISystem Of(GameEngine engine) =>
        engine.GetSystem<UISystem>() ?? throw new InvalidOperationException("This engine has no UI system.");

    /// <summary>The window size: what the input reports, else what the renderer reports, else 1920x1080.</summary>
    public static Vector2 ScreenSizeOf(GameEngine engine)
    {
        InputSystem? input = engine.GetSystem<InputSystem>();
        if (input != null && input.State.ScreenWidth > 0 && input.State.ScreenHeight > 0)
            return new Vector2(input.State.ScreenWidth, input.State.ScreenHeight);
        RenderSystem? render = engine.GetSystem<RenderSystem>();
        if (render != null) return new Vector2(render.ScreenWidth, render.ScreenHeight);
        return DefaultScreenSize;
    }

    /// <summary>Makes <paramref name="obj"/> the selection (null clears it), telling the old and new selection.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj != null && obj.IsDestroyed) obj = null;
        if (obj == Selected) return;
        SceneObject? old = Selected;
        _selected = obj;
        if (old != null) SendSelection(old, selected: false);
        if (obj != null && _selected == obj) SendSelection(obj, selected: true);
    }

    /// <summary>Clears the selection.</summary>
    public void ClearSelection() => SetSelected(null);

    protected internal override void OnAttached()
    {
        if (Engine.GetSystem<UISystem>() != this)
        {
            // Two systems would route every pointer twice; the first one keeps the UI.
            _spare = true;
            Log.Warning("A second UI system was added to the engine; it stays idle and the first one runs the UI.");
            return;
        }
        var canvases = new List<UICanvas>();
        Engine.FindBehaviours(canvases);
        foreach (UICanvas canvas in canvases)
            if (canvas.IsActiveAndEnabled) Register(canvas);
    }

    protected internal override void OnPollInput()
    {
        if (_spare) return;
        JoinRenderer();
        if (_selected != null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy)) _selected = null;
        UpdateLayout();
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (input == null) return;
        InputState state = input.State;
        if (state.Frame != Engine.Time.FrameCount && !_warnedInputOrder)
        {
            _warnedInputOrder = true;
            Log.Warning("The UI system was added before the input system, so it reads each frame's input a frame late; add it after.");
        }
        ProcessPointers(state);
        ProcessKeyboard(state);
    }

    protected internal override void OnRender()
    {
        if (_spare) return;
        JoinRenderer();
        PrepareFrame();
    }

    protected internal override void OnSceneUnloaded()
    {
        _mouse.Free();
        _mouse.InUse = true;
        for (int i = 0; i < _fingers.Length; i++) _fingers[i].Free();
        _selected = null;
        _entryCount = 0;
        _selectables.Clear();
    }

    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        if (obj == _selected) _selected = null;
        if (obj == FirstSelected) FirstSelected = null;
    }

    protected internal override void OnShutdown()
    {
        _overlayHost?.RemoveOverlay(this);
        _overlayHost = null;
        _white?.Dispose();
        _white = null;
    }

    internal void Register(UICanvas canvas)
    {
        if (canvas.Registered || _spare) return;
        canvas.Registered = true;
        canvas.RegistrationOrder = _nextCanvasOrder++;
        _canvases.Add(canvas);
    }

    internal void Unregister(UICanvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
    }

    private void JoinRenderer()
    {
        if (_overlayHost != null) return;
        RenderSystem? render = Engine.GetSystem<RenderSystem>();
        if (render == null) return;
        render.AddOverlay(this);
        _overlayHost = render;
    }

    private static void SendSelection(SceneObject target, bool selected)
    {
        IReadOnlyList<SceneBehaviour> behaviours = target.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ISelectionReceiver receiver || !behaviours[i].IsActiveAndEnabled) continue;
            try
            {
                if (selected) receiver.OnSelected();
                else receiver.OnDeselected();
            }
            catch (Exception e)
            {
                Log.Error($"{behaviours[i].GetType().Name} on \"{target.Name}\" failed when {(selected ? "selected" : "deselected")}: {e}");
            }
        }
    }
}
