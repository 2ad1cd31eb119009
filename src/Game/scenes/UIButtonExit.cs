using Quarrin.UI;
using Shatterfield.Engine.Core;

namespace Quarrin.SceneManagement;

/// <summary>The quit button: after the common press (the click) it asks the scene controller to end the game.</summary>
public class UIButtonExit : UIButton
{
    public delegate void UIButtonExitPressedHandler();

    /// <summary>Raised on every press of an exit button.</summary>
    public static event UIButtonExitPressedHandler? onButtonPressedE;

    // Its listener, the scene controller, is kept across loads: the subscription lives for the run.
    static UIButtonExit() => StaticState.Register(StaticScope.Run, typeof(UIButtonExit), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        UIButtonExitPressedHandler? handlers = onButtonPressedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((UIButtonExitPressedHandler)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the exit button \"{Name}\" failed: {e}");
            }
        }
    }
}
