/*
 * Checks right-to-left text at three depths: the levels and run order that Bidi works out, the
 * runs and glyphs that TextLayout places, and the ink that a drawn block leaves. A level is a
 * nesting depth of direction, where even levels read left to right and odd ones right to left.
 * Layout tests look glyphs up in the typeface of the run itself, so they don't depend on which
 * font was chosen.
 */
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

public class BidirectionalTextTests
{
    /// <summary>Embedding level of each UTF-16 unit, as digits, for one paragraph laid out as one line.</summary>
    private static string Levels(string text, bool rightToLeft)
    {
        int level = rightToLeft ? 1 : 0;
        var classes = new BidiClass[text.Length];
        var work = new BidiClass[text.Length];
        var levels = new byte[text.Length];
        // The order matters: levels are resolved from the classes, and only then are spaces at the
        // line's end put back to the paragraph's level. So "abc " in a right-to-left paragraph
        // ends as 2221.
        Bidi.Classify(text, 0, text.Length, classes);
        Bidi.ResolveLevels(text, classes, 0, text.Length, level, work, levels);
        Bidi.ResetTrailingWhitespace(classes, 0, text.Length, level, levels);
        // One digit per level holds up to 9; the cases here reach 2.
        return string.Concat(levels.Select(l => (char)('0' + l)));
    }

    /// <summary>
    /// In a right-to-left paragraph letters and digits that read left to right sit at level 2, so
    /// "אבג 123" gives 1111222. Brackets follow their surroundings: around "abc" after Hebrew they
    /// take the paragraph's level 1, but in "abc (def) אבג" they join the Latin at 2.
    /// </summary>
    [Theory]
    [InlineData("abc", false, "000")]
    [InlineData("אבג", false, "111")]
    [InlineData("abc אבג", false, "0000111")]
    [InlineData("אבג abc", true, "1111222")]
    [InlineData("abc", true, "222")]
    [InlineData("אבג 123", true, "1111222")]
    [InlineData("abc 123", true, "2222222")]
    [InlineData("سلام 123", false, "11111222")]
    [InlineData("50% שלום", true, "22211111")]
    [InlineData("1.5 אבג", true, "2221111")]
    [InlineData("אבג (abc)", true, "111112221")]
    [InlineData("abc (אבג)", false, "000001110")]
    [InlineData("אבג (abc) דה", true, "111112221111")]
    [InlineData("abc (def) אבג", true, "222222222" + "1111")]
    [InlineData("a\u0301 אבג", true, "22" + "1111")]
    [InlineData("abc ", true, "2221")]
    [InlineData("אבג  ", false, "11100")]
    [InlineData("\u200Fabc", false, "1000")]
    public void Each_character_gets_the_direction_it_reads_in(string text, bool rightToLeft, string expected)
    {
        Assert.Equal(expected, Levels(text, rightToLeft));
    }

