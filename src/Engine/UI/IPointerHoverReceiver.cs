namespace Shatterfield.Engine.UI;

/// <summary>Told when a pointer comes over the element (or one of its children) and when it leaves.</summary>
public interface IPointerHoverReceiver
{
    void OnPointerEnter(PointerEvent pointerEvent);

    void OnPointerExit(PointerEvent pointerEvent);
}
