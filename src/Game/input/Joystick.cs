using System.Numerics;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

/// <summary>
/// The floating stick that steers the flown ship: a finger put down on its area becomes the stick's
/// centre and dragging moves the knob up to <see cref="MovementRange"/> pixels away; letting go glides
/// the chain home. Without a real touch the keys W A S D or the arrows, or a gamepad's left stick,
/// drive the same output, <see cref="MoveAmount"/>: twice the knob's share of its travel, held to 1.9
/// while a Shift key is down. Positions are window pixels, origin bottom-left.
/// </summary>
public class Joystick : Singleton<Joystick>, IPointerPressReceiver, IPointerDragReceiver
{
    /// <summary>The width of screen that <see cref="MovementRange"/> is authored for.</summary>
    public const float ReferenceScreenWidth = 2960f;

    /// <summary>The longest output while a Shift key is down.</summary>
    public const float ShiftHeldLength = 1.9f;

    /// <summary>How much of a gamepad stick's travel counts as resting, in any direction.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>The steering output; length 0 to 2, (0, 0) at rest.</summary>
    public static Vector2 MoveAmount;

    /// <summary>A touch or mouse drag is driving the stick.</summary>
    public static bool UpdateJoystick;

    static Joystick() => StaticState.Register(StaticScope.Scene, typeof(Joystick), static () =>
    {
        MoveAmount = Vector2.Zero;
        UpdateJoystick = false;
    }, nameof(MoveAmount), nameof(UpdateJoystick));

    /// <summary>The stick's resting place; without it <see cref="restingPlace"/> is used.</summary>
    public UIRect? _positionNode;

    public UIRect? _baseJoystick;
    public UIRect? _subJoystick;
    public UIRect? _subJoystick2;

    /// <summary>The knob; the joystick object's own rectangle is the area a finger puts the stick down on.</summary>
    public UIRect? knob;

    public SceneObject? _primaryBtn;
    public SceneObject? _secondaryBtn;

    /// <summary>Knob travel in pixels on a <see cref="ReferenceScreenWidth"/>-wide screen; rescaled on the first frame.</summary>
    public int MovementRange = 125;

    public AxisOption axesToUse = AxisOption.Both;

    /// <summary>The resting place in window pixels when no <see cref="_positionNode"/> is authored.</summary>
    public Vector2 restingPlace = new(200f, 200f);

    public bool m_UseX;
    public bool m_UseY;

    /// <summary>The stick's current centre: where the finger went down, or the resting place for keys.</summary>
    public Vector2 _mouseDown;

    /// <summary>The knob's offset from the centre, in pixels.</summary>
    public Vector2 newPos;

    // The chain as drawn, window pixels.
    private Vector2 _knobAt;
    private Vector2 _baseAt;
    private Vector2 _link1At;
    private Vector2 _link2At;

    [NotCloned] private InputSystem? _input;

    public Vector2 KnobPosition => _knobAt;

    public Vector2 BasePosition => _baseAt;

    /// <summary>The resting place, read each time so a resized window moves it.</summary>
    public Vector2 RestPosition => _positionNode != null && Exists(_positionNode) ? _positionNode.ScreenPosition : restingPlace;

    /// <summary>Shows or hides the secondary action button.</summary>
    public void ShowSecondaryBtn(bool showSecondaryBtn) => _secondaryBtn?.SetActive(showSecondaryBtn);

    protected override void OnCreated()
    {
        base.OnCreated();
        _input = Engine.GetSystem<InputSystem>();
    }

    protected override void OnEnabled() => OnJoystickEnabled();

    protected override void OnDisabled() => OnJoystickDisabled();

    /// <summary>The when-enabled handling; derived sticks extend it.</summary>
    protected virtual void OnJoystickEnabled()
    {
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
    }

    /// <summary>The when-disabled handling; derived sticks extend it.</summary>
    protected virtual void OnJoystickDisabled()
    {
        MoveAmount = Vector2.Zero;
        UpdateJoystick = false;
    }

    /// <summary>Whether the stick drives anything now; a hidden stick reads nothing and outputs nothing.</summary>
    protected virtual bool Steering => true;

    protected override void OnFirstFrame()
    {
        Vector2 rest = RestPosition;
        _mouseDown = rest;
        SetChainAt(rest, rest, rest, rest);
        MoveAmount = Vector2.Zero;
        int width = _input?.State.ScreenWidth ?? 0;
        if (width > 0) MovementRange = (int)(width / ReferenceScreenWidth * MovementRange);
        // A tiny window would otherwise leave no travel to divide by.
        MovementRange = Math.Max(MovementRange, 1);
    }

    protected override void OnFrame()
    {
        if (_input == null) return;
        InputState state = _input.State;
        if (!Steering)
        {
            MoveAmount = Vector2.Zero;
            return;
        }
        ReadGamepadButtons(state);
        if (RealTouchCount(state) == 0) KeyboardHandling(state);
        else if (!UpdateJoystick) ZeroMovement();
    }

    public virtual void OnPointerDown(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        if (!Steering) return;
        pointerEvent.UseDragThreshold = false;
        InputState? state = _input?.State;
        if (state == null || RealTouchCount(state) < 2)
        {
            _mouseDown = pointerEvent.Position;
            return;
        }
        Vector2 rest = RestPosition;
        for (int i = 0; i < state.TouchCount; i++)
        {
            Touch touch = state.GetTouch(i);
            if (touch.IsDown && Vector2.Distance(touch.Position, rest) < MovementRange) _mouseDown = touch.Position;
        }
    }

    public virtual void OnPointerUp(PointerEvent pointerEvent)
    {
        ZeroMovement();
        UpdateJoystick = false;
    }

