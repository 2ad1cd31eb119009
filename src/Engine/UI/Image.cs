using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>A sprite stretched over the element, or a plain colour when it has none; tinted by its colour.</summary>
public sealed class Image : UIGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions, centred in the element, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Draw(ScreenDrawer drawer, in UIElementEntry entry, UISystem system)
    {
        Colour colour = DrawColour(entry.Alpha);
        if (colour.A <= 0f) return;
        Sprite? sprite = Sprite;
        if (sprite == null)
        {
            DrawQuad(drawer, entry, null, entry.LocalRect, default, colour, system);
            return;
        }
        RectF area = PreserveAspect ? Fit(entry.LocalRect, sprite.PixelRect.Size) : entry.LocalRect;
        DrawQuad(drawer, entry, sprite.Texture, area, sprite.UVRect, colour, system);
    }

    /// <summary>The largest rectangle of the given proportions centred in <paramref name="area"/>.</summary>
    internal static RectF Fit(in RectF area, Vector2 proportions)
    {
        if (proportions.X <= 0f || proportions.Y <= 0f || area.Width <= 0f || area.Height <= 0f) return area;
        float scale = MathF.Min(area.Width / proportions.X, area.Height / proportions.Y);
        Vector2 size = proportions * scale;
        Vector2 min = area.Centre - size * 0.5f;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
