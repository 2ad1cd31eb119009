namespace Shatterfield.Engine.UI;

/// <summary>Told when Enter is pressed while the element is the UI's selection.</summary>
public interface ISubmitReceiver
{
    void OnSubmit();
}
