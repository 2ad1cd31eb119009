using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI;

/// <summary>
/// The base of toggles that colour themselves from the palette: selected colours while on, default
/// colours while off, on the toggle's image and on its icon if it has one.
/// </summary>
public class UIToggle : SceneBehaviour
{
    /// <summary>The icon coloured with the toggle, or null.</summary>
    public Image? icon;

    private Toggle? _toggle;
    private Image? _image;
    [NotCloned] private Toggle? _listened;
    private readonly Action<bool> _switched;

    public UIToggle() => _switched = _ => SwitchedFromWidget();

    /// <summary>The engine toggle this behaviour follows; the one on the same object unless set.</summary>
    public Toggle? toggle
    {
        get => _toggle;
        set => _toggle = value;
    }

    /// <summary>The image coloured by state; the one on the same object unless set.</summary>
    public Image? image
    {
        get => _image;
        set => _image = value;
    }

    /// <summary>Colours the toggle for its state; subclasses add their own reaction to switching after this.</summary>
    public virtual void ToggleValueChanged(Toggle? inputToggle)
    {
        bool on = inputToggle != null && inputToggle.IsOn;
        if (_image != null && Exists(_image)) _image.Colour = on ? ColourController.SelectedColour : ColourController.DefaultColour;
        if (icon != null && Exists(icon)) icon.Colour = on ? ColourController.SelectedIconColour : ColourController.DefaultIconColour;
    }

    protected override void OnCreated()
    {
        _toggle ??= SceneObject.GetBehaviour<Toggle>();
        _image ??= SceneObject.GetBehaviour<Image>();
    }

    protected override void OnFirstFrame()
    {
        if (_toggle != null)
        {
            _toggle.ValueChanged += _switched;
            _listened = _toggle;
        }
        SwitchedFromWidget();
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.ValueChanged -= _switched;
        _listened = null;
    }

    private void SwitchedFromWidget()
    {
        try
        {
            ToggleValueChanged(_toggle);
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name} on \"{Name}\" failed when switched: {e}");
        }
    }
}
