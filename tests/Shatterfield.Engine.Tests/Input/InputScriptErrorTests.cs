/*
 * Feeds faulty input scripts to InputScript and checks that each is refused with a message that
 * points to the fault. TryParse takes the JSON text directly, while TryLoad reads a file and puts
 * its path in front of the message. Faults in a single event are reported with that event's
 * zero-based index, and JSON syntax faults with a line number. Both methods report failure through
 * a false result and an error text, so the tests assert on these and not on exceptions.
 */
using Shatterfield.Engine.Input;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Input;

public class InputScriptErrorTests
{
    /// <summary>
    /// Each row pairs a script with a part of the message it must produce. The index in a message
    /// is the event's place in the array, not its frame: the unknown type "jump" is on frame 2 but
    /// is reported as event 3. Field names are checked strictly, so the misspelt "buton" is an
    /// error and not an ignored extra. Touch rows depend on earlier events, since a finger must be
    /// down before it moves or lifts and cannot go down twice. The delta 1e300 is valid JSON but
    /// far beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string> BrokenScripts => new()
    {
        { """{"frame": 0}""", "not a JSON array" },
        { "[3]", "event 0: not a JSON object" },
        { """[{"type": "wheel", "delta": 1}]""", "event 0: missing \"frame\"" },
        { """[{"frame": -1, "type": "wheel", "delta": 1}]""", "event 0: \"frame\" must be a whole number" },
        { """[{"frame": 1.5, "type": "wheel", "delta": 1}]""", "event 0: \"frame\" must be a whole number" },
        { """[{"frame": "2", "type": "wheel", "delta": 1}]""", "event 0: \"frame\" must be a whole number" },
        { """[{"frame": 0}]""", "event 0: missing \"type\"" },
        { """[{"frame": 0, "type": 4}]""", "event 0: \"type\" must be a string" },
        {
            """[{"frame": 0, "type": "wheel", "delta": 1}, {"frame": 1, "type": "wheel", "delta": 1}, {"frame": 1, "type": "wheel", "delta": 1}, {"frame": 2, "type": "jump"}]""",
            "event 3: \"type\" \"jump\" is not one of key_down, key_up, pointer_down"
        },
        {
            """[{"frame": 7, "type": "wheel", "delta": 1}, {"frame": 2, "type": "wheel", "delta": 1}]""",
            "event 1: frame 2 comes after frame 7"
        },
        { """[{"frame": 0, "type": "key_down"}]""", "event 0: missing \"key\"" },
        { """[{"frame": 0, "type": "key_down", "key": "Ctrl"}]""", "event 0: unknown key \"Ctrl\"" },
        { """[{"frame": 0, "type": "key_up", "key": "ab"}]""", "event 0: unknown key \"ab\"" },
        { """[{"frame": 0, "type": "key_down", "key": "F13"}]""", "event 0: unknown key \"F13\"" },
        { """[{"frame": 0, "type": "key_down", "key": 1}]""", "event 0: \"key\" must be a string" },
        { """[{"frame": 0, "type": "pointer_down", "y": 5}]""", "event 0: missing \"x\"" },
        { """[{"frame": 0, "type": "pointer_move", "x": 5}]""", "event 0: missing \"y\"" },
        { """[{"frame": 0, "type": "pointer_up", "x": "5", "y": 5}]""", "event 0: \"x\" must be a number" },
        { """[{"frame": 0, "type": "pointer_down", "x": 5, "y": 5, "button": "back"}]""", "event 0: unknown button \"back\"" },
        { """[{"frame": 0, "type": "pointer_down", "x": 5, "y": 5, "buton": "right"}]""", "event 0: unexpected field \"buton\"" },
        { """[{"frame": 0, "type": "pointer_down", "x": 5, "x": 6, "y": 5}]""", "event 0: \"x\" appears twice" },
        { """[{"frame": 0, "type": "touch_down", "x": 5, "y": 5}]""", "event 0: missing \"id\"" },
        { """[{"frame": 0, "type": "gamepad_axis", "value": 1}]""", "event 0: missing \"axis\"" },
        { """[{"frame": 0, "type": "gamepad_axis", "axis": "right_x", "value": 1}]""", "event 0: unknown axis \"right_x\"" },
        { """[{"frame": 0, "type": "gamepad_axis", "axis": "left_x"}]""", "event 0: missing \"value\"" },
        { """[{"frame": 0, "type": "gamepad_axis", "axis": "left_y", "value": 1.5}]""", "event 0: \"value\" must be a number from -1 to 1" },
        { """[{"frame": 0, "type": "gamepad_button", "button": "north", "down": true}]""", "event 0: unknown gamepad button \"north\"" },
        { """[{"frame": 0, "type": "gamepad_button", "button": "south"}]""", "event 0: missing \"down\"" },
        { """[{"frame": 0, "type": "gamepad_button", "button": "south", "down": 1}]""", "event 0: \"down\" must be true or false" },
        { """[{"frame": 0, "type": "gamepad_button", "button": "south", "down": true, "x": 3}]""", "event 0: unexpected field \"x\"" },
        { """[{"frame": 0, "type": "touch_down", "id": 0.5, "x": 5, "y": 5}]""", "event 0: \"id\" must be a whole number" },
        { """[{"frame": 0, "type": "touch_down", "id": 1, "x": 5}]""", "event 0: missing \"y\"" },
        { """[{"frame": 0, "type": "touch_move", "id": 1, "x": 5, "y": 5}]""", "event 0: touch 1 is not down" },
        {
            """[{"frame": 0, "type": "touch_down", "id": 1, "x": 5, "y": 5}, {"frame": 1, "type": "touch_down", "id": 1, "x": 5, "y": 5}]""",
            "event 1: touch 1 is already down"
        },
        {
            """[{"frame": 0, "type": "touch_down", "id": 1, "x": 5, "y": 5}, {"frame": 1, "type": "touch_up", "id": 1, "x": 5, "y": 5}, {"frame": 2, "type": "touch_up", "id": 1, "x": 5, "y": 5}]""",
            "event 2: touch 1 is not down"
        },
        { """[{"frame": 0, "type": "wheel"}]""", "event 0: missing \"delta\"" },
        { """[{"frame": 0, "type": "wheel", "delta": "up"}]""", "event 0: \"delta\" must be a number" },
        { """[{"frame": 0, "type": "wheel", "delta": 1e300}]""", "event 0: \"delta\" must be a number" },
        { """[{"frame": 0, "type": "wheel", "delta": 1, "key": "a"}]""", "event 0: unexpected field \"key\" (wheel takes frame, type, delta)" },
        { """[{"frame": 0, "type": "file_drop"}]""", "event 0: missing \"path\"" },
        { """[{"frame": 0, "type": "file_drop", "path": 3}]""", "event 0: \"path\" must be a file name" },
        { """[{"frame": 0, "type": "file_drop", "path": " "}]""", "event 0: \"path\" must be a file name" },
        { "", "not JSON" },
        { "[{\"frame\": 0,\n  \"type\": wheel}]", "(line 2," },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_script_is_refused_naming_the_event_and_the_fault(string json, string expected)
    {
        // On failure the script must be null as well, so a caller cannot go on with the events
        // read before the fault.
        Assert.False(InputScript.TryParse(json, out InputScript? script, out string error));
        Assert.Null(script);
        // Looks for a part of the message only, so rows can leave out its remaining details, such
        // as the full list of accepted types.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void More_fingers_than_the_state_tracks_are_refused()
    {
        // Makes one touch more than the limit, all on frame 0 with different ids and none lifted.
        // In the raw string the doubled braces insert the id, while single braces are plain JSON.
        string downs = string.Join(", ", Enumerable.Range(0, InputState.MaxTouches + 1)
            .Select(id => $$"""{"frame": 0, "type": "touch_down", "id": {{id}}, "x": 1, "y": 1}"""));

        Assert.False(InputScript.TryParse($"[{downs}]", out _, out string error));

        // Indices start at zero, so events 0 to MaxTouches - 1 fill the limit and the event at
        // index MaxTouches is the first one too many. With a limit of 10, that would be event 10.
        Assert.Contains($"event {InputState.MaxTouches}: more than {InputState.MaxTouches} touches down at once", error);
    }

    [Fact]
    public void A_missing_script_file_is_refused_with_its_path()
    {
        using var folder = new TempFolder();
        // The test writes nothing under this name, and the expected "file not found" depends on
        // that.
        string path = folder.File("no-such-script.json");

        // A missing file must come back as a false result with an error text. An exception from
        // the file system would fail the test here.
        Assert.False(InputScript.TryLoad(path, out InputScript? script, out string error));

        Assert.Null(script);
        Assert.Contains(path, error);
        Assert.Contains("file not found", error);
    }

    [Fact]
    public void A_script_file_that_is_not_json_is_refused_with_its_path_and_line()
    {
        using var folder = new TempFolder();
        string path = folder.Write("bad-script.json", "[\n  {\"frame\": 0, \"type\": \"wheel\", \"delta\": 1},\n  oops\n]");
        Assert.False(InputScript.TryLoad(path, out _, out string error));

        // The path has to come first, directly followed by the same "not JSON" wording that
        // TryParse gives for plain text.
        Assert.StartsWith(path + ": not JSON", error);
        Assert.Contains("(line 3,", error);
    }

    [Fact]
    public void An_event_error_in_a_script_file_keeps_the_event_index()
    {
        using var folder = new TempFolder();
        // The first event is valid and the second lacks "y", so the index in the message must be
        // 1. Both are on frame 0, which is allowed because frames may repeat but not go backwards.
        string path = folder.Write("bad-event.json", """[{"frame": 0, "type": "wheel", "delta": 1}, {"frame": 0, "type": "pointer_down", "x": 3}]""");
        Assert.False(InputScript.TryLoad(path, out _, out string error));

        // Compares the whole message, which fixes its layout: the path, a colon and a space, then
        // the event error with nothing added after it.
        Assert.Equal($"{path}: event 1: missing \"y\"", error);
    }
}