    public void OnBeginDrag(PointerEvent pointerEvent) => OnDrag(pointerEvent);

    public virtual void OnDrag(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        if (!Steering) return;
        UpdateJoystick = true;
        var v = Vector2.Zero;
        if (m_UseX) v.X = MathF.Truncate(pointerEvent.Position.X - _mouseDown.X);
        if (m_UseY) v.Y = MathF.Truncate(pointerEvent.Position.Y - _mouseDown.Y);
        if (v.Length() > MovementRange) v = Vector2.Normalize(v) * MovementRange;
        newPos = v;
        SetChain(_mouseDown, v);
        UpdateMoveAmount((_knobAt - _mouseDown) / MovementRange);
    }

    public void OnEndDrag(PointerEvent pointerEvent)
    {
    }

    /// <summary>Glides the chain one step home and zeroes the output at once.</summary>
    public void ZeroMovement()
    {
        float g = GlideFactor;
        Vector2 rest = RestPosition;
        Vector2 knobAt = _knobAt + (rest - _knobAt) * g;
        SetChainAt(knobAt, _baseAt + (rest - _baseAt) * g, _link1At + (rest - _link1At) * g, _link2At + (rest - _link2At) * g);
        MoveAmount = Vector2.Zero;
    }

    // Real time, never game time over the time scale: a paused game (scale 0) would divide 0 by 0.
    private float GlideFactor => Math.Clamp(10f * (float)Time.RealDeltaTime, 0f, 1f);

    private void UpdateMoveAmount(Vector2 share)
    {
        Vector2 amount = 2f * share;
        bool shift = _input != null && (_input.State.GetKey(Key.LeftShift) || _input.State.GetKey(Key.RightShift));
        if (shift && amount.LengthSquared() > ShiftHeldLength * ShiftHeldLength) amount = Vector2.Normalize(amount) * ShiftHeldLength;
        MoveAmount = amount;
    }

    private void KeyboardHandling(InputState state)
    {
        float range = MovementRange;
        var v = Vector2.Zero;
        if (state.GetKey(Key.W) || state.GetKey(Key.Up)) v.Y = range;
        else if (state.GetKey(Key.S) || state.GetKey(Key.Down)) v.Y = -range;
        if (state.GetKey(Key.A) || state.GetKey(Key.Left)) v.X = -range;
        else if (state.GetKey(Key.D) || state.GetKey(Key.Right)) v.X = range;
        if (v.Length() < 0.1f) v = GamepadOffset(state) * range;
        if (v.Length() < 0.1f)
        {
            // A mouse drag on the stick drives it; only an idle stick glides home.
            if (state.PrimaryHeld || state.PrimaryDown) return;
            ZeroMovement();
            return;
        }
        Vector2 rest = RestPosition;
        _mouseDown = rest;
        if (v.Length() > range) v = Vector2.Normalize(v) * range;
        newPos = v;
        SetChain(rest, v);
        UpdateMoveAmount(v / range);
    }

    /// <summary>The gamepad's left stick as a share of the knob's travel: clamped to 1, with a radial dead zone.</summary>
    public static Vector2 GamepadOffset(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Vector2 stick = state.GamepadLeftStick;
        float length = stick.Length();
        if (length <= GamepadDeadZone) return Vector2.Zero;
        float kept = Math.Min((Math.Min(length, 1f) - GamepadDeadZone) / (1f - GamepadDeadZone), 1f);
        return stick / length * kept;
    }

    // The south face button and the right shoulder are the two shoot buttons, through the same path as the on-screen ones.
    private static void ReadGamepadButtons(InputState state)
    {
        if (!WeaponController.instanceExists) return;
        WeaponController controller = WeaponController.instance!;
        if (state.GetGamepadButtonDown(GamepadButton.South)) controller.OnShootButtonUseWeapon(true);
        else if (state.GetGamepadButtonUp(GamepadButton.South)) controller.OnShootButtonUseWeapon(false);
        if (state.GetGamepadButtonDown(GamepadButton.RightShoulder)) controller.OnShootButtonUseSecondaryWeapon(true);
        else if (state.GetGamepadButtonUp(GamepadButton.RightShoulder)) controller.OnShootButtonUseSecondaryWeapon(false);
    }

    /// <summary>
    /// Fingers down, leaving out the touch a desktop window makes of the mouse (it sits where the mouse is
    /// while the left button is held): only a real finger takes the stick from the keyboard.
    /// </summary>
    public static int RealTouchCount(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool mouseHeld = state.GetPointerButton(PointerButton.Left) || state.GetPointerButtonUp(PointerButton.Left);
        int count = 0;
        for (int i = 0; i < state.TouchCount; i++)
        {
            Touch touch = state.GetTouch(i);
            if (!touch.IsDown) continue;
            if (mouseHeld && Vector2.DistanceSquared(touch.Position, state.PointerPosition) < 1f) continue;
            count++;
        }
        return count;
    }

    private void SetChain(Vector2 centre, Vector2 v) => SetChainAt(centre + v, centre, centre + v / 1.5f, centre + v / 3f);

    private void SetChainAt(Vector2 knobAt, Vector2 baseAt, Vector2 link1At, Vector2 link2At)
    {
        _knobAt = knobAt;
        _baseAt = baseAt;
        _link1At = link1At;
        _link2At = link2At;
        Place(knob, knobAt);
        Place(_baseJoystick, baseAt);
        Place(_subJoystick, link1At);
        Place(_subJoystick2, link2At);
    }

    private static void Place(UIRect? rect, Vector2 at)
    {
        if (rect != null && Exists(rect)) rect.SetScreenPosition(at);
    }
}
