namespace Shatterfield.Engine.UI;

/// <summary>Told when a pointer goes down on the element and when that same pointer goes up, wherever it is then.</summary>
public interface IPointerPressReceiver
{
    void OnPointerDown(PointerEvent pointerEvent);

    void OnPointerUp(PointerEvent pointerEvent);
}
