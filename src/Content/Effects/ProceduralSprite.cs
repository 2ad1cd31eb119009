using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Effects;

/// <summary>Pictures drawn pixel by pixel from a shading function of centred coordinates.</summary>
public static class ProceduralSprite
{
    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> sprite whose pixel colours are
    /// <paramref name="shade"/>(u, v), u and v running from -1 to 1 across the picture (pixel centres),
    /// so a shape is drawn independent of the texture's size.
    /// </summary>
    public static Sprite Shade(string name, int width, int height, float pixelsPerUnit, Func<float, float, Colour> shade)
    {
        var texture = new Texture2D(width, height) { Name = name, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        Span<Colour32> pixels = texture.EditPixels();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width * 2f - 1f;
                float v = (y + 0.5f) / height * 2f - 1f;
                pixels[y * width + x] = shade(u, v).ToColour32();
            }
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: name);
    }
}
