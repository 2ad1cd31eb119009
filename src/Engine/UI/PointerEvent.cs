using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

/// <summary>
/// What a pointer notification is about: which pointer (the mouse or a finger), where it is and
/// where it went down. One instance is reused for every notification, so keep no reference to it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer id of the mouse; fingers use their own ids.</summary>
    public int PointerId { get; internal set; }

    public bool IsTouch => PointerId != UISystem.MousePointerId;

    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The mouse button; fingers count as the left button.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>The element under the pointer, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element whose press this stroke is, or null.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>Whether the stroke has become a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Set during a press notification to false to start the drag at the first movement instead of
    /// after the usual threshold (a slider handle follows the pointer at once).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}
