namespace Shatterfield.Engine.Input;

/// <summary>What an input script event does; the script names are the snake_case forms ("key_down", ...).</summary>
public enum InputEventType
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    TouchDown,
    TouchMove,
    TouchUp,
    Wheel,
    FileDrop,
    GamepadAxis,
    GamepadButton,
}
