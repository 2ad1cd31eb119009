using Quarrin.SceneManagement;
using Quarrin.UI;
using Shatterfield.Engine.Core;

/// <summary>
/// A world button: after the click the clock goes back to normal speed, and 0.4 s later the button is
/// marked and its world replaces the one shown (pressing the shown world's button rebuilds it). Presses
/// within those 0.4 s lead to one switch.
/// </summary>
public sealed class UIButtonSelectScene : UIButton
{
    /// <summary>Game seconds between the press and the switch, so the click and the button's colour land first.</summary>
    public const float ChangeDelay = 0.4f;

    /// <summary>The world this button shows.</summary>
    public Template? scene;

    public Template? GetScene() => scene;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        // The delay runs on game time, so a paused clock would hold the switch back for ever.
        TimeControl.RestoreNormalTime();
        CancelScheduled(nameof(DoChangeScene));
        Schedule(nameof(DoChangeScene), ChangeDelay, DoChangeScene);
    }

    private void DoChangeScene()
    {
        GameUI.SwitchSelectedScene(this);
        if (scene == null)
        {
            Log.Warning($"The world button \"{Name}\" has no world to show.");
            return;
        }
        GameSceneController.ChangeScene(scene);
    }
}
