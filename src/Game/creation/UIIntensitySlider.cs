using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

/// <summary>
/// A slider that edits a global shader float live (the grid's "_Grid_Intensity"). It starts at the value in use;
/// the value is stored by whoever listens to the slider's release (the grid's preferences).
/// </summary>
public sealed class UIIntensitySlider : SceneBehaviour
{
    public Slider? slider;

    /// <summary>Name of the global shader float the slider edits.</summary>
    public string shaderValue = SetGrid.GridIntensityProperty;

    private Slider? _listened;

    protected override void OnCreated()
    {
        slider ??= SceneObject.GetBehaviour<Slider>();
        if (slider == null)
        {
            Log.Warning($"\"{Name}\" has no slider; the shader value \"{shaderValue}\" cannot be changed with it.");
            return;
        }
        SetInitialValue();
        _listened = slider;
        _listened.ValueChanged += Apply;
        Apply(slider.Value);
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.ValueChanged -= Apply;
    }

    /// <summary>The slider shows the value in use, without telling its listeners.</summary>
    public void SetInitialValue()
    {
        if (slider != null && ShaderGlobals.Has(shaderValue)) slider.SetValueWithoutNotify(ShaderGlobals.GetFloat(shaderValue));
    }

    private void Apply(float value) => ShaderGlobals.SetFloat(shaderValue, value);
}
