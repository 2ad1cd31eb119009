namespace Shatterfield.Engine.UI;

/// <summary>Told when a pointer goes down and up again on the element.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent pointerEvent);
}
