using Quarrin.Utilities;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The previews of both menus, by slot. On its first frame it shows every slot's stored preview; a save shows the
/// new one in both menus at once. It owns the pictures it shows: one replaced in both menus, and shown by no other
/// slot, has its GPU copy released, so saving again and again does not pile up textures.
/// </summary>
public sealed class UISaveLoadPreviewController : Singleton<UISaveLoadPreviewController>
{
    public UISaveLoadPreview[] _savePreviews = Array.Empty<UISaveLoadPreview>();
    public UISaveLoadPreview[] _loadPreviews = Array.Empty<UISaveLoadPreview>();

    private readonly Texture2D?[] _shown = new Texture2D?[SaveGame.SlotCount];

    protected override void OnFirstFrame()
    {
        for (int slot = 0; slot < SaveGame.SlotCount; slot++)
        {
            if (SaveGame.LoadCustomPlayerScreenShot(slot, ScreenshotCamera.PreviewWidth, ScreenshotCamera.PreviewHeight, out Texture2D preview))
                UpdatePreview(slot, preview);
            else
                preview.Dispose();
        }
    }

    public void UpdatePreview(int slot, Texture2D previewTexture)
    {
        Show(_savePreviews, slot, previewTexture);
        Show(_loadPreviews, slot, previewTexture);
        if (slot < 0 || slot >= _shown.Length) return;
        Texture2D? replaced = _shown[slot];
        _shown[slot] = previewTexture;
        if (replaced != null && !ReferenceEquals(replaced, previewTexture) && !IsShown(replaced)) replaced.Dispose();
    }

    /// <summary>Whether some slot shows this picture now.</summary>
    public bool IsShown(Texture2D texture)
    {
        for (int i = 0; i < _shown.Length; i++)
            if (ReferenceEquals(_shown[i], texture)) return true;
        return false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        for (int i = 0; i < _shown.Length; i++)
        {
            _shown[i]?.Dispose();
            _shown[i] = null;
        }
    }

    private static void Show(UISaveLoadPreview[] previews, int slot, Texture2D texture)
    {
        if (slot < 0 || slot >= previews.Length) return;
        previews[slot].UpdatePreview(texture);
    }
}
