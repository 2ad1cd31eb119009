using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

/// <summary>An on/off control: a click or Enter switches it; its check mark shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    private bool _isOn;
    private ToggleGroup? _group;
    private UIGraphic? _checkmark;

    /// <summary>Raised with the new value each time the toggle switches (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The graphic shown while on, hidden while off.</summary>
    public UIGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true, fromGroup: false);
    }

    /// <summary>The group this toggle is one of, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (_group == null) return;
            _group.Add(this);
            if (_isOn) _group.TurnOthersOff(this, notify: true);
        }
    }

    /// <summary>Switches without telling the listeners (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false, fromGroup: false);

    public void OnPointerClick(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left) Flip();
    }

    public void OnSubmit() => Flip();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A copied toggle knows its group before the group knows it; joining on, it is the one on.
        if (_group != null && !_group.Toggles.Contains(this))
        {
            _group.Add(this);
            if (_isOn) _group.TurnOthersOff(this, notify: true);
        }
        ShowCheckmark();
    }

    protected override void OnDestroyed()
    {
        _group?.Remove(this);
        base.OnDestroyed();
    }

    internal void SetIsOn(bool value, bool notify, bool fromGroup)
    {
        if (_isOn == value) return;
        if (!value && !fromGroup && _group != null && !_group.MaySwitchOff(this)) return;
        _isOn = value;
        if (value) _group?.TurnOthersOff(this, notify);
        ShowCheckmark();
        if (!notify) return;
        try
        {
            ValueChanged?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Error($"A change handler of toggle \"{Name}\" failed: {e}");
        }
    }

    private void Flip()
    {
        if (!IsInteractable) return;
        IsOn = !_isOn;
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null && Exists(_checkmark)) _checkmark.Enabled = _isOn;
    }
}
