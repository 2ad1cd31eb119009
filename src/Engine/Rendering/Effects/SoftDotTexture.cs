using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// The round, soft-edged white dot particles show when their effect has no material of its own:
/// opaque in the middle, fading smoothly to nothing at the rim. Drawn once, shared by every effect.
/// </summary>
public static class SoftDotTexture
{
    public const int Side = 64;

    // Two threads drawing it at once each get a whole dot; the later one is kept.
    private static Texture2D? _shared;

    static SoftDotTexture() => StaticState.Register(StaticScope.Run, typeof(SoftDotTexture), static () => _shared = null, nameof(_shared));

    public static Texture2D Shared => _shared ??= Draw();

    private static Texture2D Draw()
    {
        var texture = new Texture2D(Side, Side) { Name = "Soft dot", Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        Span<Colour32> pixels = texture.EditPixels();
        float centre = (Side - 1) * 0.5f;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float dx = (x - centre) / (Side * 0.5f), dy = (y - centre) / (Side * 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Smoothstep from the rim inwards, so the dot has no hard edge at any size.
                float t = Math.Clamp(1f - r, 0f, 1f);
                float alpha = t * t * (3f - 2f * t);
                pixels[y * Side + x] = new Colour32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }
        texture.Apply();
        return texture;
    }
}
