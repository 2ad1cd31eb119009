using System.Numerics;
using System.Text;

namespace Shatterfield.Engine.Input;

/// <summary>
/// The input of one frame as game code reads it. Positions are screen pixels with the origin at the
/// bottom-left and y up. Backends write it through the recording methods once per frame; every
/// buffer is allocated here once, so a frame never allocates.
/// </summary>
public sealed class InputState
{
    /// <summary>The axis that reads 0.1 per wheel notch (positive away from the player) for one frame.</summary>
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>How many fingers are tracked at once; further fingers are ignored until one lifts.</summary>
    public const int MaxTouches = 10;

    /// <summary>How many typed characters one frame keeps; later ones in the same frame are dropped.</summary>
    public const int MaxTypedCharacters = 64;

    private const float ScrollPerNotch = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<PointerButton>().Length;

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private Vector2 _gamepadStick;
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Vector2[] _touchFrameStart = new Vector2[MaxTouches];
    private readonly char[] _typed = new char[MaxTypedCharacters];
    private int _typedCount;
    private bool _anyKeyDown;
    private float _scroll;
    private Vector2 _pointerFrameStart;
    private bool _pointerPlaced;
    private bool _primaryHeld;
    private bool _primaryDown;
    private bool _primaryUp;

    /// <summary>Number of the current frame: 0 at the first poll, -1 before it.</summary>
    public int Frame { get; private set; } = -1;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Where the mouse is, bottom-left origin; it keeps its place while nothing moves it.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame.</summary>
    public Vector2 PointerDelta => PointerPosition - _pointerFrameStart;

    /// <summary>Fingers listed this frame, in the order they touched down (ended ones included for their last frame).</summary>
    public int TouchCount { get; private set; }

    /// <summary>The primary pointer (left button or any finger) went down this frame.</summary>
    public bool PrimaryDown => _primaryDown;

    /// <summary>The primary pointer is down at the end of this frame.</summary>
    public bool PrimaryHeld => _primaryHeld;

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PrimaryUp => _primaryUp;

    /// <summary>
    /// The primary pointer's position: the mouse while its left button drives the pointer (or nothing
    /// does), otherwise the first listed finger.
    /// </summary>
    public Vector2 PrimaryPosition
    {
        get
        {
            int left = (int)PointerButton.Left;
            if (TouchCount == 0 || _buttonHeld[left] || _buttonUp[left]) return PointerPosition;
            return _touches[0].Position;
        }
    }

    /// <summary>Any keyboard key, pointer button or finger went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Characters typed this frame, in order (valid until the next frame starts).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Files dropped onto the window this frame, full paths.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    private readonly List<string> _dropped = new();

