namespace Shatterfield.Engine.Rendering;

/// <summary>A texture or render target as the null backend holds it: CPU pixels, filled by clears.</summary>
internal sealed class NullTarget
{
    public NullTarget(int width, int height, bool hdr)
    {
        Hdr = hdr;
        Pixels = new Colour32[width * height];
    }

    public bool Hdr { get; }

    public Colour32[] Pixels { get; private set; }

    public bool Released;

    public void Resize(int width, int height)
    {
        if (Pixels.Length != width * height) Pixels = new Colour32[width * height];
    }
}
