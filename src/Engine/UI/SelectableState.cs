namespace Shatterfield.Engine.UI;

/// <summary>The look a control takes: the first that holds of disabled, pressed, highlighted, selected, normal.</summary>
public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
