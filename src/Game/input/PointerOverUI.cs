using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

/// <summary>
/// The one place where gestures ask whether the pointer is over the user interface, so nothing
/// reaches the world through it. It asks the engine's UI system unless <see cref="Query"/> stands in
/// for it; with neither there is no UI to be over.
/// </summary>
public static class PointerOverUI
{
    /// <summary>The physics layer UI elements sit on.</summary>
    public const int UILayer = UIRect.UILayer;

    /// <summary>The pointer id of the mouse in <see cref="IUIPointerQuery.IsPointerOverUI"/>.</summary>
    public const int MousePointerId = UISystem.MousePointerId;

    [NotGameState("scratch for one query, emptied before each")]
    private static readonly List<SceneObject> _hits = new();
    private static UISystemPointerQuery? _system;

    /// <summary>Answers in place of the engine's UI system (another UI, or a test's); null asks the UI system.</summary>
    public static IUIPointerQuery? Query { get; set; }

    // The wrapped UI system belongs to one engine; the run that made it is the one that may keep it.
    static PointerOverUI()
    {
        StaticState.Register(StaticScope.Scene, typeof(PointerOverUI), static () => Query = null, nameof(Query));
        StaticState.Register(StaticScope.Run, typeof(PointerOverUI), static () => _system = null, nameof(_system));
    }

    /// <summary>
    /// The mouse is over a UI element (while it drives the pointer), or the first finger is, or the
    /// selected UI element sits on the UI layer (a button that stays selected after a press keeps the
    /// world blocked).
    /// </summary>
    public static bool IsPointerOverGameObject(GameEngine? engine)
    {
        IUIPointerQuery? query = QueryFor(engine);
        if (query == null) return false;
        InputState? state = engine?.GetSystem<InputSystem>()?.State;
        // The mouse stays where it was left while fingers play, so it only counts while it drives the pointer.
        bool mouseDrives = state == null || state.TouchCount == 0 || state.GetPointerButton(PointerButton.Left) || state.GetPointerButtonUp(PointerButton.Left);
        if (mouseDrives && query.IsPointerOverUI(MousePointerId)) return true;
        if (state != null && state.TouchCount > 0 && query.IsPointerOverUI(state.GetTouch(0).FingerId)) return true;
        SceneObject? selected = query.SelectedElement;
        return SceneObject.Exists(selected) && selected!.Layer == UILayer;
    }

    /// <summary>Whether any UI element under the screen point (pixels, bottom-left origin) sits on the UI layer.</summary>
    public static bool IsPointerOverUIObject(GameEngine? engine, Vector2 screenPoint)
    {
        IUIPointerQuery? query = QueryFor(engine);
        if (query == null) return false;
        _hits.Clear();
        query.CastScreenPoint(screenPoint, _hits);
        bool overUI = false;
        for (int i = 0; i < _hits.Count && !overUI; i++)
            overUI = SceneObject.Exists(_hits[i]) && _hits[i].Layer == UILayer;
        _hits.Clear();
        return overUI;
    }

    private static IUIPointerQuery? QueryFor(GameEngine? engine)
    {
        // A stand-in that has gone with its scene answers nothing.
        if (Query != null) return Query is SceneBehaviour b && !SceneBehaviour.Exists(b) ? null : Query;
        UISystem? system = engine?.GetSystem<UISystem>();
        if (system == null) return null;
        if (_system?.System != system) _system = new UISystemPointerQuery(system);
        return _system;
    }
}
