/*
 * Checks touch input: the list of fingers with their phases and movement, and how fingers and
 * mouse together drive the primary pointer. Scripted tests queue finger events on a ScriptedPlayer
 * and step it with At; the others call InputState directly, where each frame opens with BeginFrame
 * before touches are changed. A finger that ends or is canceled stays listed for that frame and is
 * dropped by the next BeginFrame. The state is reused between frames, so touches are copied out as
 * the frames go by.
 */
using System.Numerics;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class TouchInputTests
{
    /// <summary>
    /// Scripted y values run down from the top, so expected positions are written as H - y.
    /// </summary>
    private const int H = ScriptedPlayer.Height;

    [Fact]
    public void Two_fingers_report_their_ids_phases_and_movement_frame_by_frame()
    {
        var player = new ScriptedPlayer();
        player.Script
            .TouchDown(0, 3, 100, 100)
            .TouchDown(1, 8, 500, 100)
            .TouchMove(2, 3, 110, 90)
            .TouchMove(3, 8, 480, 100)
            .TouchUp(4, 3, 120, 90)
            .TouchUp(5, 8, 480, 100);

        var frames = new List<Touch[]>();
        for (int frame = 0; frame <= 6; frame++)
        {
            InputState state = player.At(frame);
            // The touches are copied to an array for each frame, since the next poll changes the
            // list behind GetTouch.
            frames.Add(Enumerable.Range(0, state.TouchCount).Select(state.GetTouch).ToArray());
        }

        // Fingers keep the order in which they touched down, and finger 8 moves up to index 0 once
        // finger 3 has gone. A lift can carry movement: finger 3 goes from x 110 to 120 as it
        // ends, so its delta is (10, 0) with phase Ended.
        Touch[][] expected =
        [
            [new(3, new(100, H - 100), Vector2.Zero, TouchPhase.Began)],
            [new(3, new(100, H - 100), Vector2.Zero, TouchPhase.Stationary), new(8, new(500, H - 100), Vector2.Zero, TouchPhase.Began)],
            [new(3, new(110, H - 90), new(10, 10), TouchPhase.Moved), new(8, new(500, H - 100), Vector2.Zero, TouchPhase.Stationary)],
            [new(3, new(110, H - 90), Vector2.Zero, TouchPhase.Stationary), new(8, new(480, H - 100), new(-20, 0), TouchPhase.Moved)],
            [new(3, new(120, H - 90), new(10, 0), TouchPhase.Ended), new(8, new(480, H - 100), Vector2.Zero, TouchPhase.Stationary)],
            [new(8, new(480, H - 100), Vector2.Zero, TouchPhase.Ended)],
            [],
        ];
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Several_moves_in_one_frame_give_the_whole_movement_of_that_frame()
    {
        var player = new ScriptedPlayer();
        // The delta runs from the position at the end of the previous frame: 130 - 100 = 30, not
        // the 20 of the last move alone.
        player.Script.TouchDown(0, 1, 100, 100).TouchMove(1, 1, 110, 100).TouchMove(1, 1, 130, 100);

        Touch touch = player.At(1).GetTouch(0);

        Assert.Equal(new Vector2(30, 0), touch.DeltaPosition);
        Assert.Equal(TouchPhase.Moved, touch.Phase);
    }

    [Fact]
    public void A_finger_that_moves_in_the_frame_it_touches_down_is_still_beginning()
    {
        var player = new ScriptedPlayer();
        // The move within frame 0 shifts the starting position to 150 but leaves the phase at
        // Began and the delta at zero. Frame 1 then measures from 150, giving 10.
        player.Script.TouchDown(0, 1, 100, 100).TouchMove(0, 1, 150, 100).TouchMove(1, 1, 160, 100);

        Touch began = player.At(0).GetTouch(0);
        Touch moved = player.At(1).GetTouch(0);

        Assert.Equal(new Touch(1, new(150, H - 100), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal(new Vector2(10, 0), moved.DeltaPosition);
    }

    [Fact]
    public void A_finger_drag_moves_in_equal_steps_and_lifts_the_frame_after_reaching_the_end()
    {
        var player = new ScriptedPlayer();
        player.Script.TouchDrag(2, 9, 100, 100, 100, 400, frames: 3);

        // Range takes a start and a count, so this covers frames 2 to 7. The finger lifts in frame
        // 6 and the list is empty in frame 7, which the null phase marks.
        var frames = Enumerable.Range(2, 6)
            .Select(frame => player.At(frame))
            .Select(state => state.TouchCount == 0 ? (0f, 0f, (TouchPhase?)null) : (state.GetTouch(0).Position.Y, state.GetTouch(0).DeltaPosition.Y, state.GetTouch(0).Phase))
            .ToArray();

        // Each step is (400 - 100) / 3 = 100 window pixels downward, which is -100 once y runs up.
        Assert.Equal(
            new (float, float, TouchPhase?)[]
            {
                (H - 100, 0, TouchPhase.Began), (H - 200, -100, TouchPhase.Moved), (H - 300, -100, TouchPhase.Moved),
                (H - 400, -100, TouchPhase.Moved), (H - 400, 0, TouchPhase.Ended), (0, 0, null),
            },
            frames);
    }

    [Fact]
    public void A_finger_tap_is_down_for_the_given_frames()
    {
        var player = new ScriptedPlayer();
        player.Script.TouchTap(0, 2, 30, 40, holdFrames: 2);

        TouchPhase[] phases = Enumerable.Range(0, 3).Select(frame => player.At(frame).GetTouch(0).Phase).ToArray();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.True(player.State.PrimaryUp);
    }

    [Fact]
    public void A_pinch_spreads_the_two_fingers_by_the_asked_gap()
    {
        var player = new ScriptedPlayer();
        // The gap grows by (160 - 100) / 4 = 15 per frame, so frame 1 should show 115.
        player.Script.Pinch(0, 640, 360, startGap: 100, endGap: 160, frames: 4);

        InputState state = player.At(1);
        Touch first = state.GetTouch(0), second = state.GetTouch(1);
        // Taking each finger's delta off its position gives back the gap of the frame before, here
        // 100, which is how a pinch can be measured from a single frame.
        float previousGap = Vector2.Distance(first.Position - first.DeltaPosition, second.Position - second.DeltaPosition);
        float gap = Vector2.Distance(first.Position, second.Position);

        Assert.Equal(2, state.TouchCount);
        Assert.Equal((0, 1), (first.FingerId, second.FingerId));
        Assert.Equal(100f, previousGap, 3);
        Assert.Equal(115f, gap, 3);
        // Arguments are evaluated from left to right, so At(4) has advanced the state before
        // player.State is read for the second finger.
        Assert.Equal(160f, Vector2.Distance(player.At(4).GetTouch(0).Position, player.State.GetTouch(1).Position), 3);
        Assert.Equal(2, player.At(5).TouchCount);
        Assert.All(new[] { player.State.GetTouch(0), player.State.GetTouch(1) }, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Equal(0, player.At(6).TouchCount);
    }

    [Fact]
    public void The_primary_pointer_goes_down_with_the_first_finger_and_up_with_the_last()
    {
        var player = new ScriptedPlayer();
        // The fingers overlap in frame 1. Lifting finger 0 in frame 2 leaves finger 1 down, so the
        // primary pointer stays held until frame 3.
        player.Script.TouchDown(0, 0, 10, 10).TouchDown(1, 1, 50, 50).TouchUp(2, 0, 10, 10).TouchUp(3, 1, 60, 50);

        var seen = Enumerable.Range(0, 5)
            .Select(frame => player.At(frame))
            .Select(state => (state.PrimaryDown, state.PrimaryHeld, state.PrimaryUp))
            .ToArray();

        Assert.Equal(
            new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) },
            seen);
    }

    [Fact]
    public void The_primary_position_follows_the_first_listed_finger()
    {
        var player = new ScriptedPlayer();
        // The mouse position at (1, 1) is there to be overruled by the finger. Finger 4 lifts in
        // frame 2 but is still listed first, so the position passes to finger 5 only in frame 3.
        player.Script.PointerMove(0, 1, 1).TouchDown(0, 4, 10, 20).TouchDown(1, 5, 50, 60).TouchUp(2, 4, 10, 20);

        Assert.Equal(new Vector2(10, H - 20), player.At(0).PrimaryPosition);
        Assert.Equal(new Vector2(10, H - 20), player.At(2).PrimaryPosition);
        Assert.Equal(new Vector2(50, H - 60), player.At(3).PrimaryPosition);
    }

    /// <summary>
    /// The primary pointer is held while either source is. In the second row the button covers
    /// frames 1 and 2 and the touch frames 2 and 3, so there is one press at frame 1 and one
    /// release at frame 4.
    /// </summary>
    [Theory]
    [InlineData("_XX__", "_XX__", "_D_U_")]
    [InlineData("_XX___", "__XX__", "_D__U_")]
    [InlineData("__XX__", "_XX___", "_D__U_")]
    public void A_mouse_mirrored_as_touch_zero_fires_the_primary_pointer_once(string button, string touch, string primary)
    {
        // What a desktop window reports, frame by frame: the left button (X = held) and its touch 0
        // mirror in the same place, in step with the button or a frame apart.
        var state = new InputState();
        Vector2 at = new(200, 300);
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < button.Length; frame++)
        {
            state.BeginFrame(ScriptedPlayer.Width, H);
            // Positions given straight to the state are not flipped: y 300 on a 720 pixel high
            // screen is read back as 300 below.
            state.MovePointer(at);
            state.SetButtonHeld(PointerButton.Left, button[frame] == 'X');
            bool touching = touch[frame] == 'X';
            // SyncTouches takes the full list of fingers that are down, so passing empty lists
            // lifts touch 0.
            state.SyncTouches(touching ? [0] : [], touching ? [at] : []);
            // The line below writes D even if a release came in the same frame; this assert keeps
            // such a release from going unnoticed.
            Assert.False(state.PrimaryDown && state.PrimaryUp);
            seen.Append(state.PrimaryDown ? 'D' : state.PrimaryUp ? 'U' : '_');
            Assert.Equal(at, state.PrimaryPosition);
        }

        Assert.Equal(primary, seen.ToString());
    }

    [Fact]
    public void Device_touch_lists_begin_move_and_end_fingers_by_id()
    {
        var state = new InputState();
        state.BeginFrame(100, 100);
        state.SyncTouches([10, 11], [new(1, 1), new(5, 5)]);
        state.BeginFrame(100, 100);
        // Finger 10 is missing from this list and so ends at its last position, 11 is in both and
        // moves by (1, 0), and 12 is new and begins.
        state.SyncTouches([11, 12], [new(6, 5), new(9, 9)]);

        Touch[] touches = Enumerable.Range(0, state.TouchCount).Select(state.GetTouch).ToArray();

        Assert.Equal(
            new Touch[]
            {
                new(10, new(1, 1), Vector2.Zero, TouchPhase.Ended),
                new(11, new(6, 5), new(1, 0), TouchPhase.Moved),
                new(12, new(9, 9), Vector2.Zero, TouchPhase.Began),
            },
            touches);
        Assert.True(state.TryGetTouchById(12, out Touch found));
        Assert.Equal(TouchPhase.Began, found.Phase);
        Assert.False(state.TryGetTouchById(99, out _));
    }

    [Fact]
    public void A_canceled_finger_is_listed_where_it_was_for_one_frame_and_releases_the_primary_pointer()
    {
        var state = new InputState();
        state.BeginFrame(100, 100);
        state.BeginTouch(1, new(4, 4));
        state.BeginFrame(100, 100);

        // A cancel carries no position, so the finger stays at (4, 4), but it still releases the
        // primary pointer as a lift would.
        state.CancelTouch(1);

        Assert.Equal(new Touch(1, new(4, 4), Vector2.Zero, TouchPhase.Canceled), state.GetTouch(0));
        Assert.True(state.PrimaryUp);
        state.BeginFrame(100, 100);
        Assert.Equal(0, state.TouchCount);
    }

    [Fact]
    public void Moves_and_lifts_of_fingers_that_are_not_down_change_nothing()
    {
        var player = new ScriptedPlayer();
        // Neither finger has touched down, so the move must not start a touch and the lift must
        // not fire a release.
        player.Script.TouchMove(0, 5, 10, 10).TouchUp(0, 6, 10, 10);

        InputState state = player.At(0);

        Assert.Equal(0, state.TouchCount);
        Assert.False(state.PrimaryUp);
    }

    [Fact]
    public void Fingers_beyond_the_tracked_number_are_ignored_until_one_lifts()
    {
        var state = new InputState();
        state.BeginFrame(100, 100);
        // The loop runs up to and including MaxTouches, which offers one finger more than can be
        // tracked; the last id is the one turned away.
        for (int id = 0; id <= InputState.MaxTouches; id++) state.BeginTouch(id, new(id, id));

        Assert.Equal(InputState.MaxTouches, state.TouchCount);
        Assert.False(state.TryGetTouchById(InputState.MaxTouches, out _));

        state.EndTouch(0, new(0, 0));
        // The lifted finger is listed until this call, so the frame has to change before its place
        // goes to the finger that was ignored.
        state.BeginFrame(100, 100);
        state.BeginTouch(InputState.MaxTouches, new(1, 1));
        Assert.True(state.TryGetTouchById(InputState.MaxTouches, out _));
    }

    /// <summary>
    /// One finger is listed, so index 0 is the valid one and these are its neighbours on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Reading_a_touch_that_is_not_listed_is_refused(int index)
    {
        var player = new ScriptedPlayer();
        player.Script.TouchDown(0, 0, 1, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => player.At(0).GetTouch(index));
    }
}
