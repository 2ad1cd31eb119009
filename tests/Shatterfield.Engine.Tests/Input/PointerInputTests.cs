/*
 * Checks the mouse side of input: position, movement, buttons, and the primary pointer that the
 * left button drives. Scripts give positions in window pixels with y running down, and the state
 * reports them with y running up, so expected values are written as height minus y. Each test
 * queues events on a ScriptedPlayer and steps it with At, which only moves forward. The returned
 * state is the same object every time, so tests that compare several frames copy the values out
 * frame by frame.
 */
using System.Numerics;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class PointerInputTests
{
    /// <summary>
    /// On the 720 pixel high screen y becomes 720 - y, so 719.5 reads as 0.5; x passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, ScriptedPlayer.Height)]
    [InlineData(0, ScriptedPlayer.Height, 0, 0)]
    [InlineData(640, 100, 640, ScriptedPlayer.Height - 100)]
    [InlineData(1279.5f, 719.5f, 1279.5f, 0.5f)]
    public void Window_pixels_from_the_top_left_become_screen_pixels_from_the_bottom_left(float x, float y, float screenX, float screenY)
    {
        var player = new ScriptedPlayer();
        player.Script.PointerMove(0, x, y);

        Assert.Equal(new Vector2(screenX, screenY), player.At(0).PointerPosition);
    }

    [Fact]
    public void The_flip_follows_a_resized_window()
    {
        var player = new ScriptedPlayer();
        player.Script.PointerMove(0, 10, 100);
        player.At(0);

        // No pointer event follows the resize. The window position (10, 100) is flipped again with
        // the new height, giving 600 - 100 = 500 where frame 0 had 620.
        player.Script.SetScreenSize(800, 600);
        InputState state = player.At(1);

        Assert.Equal((800, 600), (state.ScreenWidth, state.ScreenHeight));
        Assert.Equal(new Vector2(10, 500), state.PointerPosition);
    }

    [Fact]
    public void The_pointer_stays_where_the_last_event_left_it()
    {
        var player = new ScriptedPlayer();
        player.Script.PointerDown(2, 100, 200).PointerMove(4, 300, 400).PointerUp(6, 500, 600);

        Vector2[] positions = Enumerable.Range(0, 9).Select(frame => player.At(frame).PointerPosition).ToArray();

        // Before the first event the pointer reads as window position (0, 0), which flips to the
        // top left corner (0, 720).
        Vector2 corner = new(0, ScriptedPlayer.Height);
        Vector2 pressed = new(100, 520), moved = new(300, 320), released = new(500, 120);
        Assert.Equal(new[] { corner, corner, pressed, pressed, moved, moved, released, released, released }, positions);
    }

    [Fact]
    public void The_pointer_delta_is_the_movement_since_the_last_frame()
    {
        var player = new ScriptedPlayer();
        player.Script.PointerMove(0, 100, 100).PointerMove(1, 130, 90);

        // The first move sets the starting point and gives no delta, although the pointer leaves
        // the corner. In frame 1 window y falls from 100 to 90, which is upward movement, so the
        // delta is (30, +10).
        Assert.Equal(Vector2.Zero, player.At(0).PointerDelta);
        Assert.Equal(new Vector2(30, 10), player.At(1).PointerDelta);
        Assert.Equal(Vector2.Zero, player.At(2).PointerDelta);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)]
    [InlineData(PointerButton.Middle)]
    public void A_button_goes_down_stays_held_and_comes_up(PointerButton button)
    {
        var player = new ScriptedPlayer();
        player.Script.PointerDown(0, 1, 1, button).PointerUp(2, 1, 1, button);

        var seen = new List<(bool Held, bool Down, bool Up)>();
        for (int frame = 0; frame <= 3; frame++)
        {
            InputState state = player.At(frame);
            seen.Add((state.GetPointerButton(button), state.GetPointerButtonDown(button), state.GetPointerButtonUp(button)));
        }

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void A_click_within_one_frame_fires_press_and_release_of_the_primary_pointer()
    {
        var player = new ScriptedPlayer();
        // With holdFrames 0 the press and the release both land in frame 3, so both edges show
        // while the button already reads as not held.
        player.Script.Tap(3, 50, 60, holdFrames: 0);

        InputState state = player.At(3);

        Assert.True(state.PrimaryDown);
        Assert.True(state.PrimaryUp);
        Assert.False(state.PrimaryHeld);
        Assert.Equal(new Vector2(50, ScriptedPlayer.Height - 60), state.PrimaryPosition);
    }

    [Fact]
    public void Only_the_left_button_drives_the_primary_pointer()
    {
        var player = new ScriptedPlayer();
        player.Script.Tap(0, 5, 5, button: PointerButton.Right).Tap(0, 5, 5, button: PointerButton.Middle);

        InputState state = player.At(0);

        Assert.False(state.PrimaryDown);
        Assert.False(player.At(1).PrimaryUp);
    }

    [Fact]
    public void A_tap_holds_the_primary_pointer_for_the_given_frames()
    {
        var player = new ScriptedPlayer();
        player.Script.Tap(1, 20, 30, holdFrames: 2);

        // The two Select calls run lazily, one frame at a time, so each tuple is read before At
        // moves the shared state on. Collecting the states first would give five references to the
        // last frame.
        var seen = Enumerable.Range(0, 5)
            .Select(frame => player.At(frame))
            .Select(state => (state.PrimaryDown, state.PrimaryHeld, state.PrimaryUp))
            .ToArray();

        Assert.Equal(
            new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) },
            seen);
    }

    [Fact]
    public void A_drag_moves_in_equal_steps_and_releases_the_frame_after_reaching_the_end()
    {
        var player = new ScriptedPlayer();
        // The step is (400 - 100) / 3 = 100 pixels. The press is at frame 0, the end is reached at
        // frame 3, and the release follows at frame 4 in the same place.
        player.Script.Drag(0, 100, 100, 400, 100, frames: 3);

        var frames = Enumerable.Range(0, 5)
            .Select(frame => player.At(frame))
            .Select(state => (state.PrimaryPosition.X, state.PrimaryHeld, state.PrimaryUp))
            .ToArray();

        Assert.Equal(
            new[] { (100f, true, false), (200f, true, false), (300f, true, false), (400f, true, false), (400f, false, true) },
            frames);
        Assert.True(player.Script.Finished);
    }
}
