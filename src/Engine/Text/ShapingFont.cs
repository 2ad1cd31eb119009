using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Shatterfield.Engine.Text;

/// <summary>
/// The HarfBuzz view of one typeface, scaled to font units so one instance serves every pixel size;
/// vertical metrics are kept as fractions of the em.
/// </summary>
internal sealed class ShapingFont : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    public HarfBuzzSharp.Font Font { get; }

    public int UnitsPerEm { get; }

    public float Ascender { get; }

    /// <summary>Distance below the baseline, positive.</summary>
    public float Descender { get; }

    public float LineGap { get; }

    public ShapingFont(SKTypeface typeface)
    {
        // The blob takes ownership of the stream and releases it with itself.
        var stream = typeface.OpenStream(out int collectionIndex);
        _blob = stream?.ToHarfBuzzBlob() ?? Blob.Empty;
        _face = new Face(_blob, collectionIndex);
        _face.MakeImmutable();
        UnitsPerEm = _face.UnitsPerEm > 0 ? _face.UnitsPerEm : 1000;
        Font = new HarfBuzzSharp.Font(_face);
        Font.SetScale(UnitsPerEm, UnitsPerEm);
        Font.SetFunctionsOpenType();

        if (Font.TryGetHorizontalFontExtents(out var extents) && extents.Ascender - extents.Descender > 0)
        {
            Ascender = extents.Ascender / (float)UnitsPerEm;
            Descender = -extents.Descender / (float)UnitsPerEm;
            LineGap = Math.Max(0, extents.LineGap) / (float)UnitsPerEm;
        }
        else
        {
            // Fonts without usable extents still need a line box that holds an em.
            Ascender = 0.8f;
            Descender = 0.2f;
            LineGap = 0f;
        }
    }

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
