using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

/// <summary>
/// The one place where gestures ask whether the pointer is over the user interface, so nothing
/// reaches the world through it. Without a <see cref="Query"/> there is no UI to be over.
/// </summary>
public static class PointerOverUI
{
    /// <summary>The physics layer UI elements sit on.</summary>
    public const int UILayer = 5;

    /// <summary>The pointer id of the mouse in <see cref="IUIPointerQuery.IsPointerOverUI"/>.</summary>
    public const int MousePointerId = -1;

    private static readonly List<SceneObject> _hits = new();

    /// <summary>The UI event system's answers; set when the UI is wired in, null while there is none.</summary>
    public static IUIPointerQuery? Query { get; set; }

    /// <summary>
    /// The mouse is over a UI element, or the first finger is, or the selected UI element sits on
    /// the UI layer (a button that stays selected after a press keeps the world blocked).
    /// </summary>
    public static bool IsPointerOverGameObject(InputState? state)
    {
        IUIPointerQuery? query = LiveQuery;
        if (query == null) return false;
        if (query.IsPointerOverUI(MousePointerId)) return true;
        if (state != null && state.TouchCount > 0 && query.IsPointerOverUI(state.GetTouch(0).FingerId)) return true;
        SceneObject? selected = query.SelectedElement;
        return SceneObject.Exists(selected) && selected!.Layer == UILayer;
    }

    /// <summary>Whether any UI element under the screen point sits on the UI layer.</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPoint)
    {
        IUIPointerQuery? query = LiveQuery;
        if (query == null) return false;
        _hits.Clear();
        query.CastScreenPoint(screenPoint, _hits);
        bool overUI = false;
        for (int i = 0; i < _hits.Count && !overUI; i++)
            overUI = SceneObject.Exists(_hits[i]) && _hits[i].Layer == UILayer;
        _hits.Clear();
        return overUI;
    }

    // A UI that has gone with its scene answers nothing.
    private static IUIPointerQuery? LiveQuery => Query is SceneBehaviour b && !SceneBehaviour.Exists(b) ? null : Query;
}
