using Quarrin.UI;
using Shatterfield.Engine.Core;

namespace Quarrin.External;

/// <summary>A button that opens an outside page; it hides itself when no address is configured for its link.</summary>
public sealed class UIButtonExternal : UIButton
{
    public delegate void UIButtonExitPressedHandler(ExternalLink link);

    /// <summary>Raised on every press with the button's link; the external controller listens.</summary>
    public static event UIButtonExitPressedHandler? onButtonPressedE;

    static UIButtonExternal() => StaticState.Register(StaticScope.Scene, typeof(UIButtonExternal), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    public ExternalLink link;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        UIButtonExitPressedHandler? handlers = onButtonPressedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((UIButtonExitPressedHandler)handler)(link);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the {link} link button failed: {e}");
            }
        }
    }

    // On the first frame, when the scene's controller has read its addresses; a button with nowhere to go is no button.
    protected override void OnFirstFrame()
    {
        ExternalController? controller = ExternalController.Find(Engine);
        if (controller == null || !controller.HasAddress(link)) SceneObject.SetActive(false);
    }
}
