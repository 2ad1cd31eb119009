using Quarrin.UI;
using Shatterfield.Engine.Core;

namespace Quarrin.SceneManagement;

/// <summary>A button that asks for a scene: after the common press (the click) it announces its scene to the scene controller.</summary>
public class UIButtonScene : UIButton
{
    public delegate void UIButtonScenePressedHandler(SceneController.SceneName sceneName);

    /// <summary>Raised on every press of any scene button, with that button's scene.</summary>
    public static event UIButtonScenePressedHandler? onButtonPressedE;

    // Its listener, the scene controller, is kept across loads: the subscription lives for the run.
    static UIButtonScene() => StaticState.Register(StaticScope.Run, typeof(UIButtonScene), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    /// <summary>The scene this button goes to.</summary>
    public SceneController.SceneName sceneName;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        UIButtonScenePressedHandler? handlers = onButtonPressedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((UIButtonScenePressedHandler)handler)(sceneName);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the scene button \"{Name}\" failed: {e}");
            }
        }
    }
}
