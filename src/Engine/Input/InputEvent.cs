using System.Numerics;

namespace Shatterfield.Engine.Input;

/// <summary>
/// One scripted input event, applied at the poll of <see cref="Frame"/>. <see cref="Position"/> is in
/// window pixels from the top-left, as scripts write it; the backend converts it. A gamepad event
/// carries its axis or button and <see cref="Value"/>: the axis value, or 1 for a press and 0 for a release.
/// </summary>
public readonly record struct InputEvent(
    int Frame,
    InputEventType Type,
    Key Key = Key.None,
    PointerButton Button = PointerButton.Left,
    Vector2 Position = default,
    int TouchId = 0,
    float WheelNotches = 0f,
    string? Path = null,
    GamepadAxis Axis = GamepadAxis.LeftX,
    GamepadButton PadButton = GamepadButton.South,
    float Value = 0f)
{
    public static InputEvent KeyDown(int frame, Key key) => new(frame, InputEventType.KeyDown, Key: key);

    public static InputEvent KeyUp(int frame, Key key) => new(frame, InputEventType.KeyUp, Key: key);

    public static InputEvent PointerDown(int frame, float x, float y, PointerButton button = PointerButton.Left) =>
        new(frame, InputEventType.PointerDown, Button: button, Position: new Vector2(x, y));

    public static InputEvent PointerMove(int frame, float x, float y) =>
        new(frame, InputEventType.PointerMove, Position: new Vector2(x, y));

    public static InputEvent PointerUp(int frame, float x, float y, PointerButton button = PointerButton.Left) =>
        new(frame, InputEventType.PointerUp, Button: button, Position: new Vector2(x, y));

    public static InputEvent TouchDown(int frame, int id, float x, float y) =>
        new(frame, InputEventType.TouchDown, Position: new Vector2(x, y), TouchId: id);

    public static InputEvent TouchMove(int frame, int id, float x, float y) =>
        new(frame, InputEventType.TouchMove, Position: new Vector2(x, y), TouchId: id);

    public static InputEvent TouchUp(int frame, int id, float x, float y) =>
        new(frame, InputEventType.TouchUp, Position: new Vector2(x, y), TouchId: id);

    /// <summary>Turns the wheel by a number of notches (negative towards the player, fractions allowed).</summary>
    public static InputEvent Wheel(int frame, float notches) => new(frame, InputEventType.Wheel, WheelNotches: notches);

    /// <summary>A file dropped onto the window (a virtual display cannot drop one, so scripts stand in).</summary>
    public static InputEvent FileDrop(int frame, string path) => new(frame, InputEventType.FileDrop, Path: path);
    /// <summary>Moves one axis of the gamepad's left stick to <paramref name="value"/> (-1..1, +1 right and up).</summary>
    public static InputEvent PadAxis(int frame, GamepadAxis axis, float value) =>
        new(frame, InputEventType.GamepadAxis, Axis: axis, Value: value);

    public static InputEvent PadButtonChange(int frame, GamepadButton button, bool down) =>
        new(frame, InputEventType.GamepadButton, PadButton: button, Value: down ? 1f : 0f);
}
