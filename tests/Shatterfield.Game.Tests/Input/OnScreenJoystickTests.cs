/*
 * Drives the on-screen stick by keyboard, mouse, finger and gamepad and checks the steering it
 * gives out. The constructor puts a Joystick on a canvas of its own inside a PlayArea with the
 * real UI system; each test scripts input, runs frames, then reads the static Joystick.MoveAmount
 * and the position of the knob. Full deflection is a vector of length 2, or 1.9 while Shift is
 * held. As the output is static, the class relies on PlayArea resetting static state before and
 * after each test.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Input;

/// <summary>
/// The stick on a 1280-pixel-wide window (travel 54 pixels) with its area over the lower-left 600 x 600
/// pixels and its resting place at (200, 200), bottom-left origin.
/// </summary>
[Collection("Engine")]
public sealed class OnScreenJoystickTests : IDisposable
{
    private readonly PlayArea _area = new(withUI: true);
    private readonly Joystick _stick;
    private readonly float _root2 = MathF.Sqrt(2f);

    public OnScreenJoystickTests()
    {
        var canvas = new SceneObject("Stick Canvas");
        // A constant pixel size keeps canvas units equal to window pixels, which the positions
        // asserted below depend on.
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        UIRect area = UIRect.Create(canvas, "Stick Area", r => r.Place(Vector2.Zero, new Vector2(600, 600), pivot: Vector2.Zero));
        area.SceneObject.AddBehaviour<Image>(i => i.Colour = new Colour(1f, 1f, 1f, 0.01f));
        UIRect knob = UIRect.Create(area.SceneObject, "Knob", r => r.Place(Vector2.Zero, new Vector2(40, 40)));
        _stick = area.SceneObject.AddBehaviour<Joystick>(j =>
        {
            j.knob = knob;
            j.restingPlace = new Vector2(200, 200);
        });
        _area.Frames(1);
    }

    public void Dispose() => _area.Dispose();

    /// <summary>
    /// Each row holds the keys and the expected output. Opposite keys do not cancel: W beats S, and
    /// A beats Right. Diagonals keep the total length, so each axis gets 2 / √2 = 1.41421356, or
    /// 1.9 / √2 = 1.34350288 with Shift.
    /// </summary>
    public static TheoryData<Key[], float, float> KeySets => new()
    {
        { [Key.W], 0f, 2f },
        { [Key.S], 0f, -2f },
        { [Key.A], -2f, 0f },
        { [Key.D], 2f, 0f },
        { [Key.Up], 0f, 2f },
        { [Key.Left], -2f, 0f },
        { [Key.W, Key.S], 0f, 2f },
        { [Key.A, Key.Right], -2f, 0f },
        { [Key.W, Key.D], 1.41421356f, 1.41421356f },
        { [Key.Down, Key.Left], -1.41421356f, -1.41421356f },
        { [Key.W, Key.LeftShift], 0f, 1.9f },
        { [Key.D, Key.RightShift], 1.9f, 0f },
        { [Key.S, Key.A, Key.RightShift], -1.34350288f, -1.34350288f },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Keys_give_full_deflection_and_Shift_holds_it_to_one_point_nine(Key[] keys, float x, float y)
    {
        // Next does not move until a frame runs, so all the keys go down in the same frame; they
        // are never released.
        foreach (Key key in keys) _area.Input.KeyDown(_area.Next, key);
        _area.Frames(2);

        Assert.Equal(x, Joystick.MoveAmount.X, 4);
        Assert.Equal(y, Joystick.MoveAmount.Y, 4);
        Assert.Equal(54, _stick.MovementRange);
    }

    [Fact]
    public void Releasing_the_keys_zeroes_the_output_at_once_and_the_knob_glides_home()
    {
        // The key is still down after three frames, with the knob at 200 + 54 = 254. The fourth
        // frame brings the release: the output drops to zero at once, while the knob must be on
        // its way but not yet home.
        _area.Input.PressKey(_area.Next, Key.D, frames: 3);
        _area.Frames(3);
        Assert.Equal(new Vector2(254, 200), _stick.KnobPosition);

        _area.Frames(1);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
        Assert.InRange(_stick.KnobPosition.X, 200.5f, 253.5f);
        _area.Frames(60);
        Assert.Equal(200f, _stick.KnobPosition.X, 1);
    }

    [Fact]
    public void The_mouse_held_on_the_screen_does_not_take_the_stick_from_the_keyboard()
    {
        // A desktop window reports the held mouse as touch 0 at the pointer.
        _area.Input.PointerDown(_area.Next, 900, 300).TouchDown(_area.Next, 0, 900, 300).KeyDown(_area.Next, Key.W);
        _area.Frames(2);
        // Touch 0 lies exactly where the pressed mouse is, so it must not count as a finger; W
        // keeps its full deflection.
        Assert.Equal(new Vector2(0, 2), Joystick.MoveAmount);
    }

    [Fact]
    public void A_real_finger_down_elsewhere_takes_over_from_the_keyboard()
    {
        _area.Input.KeyDown(_area.Next, Key.W);
        _area.Frames(2);
        Assert.Equal(new Vector2(0, 2), Joystick.MoveAmount);

        // No mouse press goes with this touch, so it counts as a real finger. It lands outside the
        // stick's area and W is still held, yet the output becomes zero: the finger takes control
        // without steering.
        _area.Input.TouchDown(_area.Next, 3, 1000, 100);
        _area.Frames(1);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1.9f)]
    public void Dragging_far_to_the_right_gives_full_deflection(bool shift, float x)
    {
        if (shift) _area.Input.KeyDown(_area.Next, Key.LeftShift);
        // Window pixels from the top-left: (150, 620) is (150, 100) from the bottom-left, inside the area.
        int start = _area.Next;
        _area.Input.PointerDown(start, 150, 620);
        // Ten steps of 30 pixels end at x = 450, which is 300 pixels from the press and far beyond
        // the 54-pixel travel, so the knob has to be clamped.
        for (int i = 1; i <= 10; i++) _area.Input.PointerMove(start + i, 150 + 30 * i, 620);
        _area.Frames(12);

        Assert.True(Joystick.UpdateJoystick);
        Assert.Equal(x, Joystick.MoveAmount.X, 4);
        Assert.Equal(0f, Joystick.MoveAmount.Y, 4);
        Assert.Equal(new Vector2(150 + 54, 100), _stick.KnobPosition);
        // The base moves to the point of the press instead of staying at the resting place, and
        // the deflection is measured from there.
        Assert.Equal(new Vector2(150, 100), _stick.BasePosition);

        _area.Input.PointerUp(_area.Next, 450, 620);
        _area.Frames(1);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
        Assert.False(Joystick.UpdateJoystick);
    }

    [Fact]
    public void A_paused_game_still_glides_the_stick_home_without_a_bad_number()
    {
        _area.Input.PressKey(_area.Next, Key.A, frames: 2);
        _area.Frames(2);
        // A is still down when time stops; its release falls in the paused frames. Scaled time no
        // longer advances, so the glide must not depend on it, and a division by a zero time step
        // would show up as a number that is not finite.
        _area.Engine.Time.TimeScale = 0f;
        _area.Frames(60);

        Assert.True(float.IsFinite(_stick.KnobPosition.X) && float.IsFinite(_stick.KnobPosition.Y));
        Assert.Equal(200f, _stick.KnobPosition.X, 1);
        Assert.Equal(Vector2.Zero, Joystick.MoveAmount);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2: a push of 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5, doubled
    /// to 1. The push (0.1, 0.1) has length 0.14 and gives nothing, and (1, 1) is cut to length 1
    /// before doubling, so a diagonal is no faster than a straight push.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(0f, -1f, 0f, -2f)]
    [InlineData(1f, 1f, 1.41421356f, 1.41421356f)]
    [InlineData(0.6f, 0f, 1f, 0f)]
    public void The_gamepad_stick_steers_doubled_past_a_radial_dead_zone(float stickX, float stickY, float x, float y)
    {
        _area.Input.PadAxis(_area.Next, GamepadAxis.LeftX, stickX).PadAxis(_area.Next, GamepadAxis.LeftY, stickY);
        _area.Frames(2);
        Assert.Equal(x, Joystick.MoveAmount.X, 3);
        Assert.Equal(y, Joystick.MoveAmount.Y, 3);
    }

    [Fact]
    public void The_gamepad_shoot_buttons_go_through_the_weapon_controllers_shoot_path()
    {
        // PlayArea builds no weapon controller, so the test adds one before the buttons are
        // pressed.
        new SceneObject("Weapons").AddBehaviour<WeaponController>();
        _area.Input.PadButton(_area.Next, GamepadButton.South, true).PadButton(_area.Next, GamepadButton.RightShoulder, true);
        _area.Frames(2);
        Assert.True(WeaponController._joystickIsDown);
        Assert.True(WeaponController._secondaryJoystickIsDown);

        // Only South goes up. The shoulder button's flag must stay set, which shows that the two
        // are tracked apart.
        _area.Input.PadButton(_area.Next, GamepadButton.South, false);
        _area.Frames(1);
        Assert.False(WeaponController._joystickIsDown);
        Assert.True(WeaponController._secondaryJoystickIsDown);
    }
}
