using Quarrin.SceneManagement;
using Quarrin.UI;

/// <summary>The reset button: after the click the clock goes back to normal speed and the world shown is rebuilt from scratch.</summary>
public sealed class UIButtonReset : UIButton
{
    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        TimeControl.RestoreNormalTime();
        GameSceneController.ResetScene();
    }
}
