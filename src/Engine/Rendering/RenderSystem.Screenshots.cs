using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

// Screenshots: the window's picture drawn once more into an image and written as a PNG.
public sealed partial class RenderSystem
{
    /// <summary>
    /// Writes the window's picture as a PNG: the frame is drawn once more, exactly as the window shows it
    /// (world, tone map, overlays), into an 8-bit image and encoded. False (logged) when it cannot be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        int width = ScreenWidth, height = ScreenHeight;
        var shot = new RenderTarget(width, height) { Name = "Screenshot" };
        try
        {
            object handle = EnsureTarget(shot);
            RenderFrame(handle, width, height);
            shot.ContentVersion++;
            using var image = new Texture2D(width, height);
            shot.ReadPixels(image);
            // The window shows every pixel opaque, whatever coverage the blending left in alpha.
            Span<Colour32> pixels = image.EditPixels();
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            bool written = image.SavePng(path);
            if (written) Log.Info($"Screenshot written to {path} ({width} x {height}).");
            return written;
        }
        finally
        {
            shot.Dispose();
        }
    }
}
