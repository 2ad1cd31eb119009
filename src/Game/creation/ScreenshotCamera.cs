using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The off-screen camera that takes a save slot's preview. Its object stays inactive, and is switched on only around
/// a capture, so it costs nothing in other frames; its size is the size of every preview.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed.")]
public sealed class ScreenshotCamera : Singleton<ScreenshotCamera>
{
    public const int PreviewWidth = 256;
    public const int PreviewHeight = 144;

    public Camera? _camera;
    public Texture2D? _imageOverview;

    /// <summary>The preview size: the camera's authored target, or the standard size without one.</summary>
    public int width => _camera?.TargetTexture?.Width ?? PreviewWidth;
    public int height => _camera?.TargetTexture?.Height ?? PreviewHeight;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        _camera = SceneObject.GetBehaviour<Camera>();
        SceneObject.SetActive(false);
    }

    /// <summary>The picture the camera sees now, <see cref="width"/> x <see cref="height"/>; it replaces the last one.</summary>
    public Texture2D TakeScreenshot()
    {
        var shot = new Texture2D(width, height, new Colour32(0, 0, 0, 255)) { Name = "Slot preview" };
        RenderSystem? render = Engine.GetSystem<RenderSystem>();
        if (_camera != null && render != null)
        {
            using var target = new RenderTarget(width, height) { Name = "Slot preview capture" };
            render.CaptureCamera(_camera, target, shot);
            Span<Colour32> pixels = shot.EditPixels();
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        }
        shot.Apply();
        ReleaseUnlessShown(_imageOverview);
        _imageOverview = shot;
        return shot;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseUnlessShown(_imageOverview);
        _imageOverview = null;
    }

    // The last picture taken usually shows as a slot's preview; the previews release it when they let it go.
    private static void ReleaseUnlessShown(Texture2D? shot)
    {
        if (shot == null) return;
        if (UISaveLoadPreviewController.instanceExists && UISaveLoadPreviewController.instance!.IsShown(shot)) return;
        shot.Dispose();
    }
}
