namespace Shatterfield.Engine.Input;

/// <summary>A mouse button; Left is the one that drives the primary pointer.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
