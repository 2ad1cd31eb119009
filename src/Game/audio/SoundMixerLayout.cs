using Shatterfield.Engine.Audio;

namespace Quarrin.Audio;

/// <summary>
/// The groups the game's sound goes through and the four parameters it exposes. The mixer lives for
/// the whole run while each scene brings its own sound controller, so the layout is made once and
/// found again afterwards.
/// </summary>
public sealed class SoundMixerLayout
{
    public const string SfxVolume = "sfxVol";
    public const string MenuSfxVolume = "menuSfxVol";
    public const string MusicVolume = "musicVol";
    public const string SfxLowPass = "sfxLowPass";

    public const string SoundEffectsGroupName = "Sound effects";
    public const string MenuSoundEffectsGroupName = "Menu sound effects";
    public const string MusicGroupName = "Music";

    private SoundMixerLayout(MixerGroup soundEffects, MixerGroup menuSoundEffects, MixerGroup music)
    {
        SoundEffects = soundEffects;
        MenuSoundEffects = menuSoundEffects;
        Music = music;
    }

    /// <summary>Positional effects: muffled by the zoom low-pass.</summary>
    public MixerGroup SoundEffects { get; }

    /// <summary>The UI click: never muffled, so menus stay crisp at any zoom.</summary>
    public MixerGroup MenuSoundEffects { get; }

    public MixerGroup Music { get; }

    /// <summary>The layout on <paramref name="mixer"/>, made on first use.</summary>
    public static SoundMixerLayout On(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        MixerGroup effects = Group(mixer, SoundEffectsGroupName, out bool madeEffects);
        if (madeEffects)
        {
            mixer.ExposeVolume(SfxVolume, effects);
            mixer.ExposeLowPass(SfxLowPass, effects);
        }
        MixerGroup menu = Group(mixer, MenuSoundEffectsGroupName, out bool madeMenu);
        if (madeMenu) mixer.ExposeVolume(MenuSfxVolume, menu);
        MixerGroup music = Group(mixer, MusicGroupName, out bool madeMusic);
        if (madeMusic)
        {
            mixer.ExposeVolume(MusicVolume, music);
            // Music starts silent: the first track fades in from nothing rather than down from full.
            music.VolumeDb = VolumeDecibels.SilentDb;
        }
        return new SoundMixerLayout(effects, menu, music);
    }

    private static MixerGroup Group(AudioMixer mixer, string name, out bool made)
    {
        MixerGroup? found = mixer.FindGroup(name);
        made = found == null;
        return found ?? mixer.CreateGroup(name);
    }
}
