namespace Shatterfield.Engine.UI;

/// <summary>Told when the element becomes the UI's selection and when it stops being it.</summary>
public interface ISelectionReceiver
{
    void OnSelected();

    void OnDeselected();
}
