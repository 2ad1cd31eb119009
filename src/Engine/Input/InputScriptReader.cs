/*
 * Turns the JSON text of an input script into a list of input events, or into one message saying
 * what is wrong. TryRead parses the text and walks the array in order, handing each element to
 * TryReadEvent, which checks frame and type, then the set of field names, then the values that
 * type needs. Two things carry over from one element to the next: the previous event's frame, so
 * frames cannot go backwards, and the set of touches now down. The first problem ends the read,
 * and its message travels back up through the out parameters.
 */
using System.Numerics;
using System.Text.Json;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Input;

/// <summary>Checks and reads the JSON form of an input script, one event object at a time.</summary>
internal static class InputScriptReader
{
    /// <summary>
    /// Only used in the message for an unknown type. It repeats the keys of Types by hand, so a
    /// type added there has to be added here for the message to stay true.
    /// </summary>
    private const string TypeList = "key_down, key_up, pointer_down, pointer_move, pointer_up, touch_down, touch_move, touch_up, wheel, file_drop, gamepad_axis, gamepad_button";

    /// <summary>
    /// Lets scripts contain comments and a comma after the last item, both of which the JSON parser
    /// refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The ordinal comparer makes type names case-sensitive: "key_down" is found, "Key_Down" is
    /// not.
    /// </summary>
    [NotGameState("a lookup table, never written")]
    private static readonly Dictionary<string, InputEventType> Types = new(StringComparer.Ordinal)
    {
        ["key_down"] = InputEventType.KeyDown,
        ["key_up"] = InputEventType.KeyUp,
        ["pointer_down"] = InputEventType.PointerDown,
        ["pointer_move"] = InputEventType.PointerMove,
        ["pointer_up"] = InputEventType.PointerUp,
        ["touch_down"] = InputEventType.TouchDown,
        ["touch_move"] = InputEventType.TouchMove,
        ["touch_up"] = InputEventType.TouchUp,
        ["wheel"] = InputEventType.Wheel,
        ["file_drop"] = InputEventType.FileDrop,
        ["gamepad_axis"] = InputEventType.GamepadAxis,
        ["gamepad_button"] = InputEventType.GamepadButton,
    };

