namespace Shatterfield.Engine.Rendering;

/// <summary>
/// An off-screen image that cameras draw into and materials sample: 8-bit RGBA or, with
/// <see cref="IsHdr"/>, floating-point colour that may exceed 1.
/// </summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height, bool hdr = false)
        : base(width, height)
    {
        IsHdr = hdr;
        Name = "RenderTarget";
    }

    public bool IsHdr { get; }

    /// <summary>Moves each time something is drawn into the target.</summary>
    public int ContentVersion { get; internal set; }

    /// <summary>A new texture of the target's size holding what was last drawn into it (HDR values clamp to 1).</summary>
    public Texture2D ReadPixels()
    {
        var texture = new Texture2D(Width, Height);
        ReadPixels(texture);
        return texture;
    }

    /// <summary>Copies what was last drawn into <paramref name="into"/>, resizing it to the target's size, and applies it.</summary>
    public void ReadPixels(Texture2D into)
    {
        if (into.Width != Width || into.Height != Height) into.Resize(Width, Height);
        Span<Colour32> pixels = into.EditPixels();
        if (GpuOwner != null && GpuData != null) GpuOwner.Backend.ReadPixels(GpuData, Width, Height, pixels);
        else pixels.Clear();
        into.Apply();
    }
}
