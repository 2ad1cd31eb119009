using Quarrin.UI.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>
/// Keeps the palette's highlight exclusive: when its toggle switches, every other palette toggle goes
/// off at once (without selecting or clearing anything) and loses its selected look; switched off, it
/// also takes down the toggles that depend on it.
/// </summary>
public sealed class UIWeaponToggles : SceneBehaviour
{
    /// <summary>Every toggle of the palette.</summary>
    public readonly List<Toggle> _weaponToggle = new();

    /// <summary>Toggles switched off when this one is.</summary>
    public readonly List<Toggle> _toggleOffThenTurnOff = new();

    private UIToggleMenuItem? _uiToggleMenuItem;
    private Toggle? _thisToggle;
    [NotCloned] private Toggle? _listened;
    private readonly Action<bool> _switched;

    public UIWeaponToggles() => _switched = isOn =>
    {
        TurnOffAllWeaponToggles(isOn);
        OnToggleOffTurnOff();
    };

    protected override void OnCreated()
    {
        _thisToggle = SceneObject.GetBehaviour<Toggle>();
        _uiToggleMenuItem = SceneObject.GetBehaviour<UIToggleMenuItem>();
    }

    protected override void OnEnabled()
    {
        if (_thisToggle == null) return;
        _thisToggle.ValueChanged += _switched;
        _listened = _thisToggle;
    }

    protected override void OnDisabled()
    {
        if (_listened != null) _listened.ValueChanged -= _switched;
        _listened = null;
    }

    public void TurnOffAllWeaponToggles(bool isOn)
    {
        for (int i = 0; i < _weaponToggle.Count; i++)
        {
            Toggle other = _weaponToggle[i];
            if (ReferenceEquals(other, _thisToggle) || !Exists(other)) continue;
            TurnOff(other);
        }
        if (_uiToggleMenuItem != null && Exists(_uiToggleMenuItem)) _uiToggleMenuItem.SetColour(isOn);
    }

    public void OnToggleOffTurnOff()
    {
        if (_thisToggle == null || _thisToggle.IsOn) return;
        for (int i = 0; i < _toggleOffThenTurnOff.Count; i++)
            if (Exists(_toggleOffThenTurnOff[i])) TurnOff(_toggleOffThenTurnOff[i]);
    }

    private static void TurnOff(Toggle toggle)
    {
        toggle.SetIsOnWithoutNotify(false);
        toggle.SceneObject.GetBehaviour<UIToggleMenuItem>()?.SetColour(false);
    }
}
