using HarfBuzzSharp;
using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>A stretch of text HarfBuzz shapes in one go: one level, one typeface, one script.</summary>
internal struct ShapingItem
{
    public int Start;
    public int Length;
    public byte Level;
    public SKTypeface Typeface;
    public Script Script;
    /// <summary>False while the item holds only spaces and punctuation, which fit any script.</summary>
    public bool HasOwnScript;
}
