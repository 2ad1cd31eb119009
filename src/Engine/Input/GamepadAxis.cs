namespace Shatterfield.Engine.Input;

/// <summary>The gamepad axes the game reads; the script names are "left_x" and "left_y".</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
}
