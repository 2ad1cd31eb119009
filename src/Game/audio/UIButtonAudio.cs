using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Audio;

/// <summary>
/// The sound switch: a press flips the stored "enableSound" between on and off and tells the sound
/// controller, which silences or restores everything the game plays; the button's text and icon show
/// the stored state on its first frame and after every press.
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

    /// <summary>The icon that shows the state, optional.</summary>
    public Image? audioIcon;

    public Sprite? audioOnSprite;

    public Sprite? audioOffSprite;

    /// <summary>What the button shows now: the stored state as of its last refresh.</summary>
    public bool ShowsSoundOn { get; private set; }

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

    protected override void OnFirstFrame() => Refresh();

    private void Refresh()
    {
        bool on = SaveGame.IsSoundEnabled();
        ShowsSoundOn = on;
        if (Exists(audioText)) audioText!.Text = on ? audioOnText : audioOffText;
        if (Exists(audioIcon)) audioIcon!.Sprite = on ? audioOnSprite : audioOffSprite;
    }
}
