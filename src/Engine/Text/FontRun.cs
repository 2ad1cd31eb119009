using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>A stretch of a string (UTF-16 offsets) drawn with one typeface.</summary>
public readonly record struct FontRun(int Start, int Length, SKTypeface Typeface)
{
    public int End => Start + Length;
}
