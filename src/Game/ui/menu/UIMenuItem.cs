using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// Colours a menu entry's icon and text backgrounds for hover, selection and both at once, so the same
/// menu reads right under the mouse, under a finger and from the keyboard. Rests in the colours it had
/// when created.
/// </summary>
public class UIMenuItem : SceneBehaviour, ISelectionReceiver, IPointerHoverReceiver
{
    private Image? _iconBackground;
    private Image? _textBackground;
    private float _delayOnSelect = 0.6f;
    [NotCloned] private bool _onHover;
    // A copy schedules on itself, never on the entry it was copied from.
    [NotCloned] private readonly RealTimeDelay _selectLater;

    /// <summary>The resting colour of the icon background.</summary>
    public Colour originalIconColour;

    /// <summary>The resting colour of the text background.</summary>
    public Colour originalTextColour;

    public UIMenuItem() => _selectLater = new RealTimeDelay(this, OnSelect);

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

    /// <summary>Real seconds <see cref="OnSelectDelay"/> waits before showing the selected look.</summary>
    public float DelayOnSelect
    {
        get => _delayOnSelect;
        set => _delayOnSelect = value;
    }

    /// <summary>The pointer is over the entry.</summary>
    public bool IsHovered => _onHover;

    /// <summary>The selected look: hovered and selected at once, or just selected.</summary>
    public void OnSelect() => Paint(_onHover ? ColourController.HoverAndSelectedBtnColour : ColourController.SelectedColour);

    /// <summary>Back to the resting colours, dropping a pending delayed highlight.</summary>
    public void OnDeselect()
    {
        if (IsActiveAndEnabled) _selectLater.Cancel();
        RestoreColours();
    }

    /// <summary>Shows the selected look after <see cref="DelayOnSelect"/> real seconds.</summary>
    public void OnSelectDelay() => _selectLater.Start(_delayOnSelect);

    /// <summary>Puts the resting colours back on screen.</summary>
    public void RestoreColours()
    {
        if (Present(_iconBackground)) _iconBackground!.Colour = originalIconColour;
        if (Present(_textBackground)) _textBackground!.Colour = originalTextColour;
    }

    public void OnSelected() => OnSelect();

    public void OnDeselected() => OnDeselect();

    public void OnPointerEnter(PointerEvent pointerEvent)
    {
        _onHover = true;
        Paint(IsSelection ? ColourController.HoverAndSelectedBtnColour : ColourController.HoverBtnColour);
    }

    public void OnPointerExit(PointerEvent pointerEvent)
    {
        _onHover = false;
        if (IsSelection) OnSelect();
        else RestoreColours();
    }

    protected override void OnCreated()
    {
        if (Present(_iconBackground)) originalIconColour = _iconBackground!.Colour;
        if (Present(_textBackground)) originalTextColour = _textBackground!.Colour;
    }

    protected override void OnDisabled()
    {
        _onHover = false;
        RestoreColours();
    }

    private bool IsSelection => Engine.GetSystem<UISystem>()?.Selected == SceneObject;

    private void Paint(Colour colour)
    {
        if (Present(_iconBackground)) _iconBackground!.Colour = colour;
        if (Present(_textBackground)) _textBackground!.Colour = colour;
    }

    private static bool Present(Image? image) => image != null && Exists(image);
}
