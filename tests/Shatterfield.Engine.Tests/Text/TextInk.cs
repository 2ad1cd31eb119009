/*
 * Draws text blocks for the text tests and measures the ink in their RGBA pixels. Drawn builds a
 * block and refreshes it; the other methods read the pixel buffer and therefore need a block that
 * has been refreshed since its last change.
 */
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

/// <summary>Reads the coverage a text block drew, for checks on where ink landed.</summary>
internal static class TextInk
{
    /// <summary>
    /// Rows follow each other without padding, four bytes a pixel with alpha last. In a block 10
    /// wide, pixel (2, 1) has its alpha at (10 + 2) * 4 + 3 = 51.
    /// </summary>
    public static int Alpha(TextBlock block, int x, int y) => block.Pixels[(y * block.Width + x) * 4 + 3];

    public static long Total(TextBlock block)
    {
        // A long is needed: 8192 by 8192 solid pixels add up to about 17 billion, beyond an int.
        long sum = 0;
        for (int y = 0; y < block.Height; y++)
            for (int x = 0; x < block.Width; x++)
                sum += Alpha(block, x, y);
        return sum;
    }

    /// <summary>Leftmost and rightmost column with clear ink in rows [top, bottom), or (-1, -1).</summary>
    public static (int Left, int Right) Columns(TextBlock block, int top, int bottom)
    {
        int left = -1, right = -1;
        // The range is clamped to the block, so callers may pass rows outside it; an empty range
        // gives (-1, -1).
        for (int y = Math.Max(0, top); y < Math.Min(block.Height, bottom); y++)
        {
            for (int x = 0; x < block.Width; x++)
            {
                if (Alpha(block, x, y) < 128) continue;
                if (left < 0 || x < left) left = x;
                if (x > right) right = x;
            }
        }
        return (left, right);
    }

    public static TextBlock Drawn(string text, float size = 24, int maxWidth = 0, bool rightToLeft = false,
        TextAlignment alignment = TextAlignment.Start, bool bold = false)
    {
        var block = new TextBlock(text, size) { MaxWidth = maxWidth, RightToLeft = rightToLeft, Alignment = alignment, Bold = bold };
        block.Refresh();
        return block;
    }
}
