using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a pixel rectangle (lower-left origin, as the texture's rows), a pivot as
/// a share of that rectangle (0.5, 0.5 = centre) and a pixel density that turns pixels into world units.
/// Immutable, so renderers know a different sprite by its reference.
/// </summary>
public sealed class Sprite
{
    /// <param name="pixelRect">The part of the texture shown; the whole texture when null.</param>
    /// <param name="pivot">The point that sits on the object's position; the centre when null.</param>
    public Sprite(Texture texture, RectF? pixelRect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive number of pixels per unit.");
        RectF rect = pixelRect ?? new RectF(0f, 0f, texture.Width, texture.Height);
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(pixelRect), rect, $"A sprite's rectangle must lie inside its {texture.Width}x{texture.Height} texture.");
        Texture = texture;
        PixelRect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public RectF PixelRect { get; }

    /// <summary>Share of the rectangle, from its lower-left corner, that sits on the object's position.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The rectangle in texture coordinates (0..1 across the texture).</summary>
    public RectF UVRect => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    public override string ToString() => $"Sprite {Name} {PixelRect}";
}