    public void DropFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _dropped.Add(path);
    }

    public bool GetKey(Key key) => IsKey(key) && _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => IsKey(key) && _keyDown[(int)key];

    public bool GetKeyUp(Key key) => IsKey(key) && _keyUp[(int)key];

    public bool GetPointerButton(PointerButton button) => IsButton(button) && _buttonHeld[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => IsButton(button) && _buttonDown[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => IsButton(button) && _buttonUp[(int)button];

    /// <summary>The finger listed at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"only {TouchCount} touches this frame");
        return _touches[index];
    }

    /// <summary>Finds the touch of a finger id listed this frame, preferring one still down.</summary>
    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        int index = FindDown(fingerId);
        if (index < 0)
        {
            for (int i = 0; i < TouchCount && index < 0; i++)
                if (_touches[i].FingerId == fingerId) index = i;
        }
        touch = index >= 0 ? _touches[index] : default;
        return index >= 0;
    }

    /// <summary>Reads a named axis; only <see cref="ScrollWheelAxis"/> exists.</summary>
    public float GetAxis(string axisName)
    {
        if (string.Equals(axisName, ScrollWheelAxis, StringComparison.Ordinal)) return _scroll;
        throw new ArgumentException($"unknown input axis \"{axisName}\" (known: \"{ScrollWheelAxis}\")", nameof(axisName));
    }

    /// <summary>Converts a window position with the origin top-left (y down) to this state's bottom-left origin.</summary>
    public Vector2 FromWindowPixels(float x, float y) => new(x, ScreenHeight - y);

    /// <summary>
    /// Starts the next frame: advances <see cref="Frame"/>, takes the screen size, forgets this frame's
    /// presses, releases, wheel and typing, drops ended fingers and makes the others stationary.
    /// </summary>
    public void BeginFrame(int screenWidth, int screenHeight)
    {
        Frame++;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        _anyKeyDown = false;
        _primaryDown = false;
        _primaryUp = false;
        _scroll = 0f;
        _dropped.Clear();
        _typedCount = 0;
        _pointerFrameStart = PointerPosition;

        int kept = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            Touch touch = _touches[i];
            if (!touch.IsDown) continue;
            _touches[kept] = touch with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
            _touchFrameStart[kept] = touch.Position;
            kept++;
        }
        TouchCount = kept;
    }

    /// <summary>Records a key press; pressing a held key again changes nothing. Shift presses the left Shift.</summary>
    public void PressKey(Key key)
    {
        if (key == Key.Shift) key = Key.LeftShift;
        if (!IsKey(key) || key == Key.None || _keyHeld[(int)key]) return;
        _keyHeld[(int)key] = true;
        _keyDown[(int)key] = true;
        _anyKeyDown = true;
        if (IsSideShift(key)) SetEitherShift();
    }

    /// <summary>Records a key release; releasing a key that is not held changes nothing. Shift releases the left Shift.</summary>
    public void ReleaseKey(Key key)
    {
        if (key == Key.Shift) key = Key.LeftShift;
        if (!IsKey(key) || !_keyHeld[(int)key]) return;
        _keyHeld[(int)key] = false;
        _keyUp[(int)key] = true;
        if (IsSideShift(key)) SetEitherShift();
    }

    private static bool IsSideShift(Key key) => key is Key.LeftShift or Key.RightShift;

    // Shift follows the two side keys: it goes down with the first and up with the last.
    private void SetEitherShift()
    {
        bool held = _keyHeld[(int)Key.LeftShift] || _keyHeld[(int)Key.RightShift];
        int shift = (int)Key.Shift;
        if (held == _keyHeld[shift]) return;
        _keyHeld[shift] = held;
        if (held) _keyDown[shift] = true;
        else _keyUp[shift] = true;
    }

    /// <summary>The gamepad's left stick, each axis -1..1 with +1 right and up; zero without a gamepad.</summary>
    public Vector2 GamepadLeftStick => _gamepadStick;

    public bool GetGamepadButton(GamepadButton button) => IsPadButton(button) && _padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => IsPadButton(button) && _padDown[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => IsPadButton(button) && _padUp[(int)button];

    /// <summary>Sets one axis of the left stick (+1 right and up); values beyond -1..1 are held to it, others ignored.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, -1f, 1f);
        if (axis == GamepadAxis.LeftX) _gamepadStick.X = value;
        else if (axis == GamepadAxis.LeftY) _gamepadStick.Y = value;
    }

    /// <summary>Brings a gamepad button to the level the device reports, recording the press or release.</summary>
    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (!IsPadButton(button) || _padHeld[(int)button] == held) return;
        _padHeld[(int)button] = held;
        if (held)
        {
            _padDown[(int)button] = true;
            _anyKeyDown = true;
        }
        else
        {
            _padUp[(int)button] = true;
        }
    }

    private static bool IsPadButton(GamepadButton button) => (uint)button < (uint)PadButtonCount;

    /// <summary>Brings a key to the level a backend reads from the device, recording the press or release.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if (held) PressKey(key);
        else ReleaseKey(key);
    }

    public void PressButton(PointerButton button)
    {
        if (!IsButton(button) || _buttonHeld[(int)button]) return;
        _buttonHeld[(int)button] = true;
        _buttonDown[(int)button] = true;
        _anyKeyDown = true;
        if (button == PointerButton.Left) PrimarySourcePressed();
    }

    public void ReleaseButton(PointerButton button)
    {
        if (!IsButton(button) || !_buttonHeld[(int)button]) return;
        _buttonHeld[(int)button] = false;
        _buttonUp[(int)button] = true;
        if (button == PointerButton.Left) PrimarySourceReleased();
    }

    public void SetButtonHeld(PointerButton button, bool held)
    {
        if (held) PressButton(button);
        else ReleaseButton(button);
    }

    /// <summary>Moves the mouse to a position with the bottom-left origin.</summary>
    public void MovePointer(Vector2 position)
    {
        // The first placement is where the mouse already was, not a jump from the corner.
        if (!_pointerPlaced) _pointerFrameStart = position;
        _pointerPlaced = true;
        PointerPosition = position;
    }

    /// <summary>Adds wheel movement in notches (positive away from the player); it reads 0.1 per notch this frame.</summary>
    public void ScrollWheel(float notches)
    {
        if (float.IsFinite(notches)) _scroll += notches * ScrollPerNotch;
    }

    /// <summary>Adds a typed Unicode code point; control characters are not text and are skipped.</summary>
    public void TypeCharacter(int codePoint)
    {
        if (!Rune.TryCreate(codePoint, out Rune rune) || Rune.IsControl(rune)) return;
        if (_typedCount + rune.Utf16SequenceLength > MaxTypedCharacters) return;
        _typedCount += rune.EncodeToUtf16(_typed.AsSpan(_typedCount));
    }

    /// <summary>A finger touched down; a finger id already down is treated as a move, and fingers beyond <see cref="MaxTouches"/> are ignored.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (FindDown(fingerId) >= 0)
        {
            MoveTouch(fingerId, position);
            return;
        }
        if (TouchCount == MaxTouches) return;
        _touches[TouchCount] = new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began);
        _touchFrameStart[TouchCount] = position;
        TouchCount++;
        _anyKeyDown = true;
        PrimarySourcePressed();
    }

    /// <summary>A finger moved; a finger that just touched down stays Began this frame. Unknown ids are ignored.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        int index = FindDown(fingerId);
        if (index < 0) return;
        Touch touch = _touches[index];
        if (touch.Phase == TouchPhase.Began)
        {
            _touches[index] = touch with { Position = position };
            _touchFrameStart[index] = position;
            return;
        }
        Vector2 delta = position - _touchFrameStart[index];
        TouchPhase phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches[index] = touch with { Position = position, DeltaPosition = delta, Phase = phase };
    }

    /// <summary>A finger lifted at <paramref name="position"/>; it stays listed as Ended for this frame.</summary>
    public void EndTouch(int fingerId, Vector2 position) => FinishTouch(fingerId, position, TouchPhase.Ended);

    /// <summary>The system took a finger away where it last was; it stays listed as Canceled for this frame.</summary>
    public void CancelTouch(int fingerId)
    {
        int index = FindDown(fingerId);
        if (index >= 0) FinishTouch(fingerId, _touches[index].Position, TouchPhase.Canceled);
    }

    /// <summary>
    /// Brings the fingers to the set a device reports this frame: new ids begin, known ids move, and
    /// ids that are gone end where they were last seen.
    /// </summary>
    public void SyncTouches(ReadOnlySpan<int> fingerIds, ReadOnlySpan<Vector2> positions)
    {
        if (fingerIds.Length != positions.Length)
            throw new ArgumentException("one position per finger id", nameof(positions));
        for (int i = TouchCount - 1; i >= 0; i--)
        {
            Touch touch = _touches[i];
            if (touch.IsDown && fingerIds.IndexOf(touch.FingerId) < 0) EndTouch(touch.FingerId, touch.Position);
        }
        for (int i = 0; i < fingerIds.Length; i++)
        {
            if (FindDown(fingerIds[i]) >= 0) MoveTouch(fingerIds[i], positions[i]);
            else BeginTouch(fingerIds[i], positions[i]);
        }
    }

    private void FinishTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        int index = FindDown(fingerId);
        if (index < 0) return;
        Touch touch = _touches[index];
        Vector2 delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : position - _touchFrameStart[index];
        _touches[index] = touch with { Position = position, DeltaPosition = delta, Phase = phase };
        PrimarySourceReleased();
    }

    private int FindDown(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].FingerId == fingerId && _touches[i].IsDown) return i;
        return -1;
    }

    // The mouse and the fingers share one primary pointer: it goes down with the first of them and up
    // with the last, so a device that mirrors the mouse as a touch still fires it once.
    private void PrimarySourcePressed()
    {
        if (_primaryHeld) return;
        _primaryHeld = true;
        _primaryDown = true;
    }

    private void PrimarySourceReleased()
    {
        if (!_primaryHeld || _buttonHeld[(int)PointerButton.Left]) return;
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].IsDown) return;
        _primaryHeld = false;
        _primaryUp = true;
    }

    private static bool IsKey(Key key) => (uint)key < (uint)KeyCount;

    private static bool IsButton(PointerButton button) => (uint)button < (uint)ButtonCount;
}
