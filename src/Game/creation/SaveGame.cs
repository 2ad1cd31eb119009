using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

/// <summary>
/// The player's stored volumes, the sound switch and whether the painting help has been read. With no
/// stored settings (a bare engine) reads give the defaults and writes are dropped with one warning, so
/// the game still plays.
/// </summary>
public static partial class SaveGame
{
    public const string SfxVolumeKey = "sfxVol";
    public const string MusicVolumeKey = "musicVol";
    public const float DefaultSfxVolume = 1f;
    public const float DefaultMusicVolume = 0.5f;
    public const string EnableSoundKey = "enableSound";
    public const string ShownCustomPlanetHelperKey = "ShownCustomPlanetHelper";

    private static bool _warnedNoSettings;

    // Said once a run, not once a scene.
    static SaveGame() => StaticState.Register(StaticScope.Run, typeof(SaveGame), static () => _warnedNoSettings = false, nameof(_warnedNoSettings));

    public static float GetSfxVolume() => StoredVolume(SfxVolumeKey, DefaultSfxVolume);

    public static void SetSfxVolume(float volume) => Store(SfxVolumeKey, volume);

    public static float GetMusicVolume() => StoredVolume(MusicVolumeKey, DefaultMusicVolume);

    public static void SetMusicVolume(float volume) => Store(MusicVolumeKey, volume);

    /// <summary>
    /// Whether the game makes any sound: a stored whole number 1 is on and any other whole number off. A
    /// player who never touched the switch hears the game, so a missing entry (or one that is not a whole
    /// number) reads as on.
    /// </summary>
    public static bool IsSoundEnabled() => (Settings()?.GetInt(EnableSoundKey, 1) ?? 1) == 1;

    /// <summary>Stores the sound switch at once, so a run that ends badly still keeps the player's choice.</summary>
    public static void SetSoundEnabled(bool enabled) => StoreNow(EnableSoundKey, enabled ? 1 : 0);

    /// <summary>Whether the painting help pages have been read to the end once.</summary>
    public static bool HasShownCustomPlanetHelper() => (Settings()?.GetInt(ShownCustomPlanetHelperKey, 0) ?? 0) == 1;

    public static void SetShownCustomPlanetHelper(int shown) => StoreNow(ShownCustomPlanetHelperKey, shown);

    /// <summary>
    /// A stored volume within [0, 1]. One that is not (edited by hand, or written by a broken build) is
    /// warned about and mended in the store, so the warning comes once: NaN takes the default, since no
    /// volume was meant by it, and a number out of range is held to the nearest end.
    /// </summary>
    private static float StoredVolume(string key, float defaultVolume)
    {
        StoredSettings? settings = Settings();
        if (settings == null) return defaultVolume;
        float stored = settings.GetFloat(key, defaultVolume);
        if (stored is >= 0f and <= 1f) return stored;
        float mended = float.IsNaN(stored) ? defaultVolume : Math.Clamp(stored, 0f, 1f);
        string why = float.IsNaN(stored) ? "is not a number" : "is outside 0 to 1";
        Log.Warning($"The stored volume \"{key}\" ({stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}) {why}; {mended.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used instead.");
        settings.SetFloat(key, mended);
        return mended;
    }

    private static void StoreNow(string key, int value)
    {
        StoredSettings? settings = Settings();
        if (settings == null)
        {
            WarnNoSettings(key);
            return;
        }
        settings.SetInt(key, value);
        // A failed write is logged by the settings themselves; the value still holds for this run.
        settings.Save();
    }

    private static void Store(string key, float volume)
    {
        StoredSettings? settings = Settings();
        if (settings != null)
        {
            settings.SetFloat(key, volume);
            return;
        }
        WarnNoSettings(key);
    }

    private static void WarnNoSettings(string key)
    {
        if (_warnedNoSettings) return;
        _warnedNoSettings = true;
        Log.Warning($"Settings are not kept: this run has no stored settings (\"{key}\" not stored).");
    }

    private static StoredSettings? Settings() => GameEngine.Current?.GetSystem<StorageSystem>()?.Settings;
}
