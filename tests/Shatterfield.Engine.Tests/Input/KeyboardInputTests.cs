/*
 * Checks how keyboard input turns into per-frame state: held keys, the down and up edges, and
 * typed text. Most tests queue key events by frame number on a ScriptedPlayer, step it with At,
 * and read the InputState it returns. That state is one object refilled on each poll, so a frame
 * has to be read before a later one is asked for. The last two tests drive an InputState directly,
 * starting with BeginFrame.
 */
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class KeyboardInputTests
{
    [Fact]
    public void A_key_goes_down_stays_held_and_comes_up_across_frames()
    {
        var player = new ScriptedPlayer();
        player.Script.KeyDown(1, Key.W).KeyUp(3, Key.W);

        var seen = new List<(bool Held, bool Down, bool Up)>();
        for (int frame = 0; frame <= 4; frame++)
        {
            InputState state = player.At(frame);
            // The values are copied into a tuple here because the next At call overwrites the same
            // state object.
            seen.Add((state.GetKey(Key.W), state.GetKeyDown(Key.W), state.GetKeyUp(Key.W)));
        }

        Assert.Equal(
            new[] { (false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false) },
            seen);
    }

    [Fact]
    public void A_key_pressed_and_released_in_one_frame_reports_both_edges_and_is_not_held()
    {
        var player = ScriptedPlayer.FromJson("""
            [{"frame": 2, "type": "key_down", "key": "["}, {"frame": 2, "type": "key_up", "key": "["}]
            """);

        InputState state = player.At(2);

        Assert.True(state.GetKeyDown(Key.LeftBracket));
        Assert.True(state.GetKeyUp(Key.LeftBracket));
        Assert.False(state.GetKey(Key.LeftBracket));
        // This call moves the shared state on to frame 3, so the next line can read player.State
        // to see that the release edge is gone too.
        Assert.False(player.At(3).GetKeyDown(Key.LeftBracket));
        Assert.False(player.State.GetKeyUp(Key.LeftBracket));
    }

    [Fact]
    public void A_second_press_of_a_held_key_does_not_go_down_again()
    {
        var player = new ScriptedPlayer();
        player.Script.KeyDown(0, Key.Space).KeyDown(1, Key.Space);

        player.At(0);
        InputState state = player.At(1);

        Assert.True(state.GetKey(Key.Space));
        Assert.False(state.GetKeyDown(Key.Space));
        Assert.False(state.AnyKeyDown);
    }

    [Fact]
    public void Held_keys_are_independent_of_each_other()
    {
        var player = new ScriptedPlayer();
        player.Script.KeyDown(0, Key.W).KeyDown(0, Key.D).KeyUp(1, Key.W);

        InputState state = player.At(1);

        Assert.False(state.GetKey(Key.W));
        Assert.True(state.GetKey(Key.D));
        Assert.True(state.GetKeyUp(Key.W));
        Assert.False(state.GetKeyUp(Key.D));
    }

    [Fact]
    public void Any_key_down_covers_keys_buttons_and_fingers_for_their_first_frame_only()
    {
        var player = new ScriptedPlayer();
        player.Script.KeyDown(1, Key.Escape).PointerDown(3, 5, 5, PointerButton.Right).TouchDown(5, 0, 5, 5);

        bool[] anyKeyDown = Enumerable.Range(0, 7).Select(frame => player.At(frame).AnyKeyDown).ToArray();

        // Nothing is released in the script, so key, button and finger all stay held; frames 2, 4
        // and 6 read false because only a new press counts.
        Assert.Equal([false, true, false, true, false, true, false], anyKeyDown);
    }

    [Fact]
    public void Scripted_keys_type_their_characters_with_shift_raising_letters()
    {
        var player = new ScriptedPlayer();
        player.Script.KeyDown(0, Key.H).KeyDown(0, Key.Digit1).KeyDown(0, Key.Shift).KeyDown(0, Key.I)
            .KeyDown(0, Key.Period).KeyDown(0, Key.Enter).KeyDown(1, Key.Space);

        Assert.Equal("h1I.", player.At(0).TypedText.ToString());
        Assert.Equal(" ", player.At(1).TypedText.ToString());
        Assert.Equal("", player.At(2).TypedText.ToString());
    }

    [Fact]
    public void Typed_text_keeps_characters_outside_the_basic_plane_and_skips_control_characters()
    {
        var state = new InputState();
        state.BeginFrame(100, 100);

        // The text takes whole code points: 0x1F680 becomes a surrogate pair, while backspace and
        // the negative value add nothing.
        state.TypeCharacter('é');
        state.TypeCharacter(0x1F680);
        state.TypeCharacter('\b');
        state.TypeCharacter(-5);

        Assert.Equal("é\U0001F680", state.TypedText.ToString());
    }

    [Fact]
    public void Keys_outside_the_key_set_read_as_not_held()
    {
        var state = new InputState();
        state.BeginFrame(100, 100);
        state.PressKey((Key)999);

        Assert.False(state.GetKey((Key)999));
        Assert.False(state.GetKeyDown(Key.None));
        Assert.False(state.AnyKeyDown);
    }
}
