using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// Colours a toggle's menu entry: the selected look while it is on, the resting look while off, and the
/// hover colours while the pointer is over it. Wire the toggle's switches to <see cref="SetColour"/>.
/// </summary>
public class UIToggleMenuItem : SceneBehaviour, IPointerHoverReceiver
{
    private Image? _iconBackground;
    private Image? _textBackground;
    private Colour _originalIconColour;
    private Colour _originalTextColour;
    private Toggle? _thisToggle;
    [NotCloned] private bool _onHover;
    private bool _selected;

    /// <summary>The icon background to colour, or null.</summary>
    public Image? IconBackground
    {
        get => _iconBackground;
        set => _iconBackground = value;
    }

    /// <summary>The text background to colour, or null.</summary>
    public Image? TextBackground
    {
        get => _textBackground;
        set => _textBackground = value;
    }

    /// <summary>The entry shows the selected look.</summary>
    public bool ShowsSelected => _selected;

    /// <summary>The toggle on the same object, or null.</summary>
    public Toggle? Toggle => _thisToggle;

    /// <summary>On: the selected look; off: the resting look.</summary>
    public void SetColour(bool isOn)
    {
        if (isOn) SelectedLook();
        else RestingLook();
    }

    public void OnPointerEnter(PointerEvent pointerEvent)
    {
        _onHover = true;
        Paint(_selected ? ColourController.HoverAndSelectedBtnColour : ColourController.HoverBtnColour);
    }

    public void OnPointerExit(PointerEvent pointerEvent)
    {
        _onHover = false;
        SetColour(_thisToggle != null && _thisToggle.IsOn);
    }

    protected override void OnCreated()
    {
        if (Present(_iconBackground)) _originalIconColour = _iconBackground!.Colour;
        if (Present(_textBackground)) _originalTextColour = _textBackground!.Colour;
        _thisToggle = SceneObject.GetBehaviour<Toggle>();
    }

    protected override void OnEnabled() => RestingLook();

    protected override void OnDisabled()
    {
        _onHover = false;
        RestingLook();
    }

    private void SelectedLook()
    {
        _selected = true;
        Paint(_onHover ? ColourController.HoverAndSelectedBtnColour : ColourController.SelectedColour);
    }

    private void RestingLook()
    {
        _selected = false;
        if (_onHover)
        {
            Paint(ColourController.HoverAndSelectedBtnColour);
            return;
        }
        if (Present(_iconBackground)) _iconBackground!.Colour = _originalIconColour;
        if (Present(_textBackground)) _textBackground!.Colour = _originalTextColour;
    }

    private void Paint(Colour colour)
    {
        if (Present(_iconBackground)) _iconBackground!.Colour = colour;
        if (Present(_textBackground)) _textBackground!.Colour = colour;
    }

    private static bool Present(Image? image) => image != null && Exists(image);
}
