/*
 * Records the UI callbacks an object receives as plain text, so that a test can compare whole
 * sequences of events. Every receiver method passes a fixed word to Note, which puts the object's
 * name in front and appends the line to Heard in order of arrival.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

/// <summary>Writes every UI notification its object gets as "name what" lines.</summary>
public sealed class UIProbe : SceneBehaviour, IPointerHoverReceiver, IPointerPressReceiver, IPointerClickReceiver,
    IPointerDragReceiver, ISelectionReceiver, ISubmitReceiver, ICancelReceiver
{
    /// <summary>
    /// Settable, so several probes can be given one list; their lines then interleave in the order
    /// the events came, told apart by name.
    /// </summary>
    public List<string> Heard { get; set; } = new();

    private void Note(string what) => Heard.Add($"{Name} {what}");

    public void OnPointerEnter(PointerEvent pointerEvent) => Note("enter");

    public void OnPointerExit(PointerEvent pointerEvent) => Note("exit");

    public void OnPointerDown(PointerEvent pointerEvent) => Note("down");

    public void OnPointerUp(PointerEvent pointerEvent) => Note("up");

    public void OnPointerClick(PointerEvent pointerEvent) => Note("click");

    public void OnBeginDrag(PointerEvent pointerEvent) => Note("begin drag");

    public void OnDrag(PointerEvent pointerEvent) => Note("drag");

    public void OnEndDrag(PointerEvent pointerEvent) => Note("end drag");

    public void OnSelected() => Note("selected");

    public void OnDeselected() => Note("deselected");

    public void OnSubmit() => Note("submit");

    public void OnCancel() => Note("cancel");
}
