using Quarrin.SceneManagement;
using Shatterfield.Engine.Core;

/// <summary>
/// The reset a callback can reach: it rebuilds the world shown, at normal speed. Only a scene without a
/// world switch (nothing to rebuild in place) is reset whole, by asking the scene controller through
/// <see cref="onResetSceneE"/> to load the scene afresh behind its cover.
/// </summary>
public sealed class UIReset : SceneBehaviour
{
    public delegate void ResetSceneHandler(SceneController.SceneName sceneName);

    /// <summary>Heard by the scene controller, which loads the scene named.</summary>
    public static event ResetSceneHandler? onResetSceneE;

    /// <summary>The live instance, or null.</summary>
    public static UIReset? instance;

    // The scene controller that listens to the reset button is kept across loads, so the event lives for the run.
    static UIReset()
    {
        StaticState.Register(StaticScope.Scene, typeof(UIReset), static () => instance = null, nameof(instance));
        StaticState.Register(StaticScope.Run, typeof(UIReset), static () => onResetSceneE = null, nameof(onResetSceneE));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button's click handler on the reset behaviour.")]
    public void OnButtonClickReset()
    {
        TimeControl.RestoreNormalTime();
        if (GameSceneController.instanceExists)
        {
            GameSceneController.ResetScene();
            return;
        }
        SceneController.SceneName scene = SceneController.instanceExists ? SceneController.instance!.ActiveScene : SceneController.SceneName.Game;
        ResetSceneHandler? handlers = onResetSceneE;
        if (handlers == null)
        {
            Log.Warning($"Nothing can reset the scene {scene}: it has no world switch and no scene controller.");
            return;
        }
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((ResetSceneHandler)handler)(scene);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the reset of {scene} failed: {e}");
            }
        }
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
