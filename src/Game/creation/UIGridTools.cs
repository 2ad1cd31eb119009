using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

/// <summary>
/// The grid panel of the creation tools (the colour picker, the intensity slider and the default button): its
/// button or G opens and closes it while the painting tools are shown. It opens closed, so the canvas is clear.
/// </summary>
public sealed class UIGridTools : SceneBehaviour
{
    public SceneObject? panel;
    public Button? toggleButton;

    /// <summary>Marks the toggle button while the panel is open.</summary>
    public Image? toggleImage;

    private InputSystem? _input;

    public bool IsOpen => panel != null && SceneObject.Exists(panel) && panel.ActiveSelf;

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        if (toggleButton != null) toggleButton.Clicked += Toggle;
        panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (toggleButton != null) toggleButton.Clicked -= Toggle;
    }

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (panel == null || !SceneObject.Exists(panel)) return;
        panel.SetActive(open);
    }

    protected override void OnFrame()
    {
        if (_input != null && _input.State.GetKeyDown(Key.G) && !UISaveLoadMenus.AnyOpen
            && (!GameUI.instanceExists || GameUI.instance!.currentUI == GameUI.UIType.Creation))
            Toggle();
        if (toggleImage != null) toggleImage.Colour = IsOpen ? ColourController.SelectedColour : ColourController.DefaultColour;
    }
}
