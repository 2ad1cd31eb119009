using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

/// <summary>The square or the hue bar of a colour picker: a press picks at once and a drag keeps picking until let go.</summary>
public sealed class ColourPickerArea : SceneBehaviour, IPointerPressReceiver, IPointerDragReceiver
{
    public ColourPicker? picker;

    /// <summary>The hue bar; otherwise the saturation/value square.</summary>
    public bool hue;

    public void OnPointerDown(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button != PointerButton.Left || picker == null || !Exists(picker)) return;
        pointerEvent.UseDragThreshold = false;
        picker.BeginPick();
        Pick(pointerEvent);
    }

    public void OnPointerUp(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left && picker != null && Exists(picker)) picker.EndPick();
    }

    public void OnBeginDrag(PointerEvent pointerEvent) { }

    public void OnDrag(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left && picker != null && Exists(picker)) Pick(pointerEvent);
    }

    public void OnEndDrag(PointerEvent pointerEvent) { }

    private void Pick(PointerEvent pointerEvent)
    {
        if (hue) picker!.SetHue(pointerEvent.Position);
        else picker!.ColourSelect(pointerEvent.Position);
    }
}
