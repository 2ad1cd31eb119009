using Quarrin.Utilities;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The previews of both menus, by slot. On its first frame it shows every slot's stored preview; a save shows the
/// new one in both menus at once.
/// </summary>
public sealed class UISaveLoadPreviewController : Singleton<UISaveLoadPreviewController>
{
    public UISaveLoadPreview[] _savePreviews = Array.Empty<UISaveLoadPreview>();
    public UISaveLoadPreview[] _loadPreviews = Array.Empty<UISaveLoadPreview>();

    protected override void OnFirstFrame()
    {
        for (int slot = 0; slot < SaveGame.SlotCount; slot++)
            if (SaveGame.LoadCustomPlayerScreenShot(slot, ScreenshotCamera.PreviewWidth, ScreenshotCamera.PreviewHeight, out Texture2D preview))
                UpdatePreview(slot, preview);
    }

    public void UpdatePreview(int slot, Texture2D previewTexture)
    {
        Show(_savePreviews, slot, previewTexture);
        Show(_loadPreviews, slot, previewTexture);
    }

    private static void Show(UISaveLoadPreview[] previews, int slot, Texture2D texture)
    {
        if (slot < 0 || slot >= previews.Length) return;
        previews[slot].UpdatePreview(texture);
    }
}
