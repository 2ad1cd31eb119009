using Shatterfield.Engine.UI;

namespace Quarrin.Tween;

/// <summary>A window button that also makes its own image the window's button image, so the window lights it while open.</summary>
public class UIButtonTriggerTweenImage : UIButtonTriggerTween
{
    public Image? image;

    public override void OnButtonPressed()
    {
        if (image != null && Exists(image) && windowTween != null && Exists(windowTween)) windowTween.buttonImage = image;
        base.OnButtonPressed();
    }
}
