using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

/// <summary>
/// The player's stored volumes. With no stored settings (a bare engine) reads give the defaults and
/// writes are dropped with one warning, so sound still works.
/// </summary>
public static class SaveGame
{
    public const string SfxVolumeKey = "sfxVol";
    public const string MusicVolumeKey = "musicVol";
    public const float DefaultSfxVolume = 1f;
    public const float DefaultMusicVolume = 0.5f;

    private static bool _warnedNoSettings;

    public static float GetSfxVolume() => Settings()?.GetFloat(SfxVolumeKey, DefaultSfxVolume) ?? DefaultSfxVolume;

    public static void SetSfxVolume(float volume) => Store(SfxVolumeKey, volume);

    public static float GetMusicVolume() => Settings()?.GetFloat(MusicVolumeKey, DefaultMusicVolume) ?? DefaultMusicVolume;

    public static void SetMusicVolume(float volume) => Store(MusicVolumeKey, volume);

    private static void Store(string key, float volume)
    {
        StoredSettings? settings = Settings();
        if (settings != null)
        {
            settings.SetFloat(key, volume);
            return;
        }
        if (_warnedNoSettings) return;
        _warnedNoSettings = true;
        Log.Warning($"Volumes are not kept: this run has no stored settings (\"{key}\" not stored).");
    }

    private static StoredSettings? Settings() => GameEngine.Current?.GetSystem<StorageSystem>()?.Settings;
}
