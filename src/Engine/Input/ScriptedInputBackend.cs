using System.Numerics;

namespace Shatterfield.Engine.Input;

/// <summary>
/// Plays input events frame by frame: from a script file (demo mode, window tests) or pushed by
/// tests through <see cref="Enqueue(InputEvent)"/> and the gesture helpers. The events of frame N
/// apply, in order, at the poll of frame N; the mouse stays where the last event left it (at first
/// the top-left corner). Coordinates are window pixels from the top-left.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly List<InputEvent> _events = new();
    private int _next;
    private Vector2 _pointer;
    private Vector2 _padStick;

    public ScriptedInputBackend(int screenWidth, int screenHeight, InputScript? script = null)
    {
        SetScreenSize(screenWidth, screenHeight);
        if (script != null) Enqueue(script);
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Every queued event has been applied.</summary>
    public bool Finished => _next == _events.Count;

    /// <summary>Frame of the last queued event, or -1 when none was queued.</summary>
    public int LastFrame => _events.Count == 0 ? -1 : _events[^1].Frame;

    /// <summary>Follows a window resize; later polls report the new size and flip y with it.</summary>
    public void SetScreenSize(int screenWidth, int screenHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenHeight);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.BeginFrame(ScreenWidth, ScreenHeight);
        while (_next < _events.Count && _events[_next].Frame <= state.Frame)
        {
            Apply(_events[_next], state);
            _next++;
        }
        state.MovePointer(state.FromWindowPixels(_pointer.X, _pointer.Y));
        // The stick stays where the last event left it, as a real one held still does.
        state.SetGamepadAxis(GamepadAxis.LeftX, _padStick.X);
        state.SetGamepadAxis(GamepadAxis.LeftY, _padStick.Y);
    }

    /// <summary>
    /// Queues an event after those already queued for its frame. An event for a frame that has already
    /// been polled applies at the next poll.
    /// </summary>
    public ScriptedInputBackend Enqueue(InputEvent input)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(input.Frame, nameof(input));
        int at = _events.Count;
        while (at > _next && _events[at - 1].Frame > input.Frame) at--;
        _events.Insert(at, input);
        return this;
    }

    public ScriptedInputBackend Enqueue(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        foreach (InputEvent input in script.Events) Enqueue(input);
        return this;
    }

    public ScriptedInputBackend KeyDown(int frame, Key key) => Enqueue(InputEvent.KeyDown(frame, key));

    public ScriptedInputBackend KeyUp(int frame, Key key) => Enqueue(InputEvent.KeyUp(frame, key));

    /// <summary>Holds a key from <paramref name="frame"/> for <paramref name="frames"/> frames (0: down and up in one frame).</summary>
    public ScriptedInputBackend PressKey(int frame, Key key, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return KeyDown(frame, key).KeyUp(frame + frames, key);
    }

    public ScriptedInputBackend PointerDown(int frame, float x, float y, PointerButton button = PointerButton.Left) =>
        Enqueue(InputEvent.PointerDown(frame, x, y, button));

    public ScriptedInputBackend PointerMove(int frame, float x, float y) => Enqueue(InputEvent.PointerMove(frame, x, y));

    public ScriptedInputBackend PointerUp(int frame, float x, float y, PointerButton button = PointerButton.Left) =>
        Enqueue(InputEvent.PointerUp(frame, x, y, button));

    /// <summary>Clicks at one spot: down at <paramref name="frame"/>, up <paramref name="holdFrames"/> frames later (0: both in one frame).</summary>
    public ScriptedInputBackend Tap(int frame, float x, float y, int holdFrames = 1, PointerButton button = PointerButton.Left)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(holdFrames);
        return PointerDown(frame, x, y, button).PointerUp(frame + holdFrames, x, y, button);
    }

    /// <summary>
    /// Presses at the start, moves in a straight line in <paramref name="frames"/> equal steps (one per
    /// frame) and releases at the end one frame after the last step, so the game sees the pointer held
    /// at the end point before the release.
    /// </summary>
    public ScriptedInputBackend Drag(int frame, float fromX, float fromY, float toX, float toY, int frames, PointerButton button = PointerButton.Left)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        PointerDown(frame, fromX, fromY, button);
        for (int step = 1; step <= frames; step++)
        {
            Vector2 at = Step(fromX, fromY, toX, toY, step, frames);
            PointerMove(frame + step, at.X, at.Y);
        }
        return PointerUp(frame + frames + 1, toX, toY, button);
    }

    public ScriptedInputBackend TouchDown(int frame, int id, float x, float y) => Enqueue(InputEvent.TouchDown(frame, id, x, y));

    public ScriptedInputBackend TouchMove(int frame, int id, float x, float y) => Enqueue(InputEvent.TouchMove(frame, id, x, y));

    public ScriptedInputBackend TouchUp(int frame, int id, float x, float y) => Enqueue(InputEvent.TouchUp(frame, id, x, y));

    /// <summary>A finger taps one spot: down at <paramref name="frame"/>, lifted <paramref name="holdFrames"/> frames later.</summary>
    public ScriptedInputBackend TouchTap(int frame, int id, float x, float y, int holdFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(holdFrames);
        return TouchDown(frame, id, x, y).TouchUp(frame + holdFrames, id, x, y);
    }

    /// <summary>A finger drags like <see cref="Drag"/>: down, <paramref name="frames"/> steps, lifted one frame after the last step.</summary>
    public ScriptedInputBackend TouchDrag(int frame, int id, float fromX, float fromY, float toX, float toY, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        TouchDown(frame, id, fromX, fromY);
        for (int step = 1; step <= frames; step++)
        {
            Vector2 at = Step(fromX, fromY, toX, toY, step, frames);
            TouchMove(frame + step, id, at.X, at.Y);
        }
        return TouchUp(frame + frames + 1, id, toX, toY);
    }

    /// <summary>
    /// Two fingers side by side around a centre: both touch down <paramref name="startGap"/> pixels
    /// apart, spread or close to <paramref name="endGap"/> in <paramref name="frames"/> equal steps, and
    /// lift one frame after the last step. A growing gap zooms in.
    /// </summary>
    public ScriptedInputBackend Pinch(int frame, float centerX, float centerY, float startGap, float endGap, int frames,
        int firstId = 0, int secondId = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        if (firstId == secondId) throw new ArgumentException("a pinch needs two different finger ids", nameof(secondId));
        TouchDown(frame, firstId, centerX - startGap / 2f, centerY);
        TouchDown(frame, secondId, centerX + startGap / 2f, centerY);
        float gap = startGap;
        for (int step = 1; step <= frames; step++)
        {
            gap = startGap + (endGap - startGap) * step / frames;
            TouchMove(frame + step, firstId, centerX - gap / 2f, centerY);
            TouchMove(frame + step, secondId, centerX + gap / 2f, centerY);
        }
        TouchUp(frame + frames + 1, firstId, centerX - gap / 2f, centerY);
        return TouchUp(frame + frames + 1, secondId, centerX + gap / 2f, centerY);
    }

    public ScriptedInputBackend PadAxis(int frame, GamepadAxis axis, float value) => Enqueue(InputEvent.PadAxis(frame, axis, value));

    public ScriptedInputBackend PadButton(int frame, GamepadButton button, bool down) => Enqueue(InputEvent.PadButtonChange(frame, button, down));

    /// <summary>Turns the wheel by <paramref name="notches"/> (negative towards the player).</summary>
    public ScriptedInputBackend Wheel(int frame, float notches) => Enqueue(InputEvent.Wheel(frame, notches));

    // Multiplying before dividing lands whole-pixel steps on whole pixels.
    private static Vector2 Step(float fromX, float fromY, float toX, float toY, int step, int frames) =>
        new(fromX + (toX - fromX) * step / frames, fromY + (toY - fromY) * step / frames);

    private void Apply(in InputEvent input, InputState state)
    {
        Vector2 position = state.FromWindowPixels(input.Position.X, input.Position.Y);
        switch (input.Type)
        {
            case InputEventType.KeyDown:
                bool wasHeld = state.GetKey(input.Key);
                state.PressKey(input.Key);
                if (!wasHeld) state.TypeCharacter(KeyNames.TypedCharacter(input.Key, state.GetKey(Key.Shift)));
                break;
            case InputEventType.KeyUp:
                state.ReleaseKey(input.Key);
                break;
            case InputEventType.PointerDown:
                _pointer = input.Position;
                state.MovePointer(position);
                state.PressButton(input.Button);
                break;
            case InputEventType.PointerMove:
                _pointer = input.Position;
                state.MovePointer(position);
                break;
            case InputEventType.PointerUp:
                _pointer = input.Position;
                state.MovePointer(position);
                state.ReleaseButton(input.Button);
                break;
            case InputEventType.TouchDown:
                state.BeginTouch(input.TouchId, position);
                break;
            case InputEventType.TouchMove:
                state.MoveTouch(input.TouchId, position);
                break;
            case InputEventType.TouchUp:
                state.EndTouch(input.TouchId, position);
                break;
            case InputEventType.Wheel:
                state.ScrollWheel(input.WheelNotches);
                break;
            case InputEventType.FileDrop:
                state.DropFile(input.Path!);
                break;
            case InputEventType.GamepadAxis:
                _padStick = input.Axis == GamepadAxis.LeftX ? _padStick with { X = input.Value } : _padStick with { Y = input.Value };
                break;
            case InputEventType.GamepadButton:
                state.SetGamepadButton(input.PadButton, input.Value > 0f);
                break;
        }
    }
}
