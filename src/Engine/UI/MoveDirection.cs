namespace Shatterfield.Engine.UI;

/// <summary>An arrow-key move between controls.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
