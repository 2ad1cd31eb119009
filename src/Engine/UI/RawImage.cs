using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>Any texture (a render target included) over the element, showing the part <see cref="UvRect"/> of it.</summary>
public sealed class RawImage : UIGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (0..1, lower-left origin).</summary>
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Draw(ScreenDrawer drawer, in UIElementEntry entry, UISystem system)
    {
        Colour colour = DrawColour(entry.Alpha);
        if (colour.A <= 0f) return;
        DrawQuad(drawer, entry, Texture, entry.LocalRect, UvRect, colour, system);
    }
}
