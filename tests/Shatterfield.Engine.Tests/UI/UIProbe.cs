using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

/// <summary>Writes every UI notification its object gets as "name what" lines.</summary>
public sealed class UIProbe : SceneBehaviour, IPointerHoverReceiver, IPointerPressReceiver, IPointerClickReceiver,
    IPointerDragReceiver, ISelectionReceiver, ISubmitReceiver, ICancelReceiver
{
    public List<string> Heard = new();

    private void Note(string what) => Heard.Add($"{Name} {what}");

    public void OnPointerEnter(PointerEvent pointer) => Note("enter");

    public void OnPointerExit(PointerEvent pointer) => Note("exit");

    public void OnPointerDown(PointerEvent pointer) => Note("down");

    public void OnPointerUp(PointerEvent pointer) => Note("up");

    public void OnPointerClick(PointerEvent pointer) => Note("click");

    public void OnBeginDrag(PointerEvent pointer) => Note("begin drag");

    public void OnDrag(PointerEvent pointer) => Note("drag");

    public void OnEndDrag(PointerEvent pointer) => Note("end drag");

    public void OnSelected() => Note("selected");

    public void OnDeselected() => Note("deselected");

    public void OnSubmit() => Note("submit");

    public void OnCancel() => Note("cancel");
}
