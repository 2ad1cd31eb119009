using Quarrin.UI;
using Shatterfield.Engine.Core;

/// <summary>The hide-UI button: asks for the game UI to fade out or back in; a press during a fade is ignored, click sound and all.</summary>
public sealed class UIButtonHideElements : UIButton
{
    public delegate void UIButtonHideElementsPressedHandler(int layoutIndex);

    /// <summary>Raised with the layout index on every accepted press.</summary>
    public static event UIButtonHideElementsPressedHandler? onButtonPressedE;

    static UIButtonHideElements() => StaticState.Register(StaticScope.Scene, typeof(UIButtonHideElements), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    /// <summary>The fade this button drives.</summary>
    public UIHideElements? _uiHideElements;

    public override void OnButtonPressed()
    {
        if (_uiHideElements != null && Exists(_uiHideElements) && _uiHideElements.IsInTransition()) return;
        base.OnButtonPressed();
        onButtonPressedE?.Invoke(0);
    }
}
