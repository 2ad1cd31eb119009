using Quarrin.UI;

namespace Quarrin.Tween;

/// <summary>A button that opens or closes a window, handing the window the callbacks to run when it has finished.</summary>
public class UIButtonTriggerTween : UIButton
{
    public WindowTween? windowTween;

    /// <summary>Asks the window to close; a closed window still opens, as every accepted trigger toggles it.</summary>
    public bool exitTween;

    /// <summary>Becomes the window's finished callbacks on each press.</summary>
    public List<Action> onFinishedTweenEvent = new();

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        if (windowTween == null || !Exists(windowTween)) return;
        windowTween.onFinishedEvent = onFinishedTweenEvent;
        windowTween.TriggerTransition(exitTween);
    }
}
