using Quarrin.Localisation;
using Quarrin.UI;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Audio;

/// <summary>
/// The sound switch: a press flips the stored "enableSound" between on and off and tells the sound
/// controller, which silences or restores everything the game plays; the button's text and icon show
/// the stored state on its first frame and after every press. While no sound device plays (none was
/// found, or it went away) the icon shows that instead, still telling on from off, and the switch
/// stays pressable so the choice is kept for when a device is there.
/// </summary>
public sealed class UIButtonAudio : UIButton
{
    public delegate void UIButtonAudioPressedHandler();

    /// <summary>Raised after every press, once the new state is stored.</summary>
    public static event UIButtonAudioPressedHandler? onButtonPressedE;

    static UIButtonAudio() => StaticState.Register(StaticScope.Scene, typeof(UIButtonAudio), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    /// <summary>The text that names the state, optional.</summary>
    public Label? audioText;

    public string audioOnText = "Sound on";

    public string audioOffText = "Sound off";

    /// <summary>The keys shown when <see cref="audioText"/> carries a localised text; the texts above stand in without one.</summary>
    public string audioOnJsonKey = LocalisationKeys.SoundOn;

    public string audioOffJsonKey = LocalisationKeys.SoundOff;

    public string audioNoDeviceJsonKey = LocalisationKeys.SoundNoDevice;

    /// <summary>The localised text on <see cref="audioText"/>, found when created.</summary>
    public UILocalisedText? audioLocalisedTextComponent;

    /// <summary>The icon that shows the state, optional.</summary>
    public Image? audioIcon;

    public Sprite? audioOnSprite;

    public Sprite? audioOffSprite;

    /// <summary>The icons while no device plays, for the stored on and off; optional (the plain ones show then).</summary>
    public Sprite? audioOnNoDeviceSprite;

    public Sprite? audioOffNoDeviceSprite;

    /// <summary>The text while no device plays; null keeps naming the stored state.</summary>
    public string? audioNoDeviceText;

    /// <summary>What the button shows now: the stored state as of its last refresh.</summary>
    public bool ShowsSoundOn { get; private set; }

    /// <summary>Whether the button shows that no sound device plays.</summary>
    public bool ShowsNoDevice { get; private set; }

    public override void OnButtonPressed()
    {
        // The click plays before the switch, so it is heard when sound comes back and cut when it goes.
        base.OnButtonPressed();
        SaveGame.SetSoundEnabled(!SaveGame.IsSoundEnabled());
        UIButtonAudioPressedHandler? handlers = onButtonPressedE;
        if (handlers != null)
        {
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                try
                {
                    ((UIButtonAudioPressedHandler)handler)();
                }
                catch (Exception e)
                {
                    Log.Error($"A listener of the sound button \"{Name}\" failed: {e}");
                }
            }
        }
        Refresh();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (Exists(audioText)) audioLocalisedTextComponent = audioText!.SceneObject.GetBehaviour<UILocalisedText>();
    }

    protected override void OnFirstFrame() => Refresh();

    // A device can be lost mid-run (the output then falls back to silence), so the look follows it.
    protected override void OnFrame()
    {
        if (HasDevice() == ShowsNoDevice) Refresh();
    }

    private bool HasDevice() => Engine.GetSystem<AudioSystem>()?.Mixer.Output.IsDevice ?? false;

    private void Refresh()
    {
        bool on = SaveGame.IsSoundEnabled();
        bool noDevice = !HasDevice();
        ShowsSoundOn = on;
        ShowsNoDevice = noDevice;
        bool sayNoDevice = noDevice && audioNoDeviceText != null;
        if (audioLocalisedTextComponent != null && Exists(audioLocalisedTextComponent))
            audioLocalisedTextComponent.Show(sayNoDevice ? audioNoDeviceJsonKey : on ? audioOnJsonKey : audioOffJsonKey);
        else if (Exists(audioText)) audioText!.Text = sayNoDevice ? audioNoDeviceText! : on ? audioOnText : audioOffText;
        if (!Exists(audioIcon)) return;
        Sprite? plain = on ? audioOnSprite : audioOffSprite;
        audioIcon!.Sprite = noDevice ? (on ? audioOnNoDeviceSprite : audioOffNoDeviceSprite) ?? plain : plain;
    }
}
