/*
 * Keeps one pointer's state: MoveTo records its position and movement, EndStroke clears the press,
 * and Free also clears what it points at, leaving the instance unplaced.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

/// <summary>One pointer as the UI follows it: the mouse, or a finger from touch-down to lift.</summary>
internal sealed class PointerTrack
{
    public int Id;
    public bool InUse;
    public bool Seen;
    public bool Placed;
    public Vector2 Position;
    public Vector2 Delta;
    public SceneObject? Hit;
    public SceneObject? Hover;

    public bool Pressed;
    public PointerButton Button;
    public Vector2 PressPosition;
    public SceneObject? PressTarget;
    public SceneObject? ClickTarget;
    public SceneObject? DragTarget;
    public SceneObject? PressedObject;
    public bool ClickEligible;
    public bool Dragging;
    public bool UseDragThreshold;

    public void MoveTo(Vector2 position)
    {
        // Worked out before Position is overwritten; from (10, 5) to (13, 5) gives (3, 0), while a
        // first placement gives zero.
        Delta = Placed ? position - Position : Vector2.Zero;
        Position = position;
        Placed = true;
    }

    /// <summary>
    /// Button, PressPosition and UseDragThreshold keep their last values here.
    /// </summary>
    public void EndStroke()
    {
        Pressed = false;
        PressTarget = null;
        ClickTarget = null;
        DragTarget = null;
        PressedObject = null;
        ClickEligible = false;
        Dragging = false;
    }

    public void Free()
    {
        EndStroke();
        InUse = false;
        // Position stays stale, so this stops the next MoveTo measuring a jump from it.
        Placed = false;
        Hit = null;
        Hover = null;
        Delta = Vector2.Zero;
    }
}
