namespace Shatterfield.Engine.Rendering.Raylib;

/// <summary>A GL texture, with its framebuffer when it is a render target.</summary>
internal sealed class GlTexture
{
    public uint Id;
    public uint Framebuffer;
    public int Width;
    public int Height;
}
