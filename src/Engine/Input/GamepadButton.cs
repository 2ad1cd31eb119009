namespace Shatterfield.Engine.Input;

/// <summary>The gamepad buttons the game reads; the script names are "south" and "right_shoulder".</summary>
public enum GamepadButton
{
    /// <summary>The lowest of the four face buttons.</summary>
    South,
    RightShoulder,
}
