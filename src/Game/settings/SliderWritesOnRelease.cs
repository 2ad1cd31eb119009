using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

/// <summary>
/// Holds the settings file back while the player moves a slider (the pointer held on it, or a key held that moves
/// it) and writes it the moment the slider is let go. The settings file carries the painted planets' slots, megabytes
/// each, so writing it once a second through a long drag would stall a frame every second. A tap or a single key
/// step is a press and a release in one: it writes at once. <see cref="Released"/> is raised just before the write,
/// so a control that stores its value only when let go (the grid's intensity) is in that same write.
/// </summary>
public sealed class SliderWritesOnRelease : SceneBehaviour
{
    /// <summary>The slider watched; the one on the same object unless set.</summary>
    public Slider? slider;

    /// <summary>Raised once each time the player lets go of the slider, before the settings are written.</summary>
    public event Action? Released;

    private StorageSystem? _storage;
    private Slider? _listened;
    private bool _holding;

    /// <summary>Whether the slider is held by the player now, so its changes wait for the release.</summary>
    public bool IsHeld => _holding;

    protected override void OnEnabled()
    {
        slider ??= SceneObject.GetBehaviour<Slider>();
        _storage = Engine.GetSystem<StorageSystem>();
        if (slider == null)
        {
            Log.Warning($"\"{Name}\" has no slider to write the settings for.");
            return;
        }
        _listened = slider;
        _listened.ValueChanged += OnValueChanged;
    }

    protected override void OnDisabled()
    {
        if (_listened != null) _listened.ValueChanged -= OnValueChanged;
        _listened = null;
        // A slider hidden or destroyed mid-drag is let go of: nothing it changed may wait for a release that never comes.
        LetGo();
    }

    protected override void OnAfterFrame()
    {
        if (_holding && !HeldByPlayer()) LetGo();
    }

    private void OnValueChanged(float value) => Hold();

    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        _storage?.HoldWrites(this);
    }

    private void LetGo()
    {
        if (!_holding) return;
        _holding = false;
        try
        {
            Released?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A release handler of slider \"{Name}\" failed: {e}");
        }
        _storage?.ReleaseWrites(this);
    }

    private bool HeldByPlayer()
    {
        if (slider == null || !Exists(slider)) return false;
        if (slider.IsPressed) return true;
        if (!slider.IsSelected) return false;
        InputState? keys = Engine.GetSystem<InputSystem>()?.State;
        if (keys == null) return false;
        return slider.IsHorizontal
            ? keys.GetKey(Key.Left) || keys.GetKey(Key.Right) || keys.GetKey(Key.A) || keys.GetKey(Key.D)
            : keys.GetKey(Key.Up) || keys.GetKey(Key.Down) || keys.GetKey(Key.W) || keys.GetKey(Key.S);
    }
}
