using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Audio;

/// <summary>
/// A volume slider with a speaker icon that doubles as a mute button. Moving the slider sets the
/// volume at once; while the slider is selected, A/D or the left/right arrows move it 0.01 per frame.
/// </summary>
public abstract class UISliderBase : SceneBehaviour
{
    /// <summary>The volume a press of the icon mutes to; the slider's range must reach it.</summary>
    public const float MutedVolume = 0.01f;

    public const float FullVolume = 1f;

    /// <summary>How far a held key moves the slider each frame.</summary>
    public const float KeyStepPerFrame = 0.01f;

    /// <summary>The volume slider.</summary>
    public Slider? _slider;

    /// <summary>The speaker icon.</summary>
    public Image? _icon;

    /// <summary>The icon while the volume is above 0.01.</summary>
    public Sprite? _audioOn;

    /// <summary>The icon at 0.01 or below.</summary>
    public Sprite? _audioOff;

    private Button? _btn;
    private Slider? _listenedSlider;

    /// <summary>Applies the volume through the sound controller and updates the icon; the slider calls it on every change.</summary>
    public virtual void VolumeUpdated(float volume) => UpdateIcon();

    /// <summary>The stored volume this slider starts at.</summary>
    protected abstract float StoredVolume();

    /// <summary>Whether a press of the icon that sets <paramref name="newVolume"/> clicks.</summary>
    protected abstract bool ClicksWhenSetTo(float newVolume);

    protected override void OnFirstFrame()
    {
        if (!Exists(_slider))
        {
            Log.Warning($"Volume slider \"{Name}\" has no slider, so it does nothing.");
            return;
        }
        _slider!.SetValueWithoutNotify(StoredVolume());
        // The behaviour moves the slider itself, by 0.01 per frame; the arrows stay on the slider.
        _slider.KeyboardStep = 0f;
        _listenedSlider = _slider;
        _slider.ValueChanged += VolumeUpdated;
        UpdateIcon();
        _btn = SceneObject.GetBehaviour<Button>();
        if (_btn != null) _btn.Clicked += OnButtonPressed;
    }

    protected override void OnFrame()
    {
        if (!Exists(_slider) || Engine.GetSystem<UISystem>()?.Selected != _slider!.SceneObject) return;
        InputState? keys = Engine.GetSystem<InputSystem>()?.State;
        if (keys == null) return;
        if (keys.GetKey(Key.A) || keys.GetKey(Key.Left)) _slider.Value -= KeyStepPerFrame;
        else if (keys.GetKey(Key.D) || keys.GetKey(Key.Right)) _slider.Value += KeyStepPerFrame;
    }

    protected override void OnDestroyed()
    {
        if (_listenedSlider != null) _listenedSlider.ValueChanged -= VolumeUpdated;
        if (_btn != null) _btn.Clicked -= OnButtonPressed;
    }

    /// <summary>Mutes to 0.01 from any louder volume, or restores full volume (never the volume before).</summary>
    protected virtual void OnButtonPressed()
    {
        if (!Exists(_slider)) return;
        float newValue = _slider!.Value > MutedVolume ? MutedVolume : FullVolume;
        _slider.SetValueWithoutNotify(newValue);
        VolumeUpdated(newValue);
        if (ClicksWhenSetTo(newValue) && AudioController.instanceExists) AudioController.instance!.PlayButtonSound();
    }

    private void UpdateIcon()
    {
        if (!Exists(_icon) || !Exists(_slider)) return;
        _icon!.Sprite = _slider!.Value > MutedVolume ? _audioOn : _audioOff;
    }
}
