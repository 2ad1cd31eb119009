/*
 * Turns a painted planet's save record into JSON text and back. Write and Read share Options,
 * whose converters replace the serialiser's own handling of byte arrays, vectors and the canvas
 * size. Both vector converters go through ReadMembers and WriteFinite, so they accept and refuse
 * the same things. Reading settles the form of the text alone; whether the values make a canvas is
 * for PaintPlanetSaveData.IsCanvas to say.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The JSON form of save records: fields in declaration order, bytes as arrays of numbers 0 to 255, vectors as
/// {"x", "y"(, "z")}, the canvas size as {"x", "y"}, and no value that is not a finite number, written or read.
/// </summary>
public static class SaveDataJson
{
    /// <summary>
    /// Fields are skipped by the serialiser unless IncludeFields is set, and the record consists of
    /// fields. The record's own data nests three deep (record, list, vector), well within MaxDepth.
    /// Strict handling refuses numbers written as strings.
    /// </summary>
    [Shatterfield.Engine.Core.NotGameState("serialiser options, built once and never changed")]
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new ByteNumbers(), new Vector2Members(), new Vector3Members(), new SizeMembers() },
    };

    /// <summary>
    /// A float that is NaN or infinite makes this throw, so no text is returned for such a record.
    /// </summary>
    public static string Write(PaintPlanetSaveData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>The record, or an exception saying what is wrong with the text.</summary>
    public static PaintPlanetSaveData Read(string json) =>
        JsonSerializer.Deserialize<PaintPlanetSaveData>(json, Options) ?? throw new JsonException("the save holds null");

    /// <summary>
    /// The token type is tested first because TryGetSingle throws a different exception on a token
    /// that is not a number. The finiteness test catches numbers too large for a float, which can
    /// parse as infinity.
    /// </summary>
    private static float Finite(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"a number was expected, not {reader.TokenType}");
        if (!reader.TryGetSingle(out float value) || !float.IsFinite(value)) throw new JsonException("a number is not a finite float");
        return value;
    }

    /// <summary>
    /// Checking before the writer does gives an exception that names the member at fault.
    /// </summary>
    private static void WriteFinite(Utf8JsonWriter writer, string name, float value)
    {
        if (!float.IsFinite(value)) throw new JsonException($"\"{name}\" is {value}, not a finite number");
        writer.WriteNumber(name, value);
    }

    /// <summary>
    /// Reads one vector object and leaves the reader on its closing brace, where the serialiser
    /// expects a converter to stop. Members may come in either order, and a repeated one keeps its
    /// last value.
    /// </summary>
    private static (float x, float y, float z) ReadMembers(ref Utf8JsonReader reader, bool withZ)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object");
        // NaN marks a member not seen yet, which works because Finite never returns it. Without z,
        // the 0 lets the final check pass: {"x": 1, "y": 2} gives (1, 2, 0), while {"x": 1} leaves
        // y as NaN and is refused.
        float x = float.NaN, y = float.NaN, z = withZ ? float.NaN : 0f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            float value = Finite(ref reader);
            switch (name)
            {
                case "x": x = value; break;
                case "y": y = value; break;
                // In a two-member vector a "z" falls through to the default case and is refused,
                // not ignored.
                case "z" when withZ: z = value; break;
                default: throw new JsonException($"a vector has no member \"{name}\"");
            }
        }
        if (float.IsNaN(x) || float.IsNaN(y) || float.IsNaN(z)) throw new JsonException("a vector lacks a member");
        return (x, y, z);
    }

    /// <summary>
    /// The serialiser would otherwise store a byte array as one Base64 string; here bytes 0 and 255
    /// become [0,255].
    /// </summary>
    private sealed class ByteNumbers : JsonConverter<byte[]>
    {
        public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("bytes must be an array of numbers");
            var bytes = new List<byte>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // TryGetByte returns false for values such as 256, -1 or 1.5, so nothing is
                // wrapped or rounded into a byte.
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b)) throw new JsonException("a byte must be a whole number from 0 to 255");
                bytes.Add(b);
            }
            return bytes.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (byte b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector2Members : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            (float x, float y, _) = ReadMembers(ref reader, withZ: false);
            return new Vector2(x, y);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFinite(writer, "x", value.X);
            WriteFinite(writer, "y", value.Y);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3Members : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            (float x, float y, float z) = ReadMembers(ref reader, withZ: true);
            return new Vector3(x, y, z);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFinite(writer, "x", value.X);
            WriteFinite(writer, "y", value.Y);
            WriteFinite(writer, "z", value.Z);
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// The names x and y of a tuple exist for the compiler alone; without this converter the
    /// members would be stored as Item1 and Item2.
    /// </summary>
    private sealed class SizeMembers : JsonConverter<(int x, int y)>
    {
        public override (int x, int y) Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the size must be an object");
            // Any int could be a stored value, so null, not a special number, marks a member not
            // seen yet.
            int? x = null, y = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string? name = reader.GetString();
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value)) throw new JsonException("a size must be whole numbers");
                if (name == "x") x = value;
                else if (name == "y") y = value;
                else throw new JsonException($"a size has no member \"{name}\"");
            }
            if (x == null || y == null) throw new JsonException("a size lacks a member");
            return (x.Value, y.Value);
        }

        public override void Write(Utf8JsonWriter writer, (int x, int y) value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.x);
            writer.WriteNumber("y", value.y);
            writer.WriteEndObject();
        }
    }
}
