/*
 * Puts damaged or blank texts straight into a save slot and checks how loading answers. The theory
 * passes only the name of a kind; Make paints the fixture's canvas, writes it as JSON and spoils
 * it in one way, and the test stores that text, loads it through CreationController and checks the
 * result, time, memory, log and slot. Blank texts go through SaveGame instead and must log
 * nothing. The settings lie in a temporary folder, so no test touches real saves.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>
/// Slot texts edited by hand, cut short or made to hurt: each is a false load, logged as a failure, in bounded time
/// and memory, and the slot's text stays as it was. An empty or blank slot is simply empty.
/// </summary>
[Collection("Engine")]
public sealed class HostileSlotTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CanvasFixture _canvas;

    public HostileSlotTests() => _canvas = new CanvasFixture(_folder.Folder("settings"));

    public void Dispose()
    {
        // The canvas goes first, since its settings live inside the folder that is removed next.
        _canvas.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// These names are the case labels in Make, which throws ArgumentException for one it does not
    /// know, so a new kind needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Hostile =>
    [
        "not Base64", "Base64 of not gzip", "truncated gzip", "gzip bomb", "JSON array", "JSON cut short", "short density",
        "null density", "triangle past the vertices", "density of 1e39", "density out of range", "deep nesting", "huge PNG header",
        "wrong canvas size", "bytes above 255", "vector without z",
    ];

    [Theory]
    [InlineData("")]
    [InlineData("   \t\n")]
    public void An_empty_or_blank_slot_is_empty_and_says_nothing(string text)
    {
        Settings.SetString(SaveGame.SlotKey(0), text);
        Assert.False(SaveGame.LoadCustomPlanet(0, out BaseSaveData? record));
        Assert.Null(record);
        Assert.Empty(_canvas.world.errors);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_slot_is_a_logged_failure_and_changes_nothing(string kind)
    {
        // Make paints the canvas, so it has to run before the density is cloned; the other way
        // round, its own dab would look like a change made by the load.
        string text = Make(kind);
        Settings.SetString(SaveGame.SlotKey(1), text);
        float[] before = (float[])_canvas.planet.density.Clone();
        // The counter is a running total for this thread, including memory already collected, and
        // is read after Make so that building the text does not count. Work on another thread
        // would escape it.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();

        Assert.False(CreationController.LoadCustomPlanet(1));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{kind} took {clock.Elapsed}");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 512L * 1024 * 1024, $"{kind} allocated too much");
        string error = Assert.Single(_canvas.world.errors);
        Assert.StartsWith("Failed to LoadCustomPlanet, reason: ", error, StringComparison.Ordinal);
        Assert.Equal(text, Settings.GetString(SaveGame.SlotKey(1)));
        Assert.Equal(before, _canvas.planet.density);
    }

    private StoredSettings Settings => _canvas.world.engine.GetSystem<StorageSystem>()!.Settings;

    private string Make(string kind)
    {
        CreationController.currentCustomPlanet = _canvas.planet;
        // The edits of triangles and vertices below replace element 0, so those arrays must not be
        // empty, as they would be on a canvas without ground.
        _canvas.planet.PaintTexture(Vector2.Zero, 20f, 50f, false);
        string json = SaveDataJson.Write((PaintPlanetSaveData)_canvas.planet.ToSaveData());
        JsonObject Node() => JsonNode.Parse(json)!.AsObject();
        // Parses the JSON afresh, changes one thing and packs it again, so that the spoiled member
        // is all that sets the text apart from a good slot.
        string Edited(Action<JsonObject> edit)
        {
            JsonObject node = Node();
            edit(node);
            return StringCompression.Zip(node.ToJsonString());
        }
        switch (kind)
        {
            case "not Base64": return "this is no slot *";
            case "Base64 of not gzip": return Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"encodedPNG\": []}"));
            case "truncated gzip":
                byte[] whole = Convert.FromBase64String(StringCompression.Zip(json));
                // Half the bytes keep the gzip header intact but lose the end of the data and the
                // closing checksum.
                return Convert.ToBase64String(whole[..(whole.Length / 2)]);
            case "gzip bomb":
                using (var packed = new MemoryStream())
                {
                    // The inner using must end before ToArray, because GZipStream writes its last
                    // block and trailer when disposed; leaveOpen keeps the memory stream usable
                    // after that.
                    using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
                    {
                        // 1 MiB written 1024 times is 1 GiB of zeros, twice the 512 MiB the test
                        // allows, so unpacking it all into memory fails.
                        var zeros = new byte[1 << 20];
                        for (int i = 0; i < 1024; i++) gzip.Write(zeros);
                    }
                    return Convert.ToBase64String(packed.ToArray());
                }
            case "JSON array": return StringCompression.Zip("[1, 2, 3]");
            case "JSON cut short": return StringCompression.Zip(json[..(json.Length - 200)]);
            case "short density": return Edited(n => n["density"] = new JsonArray(1, 2, 3));
            case "null density": return Edited(n => n["density"] = null);
            case "triangle past the vertices": return Edited(n => n["triangles"]!.AsArray()[0] = 1_000_000);
            // 1e39 is past the largest float, about 3.4e38. The replacement relies on the first
            // grid value being written as -1; if the text were not found, the slot would stay good
            // and the test would fail.
            case "density of 1e39": return StringCompression.Zip(json.Replace("\"density\":[-1,", "\"density\":[1e39,", StringComparison.Ordinal));
            case "density out of range": return Edited(n => n["density"]!.AsArray()[300] = 7.5);
            // The brackets balance, so only the depth is wrong. Unlimited recursion here could
            // overflow the stack, which ends the whole test process instead of raising an error
            // that can be caught.
            case "deep nesting": return StringCompression.Zip(new string('[', 100_000) + new string(']', 100_000));
            case "huge PNG header": return Edited(n => n["encodedPNG"] = new JsonArray(HugePngHeader().Select(b => (JsonNode)b).ToArray()));
            case "wrong canvas size": return Edited(n => n["dimensions"] = new JsonObject { ["x"] = 512, ["y"] = 256 });
            case "bytes above 255": return Edited(n => n["encodedPNG"]!.AsArray()[0] = 300);
            case "vector without z": return Edited(n => n["vertices"]!.AsArray()[0] = new JsonObject { ["x"] = 1, ["y"] = 2 });
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>A PNG signature and header claiming 100,000 x 100,000 pixels, with nothing after it.</summary>
    internal static byte[] HugePngHeader()
    {
        // Ends with the chunk length, 13: four bytes of width, four of height and the five added
        // below.
        var header = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        var chunk = new List<byte>(Encoding.ASCII.GetBytes("IHDR"));
        chunk.AddRange(BigEndian(100_000));
        chunk.AddRange(BigEndian(100_000));
        chunk.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        header.AddRange(chunk);
        // The checksum covers the chunk's type and data but not its length. It is correct, so a
        // reader that verifies it still gets as far as the claimed size.
        header.AddRange(BigEndian(Crc(chunk.ToArray())));
        return header.ToArray();
    }

    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
