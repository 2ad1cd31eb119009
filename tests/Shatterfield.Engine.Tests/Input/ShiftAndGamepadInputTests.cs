/*
 * Checks two inputs built from several sources: the Shift key, which is held while either side is
 * down, and the gamepad's stick and buttons. Scripts written as JSON or through the fluent calls
 * are played by ScriptedPlayer, and the shared state is read after each step.
 */
using System.Numerics;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class ShiftAndGamepadInputTests
{
    /// <summary>
    /// The plain name "Shift" presses the left side, so the last row expects the same result as
    /// "LeftShift".
    /// </summary>
    [Theory]
    [InlineData("LeftShift", true, false)]
    [InlineData("RightShift", false, true)]
    [InlineData("Shift", true, false)]
    public void Each_side_of_Shift_is_its_own_key_and_either_holds_Shift(string name, bool left, bool right)
    {
        // The doubled dollar sign keeps the single JSON braces literal and fills in only the name
        // in double braces.
        var player = ScriptedPlayer.FromJson($$"""[{"frame": 1, "type": "key_down", "key": "{{name}}"}]""");

        InputState state = player.At(1);

        Assert.Equal(left, state.GetKey(Key.LeftShift));
        Assert.Equal(right, state.GetKey(Key.RightShift));
        Assert.True(state.GetKey(Key.Shift));
        Assert.True(state.GetKeyDown(Key.Shift));
    }

    [Fact]
    public void Shift_stays_held_until_the_last_side_is_released()
    {
        var player = new ScriptedPlayer();
        // The sides overlap in frame 1. The second press gives no new down edge and the first
        // release no up edge; Shift comes up only in frame 3.
        player.Script.KeyDown(0, Key.LeftShift).KeyDown(1, Key.RightShift).KeyUp(2, Key.LeftShift).KeyUp(3, Key.RightShift);

        var seen = new List<(bool Held, bool Down, bool Up)>();
        for (int frame = 0; frame <= 3; frame++)
        {
            InputState state = player.At(frame);
            seen.Add((state.GetKey(Key.Shift), state.GetKeyDown(Key.Shift), state.GetKeyUp(Key.Shift)));
        }

        Assert.Equal(new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true) }, seen);
    }

    [Fact]
    public void Gamepad_events_move_the_stick_and_press_buttons_until_changed()
    {
        var player = ScriptedPlayer.FromJson("""
            [
              {"frame": 1, "type": "gamepad_axis", "axis": "left_x", "value": 0.5},
              {"frame": 1, "type": "gamepad_axis", "axis": "left_y", "value": -1},
              {"frame": 1, "type": "gamepad_button", "button": "south", "down": true},
              {"frame": 3, "type": "gamepad_button", "button": "south", "down": false},
              {"frame": 3, "type": "gamepad_button", "button": "right_shoulder", "down": true}
            ]
            """);

        // The variables first, second and third all refer to the one shared state, so each group
        // of asserts has to run before the next At call.
        InputState first = player.At(1);
        Assert.Equal(new Vector2(0.5f, -1f), first.GamepadLeftStick);
        Assert.True(first.GetGamepadButtonDown(GamepadButton.South));

        // Nothing is scripted for frame 2: the stick keeps its value and the button stays held,
        // and only the down edge is cleared.
        InputState second = player.At(2);
        Assert.Equal(new Vector2(0.5f, -1f), second.GamepadLeftStick);
        Assert.True(second.GetGamepadButton(GamepadButton.South));
        Assert.False(second.GetGamepadButtonDown(GamepadButton.South));

        InputState third = player.At(3);
        Assert.True(third.GetGamepadButtonUp(GamepadButton.South));
        Assert.False(third.GetGamepadButton(GamepadButton.South));
        Assert.True(third.GetGamepadButtonDown(GamepadButton.RightShoulder));
    }
}
