namespace Shatterfield.Engine.UI;

/// <summary>Told when a stroke that began on the element becomes a drag, each frame it moves, and when it ends.</summary>
public interface IPointerDragReceiver
{
    void OnBeginDrag(PointerEvent pointerEvent);

    void OnDrag(PointerEvent pointerEvent);

    void OnEndDrag(PointerEvent pointerEvent);
}
