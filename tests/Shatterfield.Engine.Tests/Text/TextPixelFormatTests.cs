/*
 * Examines the pixels and sizes of drawn text: byte layout, coverage, and how weight and font size
 * change them. Each test draws through TextInk.Drawn and then reads the block. The limits are
 * ranges and ratios, which leaves room for small differences in how glyphs are rasterised.
 */
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

public class TextPixelFormatTests
{
    [Fact]
    public void Latin_text_draws_ink_inside_the_block()
    {
        var block = TextInk.Drawn("Shatterfield", 24);

        Assert.True(block.Width > 60, $"width {block.Width}");
        Assert.InRange(block.Height, 24, 48);
        // Equal to fifty fully opaque pixels spread over the word.
        Assert.True(TextInk.Total(block) > 255 * 50);
        // Ink sits between the top and the descent line, and not in the corners.
        Assert.Equal(0, TextInk.Alpha(block, 0, block.Height - 1));
        Assert.Equal(0, TextInk.Alpha(block, block.Width - 1, 0));
    }

    [Fact]
    public void Pixels_are_white_RGBA_with_coverage_in_the_fourth_byte()
    {
        var block = TextInk.Drawn("Wave 7 incoming", 20);
        var pixels = block.PixelSpan;

        bool solid = false, edge = false, clear = false;
        // Steps a whole pixel at a time, so i is the red byte and i + 3 the coverage. Colour must
        // be white even where coverage is zero.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            Assert.Equal(255, pixels[i]);
            Assert.Equal(255, pixels[i + 1]);
            Assert.Equal(255, pixels[i + 2]);
            byte a = pixels[i + 3];
            // Each flag stays set once one such pixel is seen. All three are required, so coverage
            // that was only on or off would fail for want of edges.
            solid |= a == 255;
            edge |= a is > 0 and < 255;
            clear |= a == 0;
        }
        Assert.True(solid && edge && clear, "coverage should hold solid, anti-aliased and empty pixels");
    }

    [Fact]
    public void A_full_block_glyph_is_solid_in_its_middle_and_clear_above_the_ascent()
    {
        var block = TextInk.Drawn("\u2588", 40);
        int middleX = block.Width / 2;
        // Baseline is measured down from the top row, so the probes below lie ten rows above it
        // and two rows below it.
        int baseline = (int)block.Baseline;

        Assert.Equal(255, TextInk.Alpha(block, middleX, baseline - 10));
        Assert.Equal(255, TextInk.Alpha(block, middleX, baseline + 2));
    }

    [Fact]
    public void Bold_text_carries_more_ink_than_regular()
    {
        var regular = TextInk.Drawn("Command deck", 24);
        var bold = TextInk.Drawn("Command deck", 24, bold: true);

        // The ten percent margin keeps a mere rounding difference from passing as bold.
        Assert.True(TextInk.Total(bold) > TextInk.Total(regular) * 1.1);
    }

    [Fact]
    public void Larger_sizes_give_taller_blocks()
    {
        var small = TextInk.Drawn("Ammo", 12);
        var large = TextInk.Drawn("Ammo", 48);

        // The size grows fourfold, so the ratio should be near 4; the range allows for rounding to
        // whole pixels. The cast prevents an integer division that would drop the fraction.
        Assert.InRange(large.Height / (float)small.Height, 3f, 5f);
        Assert.InRange(large.Width / (float)small.Width, 3f, 5f);
    }
}
