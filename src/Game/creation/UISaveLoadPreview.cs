using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

/// <summary>One slot's preview in the save or the load menu.</summary>
public sealed class UISaveLoadPreview : SceneBehaviour
{
    public int _slot;
    public Image? _previewImage;

    /// <summary>The texture shown now, or null while the slot shows its authored look.</summary>
    public Texture2D? Shown { get; private set; }

    public void UpdatePreview(Texture2D imageData)
    {
        ArgumentNullException.ThrowIfNull(imageData);
        Shown = imageData;
        if (_previewImage == null) return;
        _previewImage.Sprite = new Sprite(imageData, name: imageData.Name);
        _previewImage.Colour = Colour.White;
    }
}
