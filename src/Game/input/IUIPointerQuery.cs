using System.Numerics;
using Shatterfield.Engine.Core;

/// <summary>What the input layer asks the UI event system about the pointer; the UI system answers it.</summary>
public interface IUIPointerQuery
{
    /// <summary>Whether a pointer is over a UI element: <see cref="PointerOverUI.MousePointerId"/> for the mouse, else a finger id listed this frame.</summary>
    bool IsPointerOverUI(int pointerId);

    /// <summary>The UI element that is currently selected, or null.</summary>
    SceneObject? SelectedElement { get; }

    /// <summary>Adds every UI element under a screen point (pixels, bottom-left origin) to <paramref name="hits"/>.</summary>
    void CastScreenPoint(Vector2 screenPoint, List<SceneObject> hits);
}
