using System.Globalization;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

public static partial class SaveGame
{
    public const int SlotCount = 3;
    public const string CustomPlanetSaveSlotKey = "CustomPlanetSaveSlot{0}";
    public const string CustomPlanetScreenShotSaveSlotKey = "CustomPlanetScreenShotSaveSlot{0}";

    /// <summary>A preview is a small picture; anything that expands further is not one.</summary>
    public const int MaximumUnzippedPreviewBytes = 4 * 1024 * 1024;

    [NotGameState("a parsed key pattern, never written")]
    private static readonly System.Text.CompositeFormat s_slotKey = System.Text.CompositeFormat.Parse(CustomPlanetSaveSlotKey);

    [NotGameState("a parsed key pattern, never written")]
    private static readonly System.Text.CompositeFormat s_screenShotKey = System.Text.CompositeFormat.Parse(CustomPlanetScreenShotSaveSlotKey);

    public static string SlotKey(int slot) => string.Format(CultureInfo.InvariantCulture, s_slotKey, slot);

    public static string ScreenShotKey(int slot) => string.Format(CultureInfo.InvariantCulture, s_screenShotKey, slot);

    /// <summary>
    /// Stores the record in the slot (JSON, UTF-8, gzip, Base64) and writes the settings file at once, so a crash
    /// right after "saved" loses nothing. False, logged, when the record cannot be written or stored.
    /// </summary>
    public static bool SaveCustomPlanet(int slot, BaseSaveData saveData)
    {
        if (saveData is not PaintPlanetSaveData planet)
        {
            Log.Error($"Failed to SaveCustomPlanet, reason: a {saveData?.GetType().Name ?? "missing"} record is not a painted planet.");
            return false;
        }
        string text;
        try
        {
            text = StringCompression.Zip(SaveDataJson.Write(planet));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Failed to SaveCustomPlanet, reason: {e.Message}");
            return false;
        }
        return StoreText(SlotKey(slot), text, $"The painted planet is saved in slot {slot + 1}");
    }

    /// <summary>
    /// The record in the slot. An empty or blank slot is false with nothing logged; a text that cannot be read is
    /// false with "Failed to LoadCustomPlanet, reason: ..." logged, and the slot's text stays as it was.
    /// </summary>
    public static bool LoadCustomPlanet(int slot, out BaseSaveData? saveData)
    {
        saveData = null;
        string text = Settings()?.GetString(SlotKey(slot), string.Empty) ?? string.Empty;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            StringCompression.Unzip(text, out string json);
            PaintPlanetSaveData planet = SaveDataJson.Read(json);
            if (!planet.IsCanvas(out string reason))
            {
                Log.Error($"Failed to LoadCustomPlanet, reason: {reason}.");
                return false;
            }
            if (!Texture2D.TryReadImageSize(planet.encodedPNG, out int width, out int height) || width != PaintPlanet.CanvasSize || height != PaintPlanet.CanvasSize)
            {
                Log.Error($"Failed to LoadCustomPlanet, reason: the shade picture is not a {PaintPlanet.CanvasSize} x {PaintPlanet.CanvasSize} image.");
                return false;
            }
            saveData = planet;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException or ArgumentException or NotSupportedException or InvalidOperationException or OutOfMemoryException)
        {
            Log.Error($"Failed to LoadCustomPlanet, reason: {e.Message}");
            return false;
        }
    }

    /// <summary>Stores the slot's preview (PNG, gzip, Base64) and writes the settings file at once.</summary>
    public static bool SaveCustomPlayerScreenShot(int slot, Texture2D screenshot)
    {
        ArgumentNullException.ThrowIfNull(screenshot);
        return StoreText(ScreenShotKey(slot), StringCompression.Zip(screenshot.EncodeToPng()), $"The preview of slot {slot + 1} is saved");
    }

    /// <summary>
    /// The slot's preview, decoded only when its header says <paramref name="width"/> x <paramref name="height"/>:
    /// the screenshot camera's size. The texture is handed out in any case (blank when false).
    /// </summary>
    public static bool LoadCustomPlayerScreenShot(int slot, int width, int height, out Texture2D screenshot)
    {
        screenshot = new Texture2D(width, height) { Name = "Slot " + (slot + 1).ToString(CultureInfo.InvariantCulture) + " preview" };
        string text = Settings()?.GetString(ScreenShotKey(slot), string.Empty) ?? string.Empty;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            StringCompression.Unzip(text, out byte[] png, MaximumUnzippedPreviewBytes);
            if (!Texture2D.TryReadImageSize(png, out int w, out int h) || w != width || h != height)
            {
                Log.Error($"Failed to LoadCustomPlayerScreenShot, reason: the preview is not a {width} x {height} image.");
                return false;
            }
            if (screenshot.TryLoadImage(png, out string error)) return true;
            Log.Error($"Failed to LoadCustomPlayerScreenShot, reason: {error}.");
            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException)
        {
            Log.Error($"Failed to LoadCustomPlayerScreenShot, reason: {e.Message}");
            return false;
        }
    }

    private static bool StoreText(string key, string text, string saved)
    {
        StoredSettings? settings = Settings();
        if (settings == null)
        {
            WarnNoSettings(key);
            return false;
        }
        settings.SetString(key, text);
        if (!settings.Save()) return false;
        Log.Info($"{saved} (\"{key}\" in {settings.FilePath}).");
        return true;
    }
}
