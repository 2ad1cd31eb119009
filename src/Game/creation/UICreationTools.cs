using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

/// <summary>
/// The painting tools' panel: add and remove pick the brush's sign, heat switches what it paints, the slider sets its
/// range, and "make it a planet" turns the painting into a destructible planet. The marks follow the brush settings
/// however they were changed (a key, a touch), so the panel never shows a stale choice.
/// </summary>
public sealed class UICreationTools : SceneBehaviour
{
    public CreationController? controller;
    public Button? addButton;
    public Button? removeButton;
    public Button? heatButton;
    public Button? planetButton;
    public Slider? rangeSlider;
    public Image? addImage;
    public Image? removeImage;
    public Image? heatImage;

    protected override void OnCreated()
    {
        if (addButton != null) addButton.Clicked += () => CreationController.SetIntensity((int)MathF.Max(1f, MathF.Abs(CreationController.intensity)));
        if (removeButton != null) removeButton.Clicked += () => CreationController.SetIntensity(-(int)MathF.Max(1f, MathF.Abs(CreationController.intensity)));
        if (heatButton != null) heatButton.Clicked += () => CreationController.SetHeat(!CreationController.paintHeat);
        if (planetButton != null) planetButton.Clicked += () =>
        {
            if (controller != null && Exists(controller)) controller.MakePlanet();
        };
        if (rangeSlider != null)
        {
            rangeSlider.MinValue = CreationKeys.MinimumRange;
            rangeSlider.MaxValue = CreationKeys.MaximumRange;
            rangeSlider.SetValueWithoutNotify(CreationController.range);
            rangeSlider.ValueChanged += CreationController.SetRange;
        }
    }

    protected override void OnFrame()
    {
        bool adding = CreationController.intensity >= 0f;
        Mark(addImage, adding);
        Mark(removeImage, !adding);
        Mark(heatImage, CreationController.paintHeat);
        if (rangeSlider != null && rangeSlider.Value != CreationController.range) rangeSlider.SetValueWithoutNotify(CreationController.range);
    }

    private static void Mark(Image? image, bool on)
    {
        if (image != null) image.Colour = on ? ColourController.SelectedColour : ColourController.DefaultColour;
    }
}
