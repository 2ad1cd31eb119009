using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>
/// The settings.json layout: {"ints": {...}, "floats": {...}, "texts": {...}}. Floats are written in
/// their shortest exact form; the ones JSON has no number for are written as "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class StoredSettingsFormat
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string TextsSection = "texts";

    [NotGameState("a lookup table, never written")]
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is ours and never served to a browser; readable accents and scripts beat \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Reads every entry it can understand into the three tables and describes, in
    /// <paramref name="problems"/>, every part it could not. An empty list means the file was whole.
    /// </summary>
    public static void Read(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats,
        Dictionary<string, string> texts, List<string> problems)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors may add a UTF-8 byte order mark; the JSON reader does not expect one.
        if (json.Span.StartsWith(Utf8ByteOrderMark)) json = json[Utf8ByteOrderMark.Length..];
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return;
        }

        // Checked up front: the JSON reader accepts bad bytes inside strings and only fails when a key or text is read.
        if (!Utf8.IsValid(json.Span))
        {
            problems.Add("it is not UTF-8 text");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON ({e.Message})");
            return;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"its top level is {Describe(root.ValueKind)}, not an object");
                return;
            }

            foreach (JsonProperty section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"section \"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
                    continue;
                }
                switch (section.Name)
                {
                    case IntsSection:
                        ReadSection(section.Value, ints, floats, texts, problems, IntsSection, TryReadInt, ints);
                        break;
                    case FloatsSection:
                        ReadSection(section.Value, ints, floats, texts, problems, FloatsSection, TryReadFloat, floats);
                        break;
                    case TextsSection:
                        ReadSection(section.Value, ints, floats, texts, problems, TextsSection, TryReadText, texts);
                        break;
                    default:
                        problems.Add($"unknown section \"{section.Name}\"");
                        break;
                }
            }
        }
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value);

    private static void ReadSection<T>(JsonElement section, Dictionary<string, int> ints, Dictionary<string, float> floats,
        Dictionary<string, string> texts, List<string> problems, string sectionName, ValueReader<T> read, Dictionary<string, T> into)
    {
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            if (!read(entry.Value, out T value))
            {
                problems.Add($"\"{sectionName}\".\"{entry.Name}\" holds {Shorten(entry.Value.GetRawText())}, which is not {KindName(sectionName)}");
                continue;
            }
            // One key holds one value; a second one (a repeated key, or the same key in two sections) is not ours to pick from.
            if (ints.ContainsKey(entry.Name) || floats.ContainsKey(entry.Name) || texts.ContainsKey(entry.Name))
            {
                problems.Add($"key \"{entry.Name}\" appears more than once");
                continue;
            }
            into[entry.Name] = value;
        }
    }

    private static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        if (element.ValueKind == JsonValueKind.Number)
        {
            // A number beyond float range would come back as infinity; that is not what was written.
            return element.TryGetDouble(out double wide) && element.TryGetSingle(out value) && float.IsFinite(value)
                && !(wide != 0 && value == 0);
        }
        if (element.ValueKind != JsonValueKind.String) return false;
        switch (element.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static bool TryReadText(JsonElement element, out string value)
    {
        value = "";
        if (element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString()!;
        return true;
    }

    /// <summary>The whole file for the three tables, keys in ordinal order so saves of the same values are byte-identical.</summary>
    public static byte[] Write(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> texts)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (string key in SortedKeys(ints)) writer.WriteNumber(key, ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (string key in SortedKeys(floats)) WriteFloat(writer, key, floats[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(TextsSection);
            foreach (string key in SortedKeys(texts)) writer.WriteString(key, texts[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsNaN(value)) writer.WriteString(key, "NaN");
        else if (float.IsPositiveInfinity(value)) writer.WriteString(key, "Infinity");
        else if (float.IsNegativeInfinity(value)) writer.WriteString(key, "-Infinity");
        else writer.WriteNumber(key, value);
    }

    private static List<string> SortedKeys<T>(Dictionary<string, T> table)
    {
        var keys = new List<string>(table.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private static string KindName(string section) => section switch
    {
        IntsSection => "a whole number that fits 32 bits",
        FloatsSection => "a float",
        _ => "a text",
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";
}
