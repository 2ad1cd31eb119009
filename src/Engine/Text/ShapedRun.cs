using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>Glyphs of one typeface on one line; positions are relative to <see cref="X"/> on the baseline.</summary>
internal struct ShapedRun
{
    public SKTypeface Typeface;
    public int FirstGlyph;
    public int GlyphCount;
    /// <summary>Left edge of the run, from the start of its line.</summary>
    public float X;
    public float Advance;
    public bool RightToLeft;
}
