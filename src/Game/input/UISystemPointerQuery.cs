/*
 * Adapts one UI system to the pointer queries: selection and pointer tests pass straight through,
 * while a screen cast collects hits in a reused buffer and hands on their scene objects.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

/// <summary>The UI event system's answers about the pointer, as the input layer asks them.</summary>
public sealed class UISystemPointerQuery : IUIPointerQuery
{
    private readonly List<UIHit> _hits = new();

    public UISystemPointerQuery(UISystem system) => System = system ?? throw new ArgumentNullException(nameof(system));

    public UISystem System { get; }

    public SceneObject? SelectedElement => System.Selected;

    public bool IsPointerOverUI(int pointerId) => System.IsPointerOverUI(pointerId);

    public void CastScreenPoint(Vector2 screenPoint, List<SceneObject> hits)
    {
        _hits.Clear();
        System.CastAll(screenPoint, _hits);
        // Appends without emptying the caller's list, so earlier entries stay unless the caller
        // clears them.
        for (int i = 0; i < _hits.Count; i++) hits.Add(_hits[i].SceneObject);
        // Drops the hits so the buffer holds no references between casts.
        _hits.Clear();
    }
}
