/*
 * Saves paintings, previews and volumes through SaveGame and reads them back by several routes:
 * SaveGame itself, the settings text unpacked by hand, and the file on disk. A slot's text is
 * JSON, packed with gzip and written as Base64. Slots and previews must reach the disk within the
 * saving call, while a volume may wait for some frames to pass. The settings live in a temporary
 * folder made for each test.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

[Collection("Engine")]
public sealed class SaveSlotTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CanvasFixture _canvas;

    public SaveSlotTests() => _canvas = new CanvasFixture(_folder.Folder("settings"));

    public void Dispose()
    {
        _canvas.Dispose();
        _folder.Dispose();
    }

    private PaintPlanet Planet => _canvas.planet;

    private StoredSettings Settings => _canvas.world.engine.GetSystem<StorageSystem>()!.Settings;

    /// <summary>
    /// Leaves solid ground, partly filled ground and partial heat on the canvas, so a round trip
    /// has more than plain full and empty values to keep. The larger patch and the heat are centred
    /// on grid point (108, 138), which is (128 - 20, 128 + 10).
    /// </summary>
    private void Paint()
    {
        Planet.PaintTexture(new Vector2(-20f, 10f), 25f, 1f, false);
        Planet.PaintTexture(new Vector2(-20f, 10f), 25f, 1f, false);
        Planet.PaintTexture(new Vector2(30f, -15f), 12f, 50f, false);
        for (int i = 0; i < 10; i++)
        {
            Planet.PaintTexture(new Vector2(-20f, 10f), 10f, 1f, true);
            _canvas.world.Frames(1);
        }
    }

    [Fact]
    public void A_saved_painting_loads_back_with_the_same_grid_shades_and_mesh_and_is_on_disk_at_once()
    {
        Paint();
        // Copies are taken because Initialise and the load below change the planet, and a shared
        // array would then be compared with itself.
        float[] density = (float[])Planet.density.Clone();
        Colour32[] shades = Planet.ShadePixels();
        Vector3[] vertices = Planet.MeshVertices();
        int[] triangles = Planet.mesh!.Triangles.ToArray();
        Assert.True(triangles.Length > 300);

        Assert.True(SaveGame.SaveCustomPlanet(1, Planet.ToSaveData()));
        // No frame has run since the save, so the flush must have happened inside
        // SaveCustomPlanet.
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Contains("CustomPlanetSaveSlot1", File.ReadAllText(Settings.FilePath), StringComparison.Ordinal);

        // Wipes the canvas first; otherwise a load that did nothing would pass the comparisons
        // below.
        Planet.Initialise();
        Assert.Equal(0, Planet.mesh!.TriangleCount);
        Assert.True(SaveGame.LoadCustomPlanet(1, out BaseSaveData? record));
        Assert.True(Planet.LoadSaveData(record!, out string reason), reason);

        Assert.Equal(density, Planet.density);
        Assert.Equal(shades, Planet.ShadePixels());
        Assert.Equal(vertices, Planet.MeshVertices());
        Assert.Equal(triangles, Planet.mesh!.Triangles.ToArray());
        // Heat has no member of its own in the record; it travels in the green channel of the
        // encoded picture.
        Assert.True(Planet.GetHeat(108, 138) > 0.1f);
        Assert.Empty(_canvas.world.errors);
    }

    [Fact]
    public void A_slot_decoded_step_by_step_holds_the_members_in_their_order_and_plain_forms()
    {
        Paint();
        Assert.True(SaveGame.SaveCustomPlanet(2, Planet.ToSaveData()));
        string stored = Settings.GetString("CustomPlanetSaveSlot2");

        // Unpacked with the platform's own classes and not StringCompression, so a change of
        // format made alike in Zip and Unzip, which a round trip would not notice, still fails
        // here.
        byte[] gzip = Convert.FromBase64String(stored);
        using var unzip = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress);
        using var json = new MemoryStream();
        unzip.CopyTo(json);
        using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetString(json.ToArray()));
        JsonElement root = document.RootElement;

        // The sequences are compared in order, so a member that is added, dropped or moved fails
        // as well as a renamed one.
        Assert.Equal(
            ["encodedPNG", "objectPoints", "triangles", "vertices", "uvs", "dimensions", "offset", "chunkPointsIndex", "density",
             "squareConfiguration", "updateConfig", "squareCorners", "square", "vertsCount", "sizeY", "isoSurface", "objectIndex"],
            root.EnumerateObject().Select(m => m.Name));
        // The picture is stored as an array of numbers, not as a Base64 string; GetByte throws for
        // a number outside 0 to 255.
        byte[] png = root.GetProperty("encodedPNG").EnumerateArray().Select(b => b.GetByte()).ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.Equal(256, root.GetProperty("dimensions").GetProperty("x").GetInt32());
        Assert.Equal(256, root.GetProperty("dimensions").GetProperty("y").GetInt32());
        JsonElement vertex = root.GetProperty("vertices")[0];
        Assert.Equal(["x", "y", "z"], vertex.EnumerateObject().Select(m => m.Name));
        Assert.Equal(["x", "y"], root.GetProperty("offset").EnumerateObject().Select(m => m.Name));
        // 256 squares a side need 257 points a side.
        Assert.Equal(257 * 257, root.GetProperty("density").GetArrayLength());
        Assert.True(root.GetProperty("updateConfig")[0].ValueKind is JsonValueKind.True or JsonValueKind.False);
        Assert.False(root.TryGetProperty("verticesDictionary", out _));
        Assert.Equal(string.Empty, Settings.GetString("CustomPlanetScreenShotSaveSlot2"));
    }

    [Fact]
    public void A_preview_is_kept_beside_its_slot_and_comes_back_at_the_camera_size_only()
    {
        var shot = new Texture2D(64, 36, new Colour32(10, 200, 30, 255));
        // One odd pixel away from the centre makes a flipped or shifted picture show in the
        // comparison.
        shot.SetPixel(5, 7, new Colour32(250, 1, 2, 255));
        Assert.True(SaveGame.SaveCustomPlayerScreenShot(0, shot));
        Assert.False(Settings.HasUnsavedChanges);

        Assert.True(SaveGame.LoadCustomPlayerScreenShot(0, 64, 36, out Texture2D back));
        Assert.Equal(shot.GetPixels(), back.GetPixels());
        Assert.Empty(_canvas.world.errors);

        // The slot holds 64 x 36, so asking for another size is refused and logged. The errors
        // were checked to be empty just before, so the message found must come from this call.
        Assert.False(SaveGame.LoadCustomPlayerScreenShot(0, 128, 72, out _));
        Assert.Contains(_canvas.world.errors, e => e.StartsWith("Failed to LoadCustomPlayerScreenShot, reason: ", StringComparison.Ordinal));
        Assert.False(SaveGame.LoadCustomPlayerScreenShot(1, 64, 36, out _));
    }

    [Fact]
    public void A_noisy_checkerboard_canvas_fits_a_slot_under_the_cap()
    {
        // Alternates solid and surface points over the whole painting area, 252 x 252 = 63,504 of
        // them, leaving no even stretches that would pack well.
        for (int x = 2; x <= 253; x++)
            for (int y = 2; y <= 253; y++)
                Planet.density[Planet.GetIndex(x, y)] = (x + y) % 2 == 0 ? 1f : 0f;
        var record = (PaintPlanetSaveData)Planet.ToSaveData();
        Assert.True(SaveGame.SaveCustomPlanet(0, record));
        StringCompression.Unzip(Settings.GetString("CustomPlanetSaveSlot0"), out string json);
        // The lower bound proves that the case really is large; the upper is the limit for
        // unzipping, beyond which a saved slot could not be loaded again.
        Assert.InRange(Encoding.UTF8.GetByteCount(json), 1_000_000, StringCompression.MaximumUnzippedBytes);
        Assert.True(SaveGame.LoadCustomPlanet(0, out _));
    }

    [Fact]
    public void A_painting_that_is_not_finite_is_refused_on_save_and_the_slot_keeps_what_it_had()
    {
        Paint();
        Assert.True(SaveGame.SaveCustomPlanet(0, Planet.ToSaveData()));
        string kept = Settings.GetString("CustomPlanetSaveSlot0");
        var record = (PaintPlanetSaveData)Planet.ToSaveData();
        // The record gets its own copy of the array, so the NaN cannot reach the planet whichever
        // array ToSaveData handed over.
        record.density = (float[])record.density.Clone();
        record.density[500] = float.NaN;

        Assert.False(SaveGame.SaveCustomPlanet(0, record));
        Assert.Contains(_canvas.world.errors, e => e.StartsWith("Failed to SaveCustomPlanet, reason: ", StringComparison.Ordinal));
        // A failed save must leave the earlier text whole, so the new text has to be complete
        // before it replaces the old.
        Assert.Equal(kept, Settings.GetString("CustomPlanetSaveSlot0"));
    }

    [Fact]
    public void Volumes_reach_the_disk_within_a_second_of_real_time()
    {
        SaveGame.SetSfxVolume(0.25f);
        Assert.True(Settings.HasUnsavedChanges);
        // Ten frames are too few for the delayed write; the 45 below bring the total to 55, a
        // little over a second at 50 frames a second.
        _canvas.world.Frames(10);
        Assert.True(Settings.HasUnsavedChanges);
        _canvas.world.Frames(45);
        Assert.False(Settings.HasUnsavedChanges);
        // A second StoredSettings on the same folder has to read the file, so this proves the
        // value is on disk and not just in memory.
        Assert.Equal(0.25f, new StoredSettings(Settings.Folder).GetFloat(SaveGame.SfxVolumeKey));
    }
}
