using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.UI;

/// <summary>Toggles of which at most one is on; unless <see cref="AllowSwitchOff"/>, clicking the one that is on keeps it on.</summary>
public sealed class ToggleGroup : SceneBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++)
                if (_toggles[i].IsOn) return _toggles[i];
            return null;
        }
    }

    /// <summary>Switches every toggle of the group off, each telling its listeners.</summary>
    public void SetAllOff()
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetIsOn(false, notify: true, fromGroup: true);
    }

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on) _toggles[i].SetIsOn(false, notify, fromGroup: true);
    }

    internal bool MaySwitchOff(Toggle toggle) => AllowSwitchOff || ActiveToggle != toggle;
}
