/*
 * Checks that valid input scripts are read into the expected events and that a scripted backend
 * plays them back by frame. Most tests pass JSON to TryParse and compare the resulting Events with
 * values built in code; others load a file, poll a backend or call the InputScript constructor.
 * TryParse and TryLoad report errors as text, while the constructor throws, though it keeps the
 * same rule on frame order.
 */
using System.Numerics;
using Shatterfield.Engine.Input;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Input;

public class InputScriptReadingTests
{
    /// <summary>
    /// Letters and longer names are read without regard to case, as "a" and "A" or "F1" and "f10"
    /// show. The space bar can be given as the character itself or by name.
    /// </summary>
    [Theory]
    [InlineData("a", Key.A)]
    [InlineData("A", Key.A)]
    [InlineData("z", Key.Z)]
    [InlineData("0", Key.Digit0)]
    [InlineData("9", Key.Digit9)]
    [InlineData("[", Key.LeftBracket)]
    [InlineData("]", Key.RightBracket)]
    [InlineData("-", Key.Minus)]
    [InlineData("=", Key.Equals)]
    [InlineData(",", Key.Comma)]
    [InlineData(".", Key.Period)]
    [InlineData("/", Key.Slash)]
    [InlineData(" ", Key.Space)]
    [InlineData("Space", Key.Space)]
    [InlineData("space", Key.Space)]
    [InlineData("Shift", Key.Shift)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("Tab", Key.Tab)]
    [InlineData("Backspace", Key.Backspace)]
    [InlineData("Left", Key.Left)]
    [InlineData("Down", Key.Down)]
    [InlineData("F1", Key.F1)]
    [InlineData("f10", Key.F10)]
    [InlineData("F12", Key.F12)]
    public void Script_key_names_read_as_game_keys(string name, Key expected)
    {
        // The serializer adds the quotes and any escapes, so each name enters the script as a
        // valid JSON string.
        string json = $$"""[{"frame": 0, "type": "key_down", "key": {{System.Text.Json.JsonSerializer.Serialize(name)}}}]""";

        // Passing the error as the assertion message makes a failed parse show its reason in the
        // test output.
        Assert.True(InputScript.TryParse(json, out InputScript? script, out string error), error);

        Assert.Equal(expected, script!.Events[0].Key);
    }

    [Theory]
    [InlineData("", PointerButton.Left)]
    [InlineData(", \"button\": \"left\"", PointerButton.Left)]
    [InlineData(", \"button\": \"right\"", PointerButton.Right)]
    [InlineData(", \"button\": \"middle\"", PointerButton.Middle)]
    public void A_pointer_press_uses_the_left_button_unless_told_otherwise(string buttonField, PointerButton expected)
    {
        // The extra text brings its own leading comma, so an empty one still leaves valid JSON
        // with no button field.
        string json = $$"""[{"frame": 0, "type": "pointer_down", "x": 1, "y": 2{{buttonField}}}]""";

        Assert.True(InputScript.TryParse(json, out InputScript? script, out string error), error);

        Assert.Equal(expected, script!.Events[0].Button);
    }

    [Fact]
    public void A_hand_written_script_reads_every_event_in_order()
    {
        // The leading comment and the comma after the last event are not strict JSON; the reader
        // has to accept both.
        const string json = """
            // a tap, a two-finger touch and a wheel turn
            [
              {"frame": 0, "type": "pointer_down", "x": 10.5, "y": 20},
              {"frame": 0, "type": "pointer_up", "x": 10.5, "y": 20},
              {"frame": 3, "type": "touch_down", "id": 7, "x": 1, "y": 2},
              {"frame": 3, "type": "touch_move", "id": 7, "x": 3, "y": 4},
              {"frame": 4, "type": "touch_up", "id": 7, "x": 5, "y": 6},
              {"frame": 9, "type": "wheel", "delta": -1.5},
            ]
            """;

        Assert.True(InputScript.TryParse(json, out InputScript? script, out string error), error);

        Assert.Equal(
            new[]
            {
                InputEvent.PointerDown(0, 10.5f, 20),
                InputEvent.PointerUp(0, 10.5f, 20),
                InputEvent.TouchDown(3, 7, 1, 2),
                InputEvent.TouchMove(3, 7, 3, 4),
                InputEvent.TouchUp(4, 7, 5, 6),
                InputEvent.Wheel(9, -1.5f),
            },
            script!.Events);
        // LastFrame is the frame number of the last event, not a count: six events here, but frame
        // 9.
        Assert.Equal(9, script.LastFrame);
    }

    [Fact]
    public void A_dropped_file_reaches_the_state_for_its_frame_only()
    {
        Assert.True(InputScript.TryParse("""[{"frame": 1, "type": "file_drop", "path": "/maps/ring.png"}]""", out InputScript? script, out string error), error);
        var backend = new ScriptedInputBackend(100, 100, script);
        var state = new InputState();
        // Each poll advances the script by one frame. The first is frame 0 and finds nothing, the
        // second is frame 1 and delivers the file, and the third must clear it although the same
        // state object is reused.
        backend.Poll(state);
        Assert.Empty(state.DroppedFiles);
        backend.Poll(state);
        Assert.Equal(["/maps/ring.png"], state.DroppedFiles);
        backend.Poll(state);
        Assert.Empty(state.DroppedFiles);
    }

    [Fact]
    public void An_empty_script_has_no_events()
    {
        Assert.True(InputScript.TryParse("[]", out InputScript? script, out string error), error);

        Assert.Empty(script!.Events);
        // Frames start at 0, so -1 tells an empty script from one whose last event is on frame 0.
        Assert.Equal(-1, script.LastFrame);
    }

    [Fact]
    public void A_finger_id_can_touch_again_after_it_lifted()
    {
        // The lift and the new touch share frame 1, so their order in the array decides that the
        // finger is free again.
        const string json = """
            [{"frame": 0, "type": "touch_down", "id": 1, "x": 0, "y": 0},
             {"frame": 1, "type": "touch_up", "id": 1, "x": 0, "y": 0},
             {"frame": 1, "type": "touch_down", "id": 1, "x": 9, "y": 9}]
            """;

        Assert.True(InputScript.TryParse(json, out _, out string error), error);
    }

    [Fact]
    public void A_script_file_loads()
    {
        using var folder = new TempFolder();
        string path = folder.Write("script.json", """[{"frame": 2, "type": "pointer_move", "x": 4, "y": 5}]""");
        Assert.True(InputScript.TryLoad(path, out InputScript? script, out string error), error);

        // Assert.Single also checks that the file gave exactly one event before its position is
        // compared.
        Assert.Equal(new Vector2(4, 5), Assert.Single(script!.Events).Position);
    }

    [Fact]
    public void A_script_built_in_code_refuses_frames_that_go_backwards()
    {
        // The parser is not involved here, so the constructor itself has to compare each frame
        // with the one before it.
        var error = Assert.Throws<ArgumentException>(() => new InputScript([InputEvent.Wheel(5, 1), InputEvent.Wheel(4, 1)]));

        Assert.Contains("event 1: frame 4 comes after frame 5", error.Message);
    }
}
