namespace Shatterfield.Engine.Input;

/// <summary>What a finger did this frame; Ended and Canceled touches are listed for that one frame only.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