    /// <summary>
    /// Each result lists run indexes from left to right. From the highest level down, stretches at
    /// that level or above are reversed: in 0,1,2,1,0 the lone 2 stays put, then runs 1 to 3 turn
    /// round, giving 0,3,2,1,4.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 }, new[] { 0 })]
    [InlineData(new byte[] { 0, 1, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new byte[] { 1, 2, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 1, 2, 1, 0 }, new[] { 0, 3, 2, 1, 4 })]
    [InlineData(new byte[] { 2, 1, 2 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 2, 0 }, new[] { 0, 1, 2 })]
    public void Runs_are_put_in_display_order_by_level(byte[] levels, int[] expected)
    {
        var order = new int[levels.Length];
        Bidi.VisualOrder(levels, order);

        Assert.Equal(expected, order);
    }

    [Fact]
    public void In_left_to_right_text_a_Hebrew_word_still_reads_right_to_left()
    {
        var layout = new TextLayout();
        layout.Layout("Go אבג now", 24, 0, false, false, 1f, FontLibrary.Shared);

        // The runs are "Go " with its space, the Hebrew word, and " now".
        Assert.Equal(3, layout.Line(0).RunCount);
        var hebrew = layout.Run(1);
        Assert.True(hebrew.RightToLeft);
        Assert.True(layout.Run(0).X < hebrew.X && hebrew.X < layout.Run(2).X);
        var glyphs = layout.Glyphs.Slice(hebrew.FirstGlyph, hebrew.GlyphCount).ToArray();
        // Glyphs are stored from left to right on screen, so the Hebrew word's last letter comes
        // first.
        var expected = "גבא".Select(c => hebrew.Typeface.GetGlyph(c)).ToArray();
        Assert.Equal(expected, glyphs);
    }

    [Fact]
    public void In_right_to_left_mode_the_first_word_is_on_the_right()
    {
        var layout = new TextLayout();
        layout.Layout("שלום world", 24, 0, false, true, 1f, FontLibrary.Shared);

        var line = layout.Line(0);
        ShapedRun hebrew = default, latin = default;
        for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
        {
            var run = layout.Run(r);
            // Runs are found by direction and font, not by position, and a right-to-left run whose
            // font lacks ש is passed over.
            if (run.RightToLeft && run.Typeface.ContainsGlyph('ש')) hebrew = run;
            else if (!run.RightToLeft) latin = run;
        }
        // The Hebrew run may carry the space as well, hence at least 4; "world" has exactly 5
        // glyphs.
        Assert.True(hebrew.GlyphCount >= 4 && latin.GlyphCount == 5);
        Assert.True(latin.X < hebrew.X, "the Latin word follows the Hebrew one, to its left");
        Assert.Equal(line.Width, hebrew.X + hebrew.Advance, 0.5f);
    }

    [Fact]
    public void Numbers_inside_right_to_left_text_keep_their_digit_order()
    {
        var layout = new TextLayout();
        layout.Layout("שלום 2048", 24, 0, false, true, 1f, FontLibrary.Shared);

        var line = layout.Line(0);
        // Single throws unless exactly one run reads left to right, so a number split in two fails
        // here.
        var digits = Enumerable.Range(line.FirstRun, line.RunCount).Select(layout.Run).Single(r => !r.RightToLeft);
        var glyphs = layout.Glyphs.Slice(digits.FirstGlyph, digits.GlyphCount).ToArray();
        Assert.Equal("2048".Select(c => digits.Typeface.GetGlyph(c)).ToArray(), glyphs);
        // The number is read after the word, so it sits at the line's left edge.
        Assert.Equal(0f, digits.X, 0.5f);
    }

    [Fact]
    public void Right_to_left_blocks_lay_each_line_out_from_the_right()
    {
        var block = TextInk.Drawn("שלום עולם ארוך מאוד\nכן", 24, rightToLeft: true);
        // Rows from 0.6 of the text size above the second baseline down to that baseline, so the
        // ink measured is the short second line's.
        int top = (int)(block.Baseline + block.LineHeight - block.SizePixels * 0.6f);
        var (left, right) = TextInk.Columns(block, top, (int)(block.Baseline + block.LineHeight));

        Assert.True(left > block.Width / 2, $"second line ink at {left}..{right} of {block.Width}");
        Assert.True(right >= block.Width - 4);
    }

    [Fact]
    public void Wrapped_right_to_left_lines_keep_their_words_in_reading_order()
    {
        // Three Hebrew words that wrap one per line: the first word must be on the first line.
        int widestWord = TextBlock.Measure("גימל", 24).Width;
        var layout = new TextLayout();
        // The limit fits the widest word with 2 pixels to spare, but no two words together.
        layout.Layout("אלף בית גימל", 24, widestWord + 2, false, true, 1f, FontLibrary.Shared);

        Assert.Equal(3, layout.LineCount);
        // The range leaves out the space at which the line was broken.
        Assert.Equal("אלף", "אלף בית גימל"[layout.Line(0).TextStart..layout.Line(0).TextEnd]);
        Assert.Equal("גימל", "אלף בית גימל"[layout.Line(2).TextStart..layout.Line(2).TextEnd]);
    }
}
