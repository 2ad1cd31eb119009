namespace Shatterfield.Engine.UI;

/// <summary>Told when Escape is pressed while the element is the UI's selection.</summary>
public interface ICancelReceiver
{
    void OnCancel();
}
