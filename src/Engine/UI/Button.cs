using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

/// <summary>A control that is clicked by a pointer going down and up on it, or by Enter while selected.</summary>
public sealed class Button : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    /// <summary>Raised on every click of an interactable button.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as the player would: nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A click handler of button \"{Name}\" failed: {e}");
        }
    }

    public void OnPointerClick(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left) Click();
    }

    public void OnSubmit() => Click();
}