    /// <summary>
    /// On success the error is an empty string; on failure the list is empty and the error says
    /// why. An empty array succeeds with no events. InputScript's constructor throws on negative or
    /// backward frames, so the same rules are enforced here first, where they become a message
    /// instead of an exception.
    /// </summary>
    public static bool TryRead(string json, out List<InputEvent> events, out string error)
    {
        events = new List<InputEvent>();
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "not JSON: the text is empty";
            return false;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            error = "not JSON: " + Describe(e);
            return false;
        }
        // The elements are views into the document and are unusable once it is disposed, so the
        // events are read in full inside this block. They hold plain values and strings, and can
        // outlive it.
        using (document)
        {
            JsonElement root = document.RootElement;
            // EnumerateArray throws on any other kind, so a lone event object without brackets has
            // to be turned away here.
            if (root.ValueKind != JsonValueKind.Array)
            {
                error = $"not a JSON array (found {KindName(root.ValueKind)})";
                return false;
            }
            // Ids of the fingers down after the events read so far. One set serves the whole
            // script, because whether a touch event is valid depends on the ones before it.
            var touchesDown = new HashSet<int>();
            int index = 0;
            foreach (JsonElement element in root.EnumerateArray())
            {
                // The first event is compared with frame 0, which any frame of 0 or more passes.
                int previousFrame = events.Count > 0 ? events[^1].Frame : 0;
                if (!TryReadEvent(element, previousFrame, touchesDown, out InputEvent input, out string problem))
                {
                    error = $"event {index}: {problem}";
                    // Drops the events already read, so a caller does not get half a script along
                    // with the error.
                    events.Clear();
                    return false;
                }
                events.Add(input);
                index++;
            }
        }
        return true;
    }

    private static bool TryReadEvent(JsonElement element, int previousFrame, HashSet<int> touchesDown, out InputEvent input, out string problem)
    {
        input = default;
        // TryGetProperty throws on anything but an object, so this check has to come before the
        // field lookups.
        if (element.ValueKind != JsonValueKind.Object)
            return Fail($"not a JSON object (found {KindName(element.ValueKind)})", out problem);

        if (!element.TryGetProperty("frame", out JsonElement frameValue)) return Fail("missing \"frame\"", out problem);
        if (!TryWholeNumber(frameValue, out int frame) || frame < 0)
            return Fail($"\"frame\" must be a whole number of 0 or more, not {frameValue.GetRawText()}", out problem);
        // Equal frames are allowed, so several events can share one poll. After an event on frame
        // 5, another on 5 passes and one on 4 is refused.
        if (frame < previousFrame) return Fail($"frame {frame} comes after frame {previousFrame}", out problem);

        if (!element.TryGetProperty("type", out JsonElement typeValue)) return Fail("missing \"type\"", out problem);
        if (typeValue.ValueKind != JsonValueKind.String) return Fail("\"type\" must be a string", out problem);
        string typeName = typeValue.GetString()!;
        if (!Types.TryGetValue(typeName, out InputEventType type))
            return Fail($"\"type\" \"{typeName}\" is not one of {TypeList}", out problem);

        // Needs the type, since each type has its own field list. It refuses unknown and repeated
        // names only; a missing field is reported by the code below that reads it.
        if (!CheckFields(element, typeName, FieldsOf(type), out problem)) return false;

        switch (type)
        {
            case InputEventType.KeyDown:
            case InputEventType.KeyUp:
            {
                if (!TryKey(element, out Key key, out problem)) return false;
                input = new InputEvent(frame, type, Key: key);
                return true;
            }
            case InputEventType.PointerDown:
            case InputEventType.PointerMove:
            case InputEventType.PointerUp:
            {
                if (!TryPosition(element, out Vector2 position, out problem)) return false;
                PointerButton button = PointerButton.Left;
                // A move has no button: FieldsOf leaves it out, so CheckFields has already refused
                // one, and the event keeps Left.
                if (type != InputEventType.PointerMove && !TryButton(element, out button, out problem)) return false;
                input = new InputEvent(frame, type, Button: button, Position: position);
                return true;
            }
            case InputEventType.TouchDown:
            case InputEventType.TouchMove:
            case InputEventType.TouchUp:
            {
                if (!element.TryGetProperty("id", out JsonElement idValue)) return Fail("missing \"id\" (which finger)", out problem);
                if (!TryWholeNumber(idValue, out int id)) return Fail($"\"id\" must be a whole number, not {idValue.GetRawText()}", out problem);
                if (!TryPosition(element, out Vector2 position, out problem)) return false;
                // Comes after the id and position are read, so the set of touches changes only for
                // an event that is otherwise valid.
                if (!TrackTouch(type, id, touchesDown, out problem)) return false;
                input = new InputEvent(frame, type, Position: position, TouchId: id);
                return true;
            }
            case InputEventType.FileDrop:
            {
                if (!element.TryGetProperty("path", out JsonElement pathValue)) return Fail("missing \"path\" (the file dropped)", out problem);
                if (pathValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(pathValue.GetString()))
                    return Fail($"\"path\" must be a file name, not {pathValue.GetRawText()}", out problem);
                input = new InputEvent(frame, type, Path: pathValue.GetString());
                return true;
            }
            case InputEventType.GamepadAxis:
            {
                if (!element.TryGetProperty("axis", out JsonElement axisValue)) return Fail("missing \"axis\"", out problem);
                GamepadAxis axis;
                // A value that is not a string becomes null and falls to the default case, so one
                // message covers both a wrong kind and an unknown name.
                switch (axisValue.ValueKind == JsonValueKind.String ? axisValue.GetString() : null)
                {
                    case "left_x": axis = GamepadAxis.LeftX; break;
                    case "left_y": axis = GamepadAxis.LeftY; break;
                    default: return Fail($"unknown axis {axisValue.GetRawText()} (left_x or left_y)", out problem);
                }
                if (!element.TryGetProperty("value", out JsonElement value)) return Fail("missing \"value\"", out problem);
                // Both ends are included: -1 and 1 pass, 1.5 is refused.
                if (!TryNumber(value, out float amount) || amount < -1f || amount > 1f)
                    return Fail($"\"value\" must be a number from -1 to 1, not {value.GetRawText()}", out problem);
                input = InputEvent.PadAxis(frame, axis, amount);
                return true;
            }
            case InputEventType.GamepadButton:
            {
                if (!element.TryGetProperty("button", out JsonElement buttonValue)) return Fail("missing \"button\"", out problem);
                GamepadButton button;
                switch (buttonValue.ValueKind == JsonValueKind.String ? buttonValue.GetString() : null)
                {
                    case "south": button = GamepadButton.South; break;
                    case "right_shoulder": button = GamepadButton.RightShoulder; break;
                    default: return Fail($"unknown gamepad button {buttonValue.GetRawText()} (south or right_shoulder)", out problem);
                }
                if (!element.TryGetProperty("down", out JsonElement downValue)) return Fail("missing \"down\"", out problem);
                // GetBoolean throws on other kinds, so 1 or "true" is refused here.
                // PadButtonChange then stores true as 1 and false as 0.
                if (downValue.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return Fail($"\"down\" must be true or false, not {downValue.GetRawText()}", out problem);
                input = InputEvent.PadButtonChange(frame, button, downValue.GetBoolean());
                return true;
            }
            // Wheel is the one entry in Types without a case of its own. FieldsOf treats it the
            // same way, so a new type needs an arm in both places or it would be read as a wheel
            // turn. The delta has no range limit and may be negative or a fraction.
            default:
            {
                if (!element.TryGetProperty("delta", out JsonElement deltaValue)) return Fail("missing \"delta\" (notches turned)", out problem);
                if (!TryNumber(deltaValue, out float delta)) return Fail($"\"delta\" must be a number, not {deltaValue.GetRawText()}", out problem);
                input = new InputEvent(frame, type, WheelNotches: delta);
                return true;
            }
        }
    }

    private static string[] FieldsOf(InputEventType type) => type switch
    {
        InputEventType.KeyDown or InputEventType.KeyUp => ["frame", "type", "key"],
        InputEventType.PointerMove => ["frame", "type", "x", "y"],
        InputEventType.PointerDown or InputEventType.PointerUp => ["frame", "type", "x", "y", "button"],
        InputEventType.TouchDown or InputEventType.TouchMove or InputEventType.TouchUp => ["frame", "type", "id", "x", "y"],
        InputEventType.FileDrop => ["frame", "type", "path"],
        InputEventType.GamepadAxis => ["frame", "type", "axis", "value"],
        InputEventType.GamepadButton => ["frame", "type", "button", "down"],
        _ => ["frame", "type", "delta"],
    };

    // A misspelt optional field would otherwise fall back to its default without a word.
    private static bool CheckFields(JsonElement element, string typeName, string[] fields, out string problem)
    {
        // Tracks names already met, because a JSON object may repeat a name and TryGetProperty
        // would quietly take the last one. The comparison is case-sensitive, so "Frame" is an
        // unexpected field, not a second "frame".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name)) return Fail($"\"{property.Name}\" appears twice", out problem);
            if (Array.IndexOf(fields, property.Name) < 0)
                return Fail($"unexpected field \"{property.Name}\" ({typeName} takes {string.Join(", ", fields)})", out problem);
        }
        problem = "";
        return true;
    }

    private static bool TryKey(JsonElement element, out Key key, out string problem)
    {
        key = Key.None;
        if (!element.TryGetProperty("key", out JsonElement value)) return Fail("missing \"key\"", out problem);
        if (value.ValueKind != JsonValueKind.String) return Fail($"\"key\" must be a string, not {value.GetRawText()}", out problem);
        string name = value.GetString()!;
        if (!KeyNames.TryParse(name, out key))
            return Fail($"unknown key \"{name}\" (a single character such as \"a\", \"1\" or \"[\", or one of {KeyNames.NamedKeys})", out problem);
        problem = "";
        return true;
    }

    /// <summary>
    /// The button is optional: without the field the result is Left. A field that is present must
    /// hold a known name, so an explicit null is an error and does not mean Left.
    /// </summary>
    private static bool TryButton(JsonElement element, out PointerButton button, out string problem)
    {
        button = PointerButton.Left;
        problem = "";
        if (!element.TryGetProperty("button", out JsonElement value)) return true;
        string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        switch (name)
        {
            case "left": return true;
            case "right": button = PointerButton.Right; return true;
            case "middle": button = PointerButton.Middle; return true;
            default: return Fail($"unknown button {value.GetRawText()} (left, right or middle)", out problem);
        }
    }

    /// <summary>
    /// Reads x before y, so when both are wrong the message names x. Any finite number passes,
    /// including fractions, negatives and points outside the window.
    /// </summary>
    private static bool TryPosition(JsonElement element, out Vector2 position, out string problem)
    {
        position = default;
        float x = 0f, y = 0f;
        foreach (string axis in (ReadOnlySpan<string>)["x", "y"])
        {
            if (!element.TryGetProperty(axis, out JsonElement value)) return Fail($"missing \"{axis}\"", out problem);
            if (!TryNumber(value, out float coordinate))
                return Fail($"\"{axis}\" must be a number of window pixels, not {value.GetRawText()}", out problem);
            if (axis == "x") x = coordinate;
            else y = coordinate;
        }
        position = new Vector2(x, y);
        problem = "";
        return true;
    }

    /// <summary>
    /// Keeps each finger's events in a possible order: down, any number of moves, then up. After
    /// its up an id may go down again. A touch still down when the script ends is accepted.
    /// </summary>
    private static bool TrackTouch(InputEventType type, int id, HashSet<int> touchesDown, out string problem)
    {
        problem = "";
        if (type == InputEventType.TouchDown)
        {
            // Checked before the limit, so repeating an id that is down gets this message even
            // when the set is full. The count grows by one at a time, so testing for equality is
            // enough to hold it at the limit.
            if (touchesDown.Contains(id)) return Fail($"touch {id} is already down", out problem);
            if (touchesDown.Count == InputState.MaxTouches)
                return Fail($"more than {InputState.MaxTouches} touches down at once", out problem);
            touchesDown.Add(id);
            return true;
        }
        if (!touchesDown.Contains(id)) return Fail($"touch {id} is not down", out problem);
        if (type == InputEventType.TouchUp) touchesDown.Remove(id);
        return true;
    }

    /// <summary>
    /// Accepts only what fits a 32-bit integer and is written as one: 3 passes, while 3.5, 3.0 and
    /// "3" fail.
    /// </summary>
    private static bool TryWholeNumber(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    private static bool TryNumber(JsonElement value, out float number)
    {
        number = 0f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double wide)) return false;
        number = (float)wide;
        // A number can fit a double and still overflow a float: 1e39 becomes infinity in the cast
        // and is refused here.
        return float.IsFinite(number);
    }

    private static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        if (e.LineNumber is long line) message += $" (line {line + 1}, byte {e.BytePositionInLine.GetValueOrDefault() + 1})";
        return message;
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Sets the message and returns false, so a check can fail in a single return statement.
    /// </summary>
    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }
}
