using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>One element as laid out this frame: where it is, how to reach it from the window, and what its groups make of it.</summary>
internal struct UIElementEntry
{
    public UIRect Rect;
    public RectF LocalRect;
    public Matrix3x2 ToScreen;
    public Matrix3x2 FromScreen;
    public bool Invertible;
    public float Alpha;
    public bool BlocksPointer;
    public float CanvasScale;

    public readonly bool Contains(Vector2 screenPoint) =>
        Invertible && LocalRect.Contains(Vector2.Transform(screenPoint, FromScreen));

    /// <summary>Whether the map to the window only scales and moves, so the element stays an upright rectangle.</summary>
    public readonly bool IsUpright => ToScreen.M12 == 0f && ToScreen.M21 == 0f;
}
