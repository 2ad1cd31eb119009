/*
 * Checks how text is broken into lines, aligned and measured. Tests on the drawn result go through
 * TextInk.Drawn and read the block's size, line count and ink. Tests on exact break positions use
 * TextLayout directly, where each line gives its range in the source text and its width. A maximum
 * width of zero means that only line breaks in the text itself start new lines.
 */
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

public class TextWrappingTests
{
    /// <summary>
    /// Has no line break of its own, and must stay long enough to fill at least three lines at size
    /// 20 and width 200.
    /// </summary>
    private const string Briefing = "Hold the line at the northern crater until the relief fleet arrives from orbit";

    [Fact]
    public void Wrapping_to_a_width_gives_more_lines_no_wider_than_the_width()
    {
        var single = TextInk.Drawn(Briefing, 20);
        var wrapped = TextInk.Drawn(Briefing, 20, maxWidth: 200);

        Assert.Equal(1, single.LineCount);
        Assert.True(wrapped.LineCount >= 3, $"{wrapped.LineCount} lines");
        Assert.True(wrapped.Width <= 200, $"width {wrapped.Width}");
        Assert.True(wrapped.Height > single.Height * 2);
    }

    [Fact]
    public void A_width_wider_than_the_text_changes_nothing()
    {
        var single = TextInk.Drawn("Shields up", 20);
        var roomy = TextInk.Drawn("Shields up", 20, maxWidth: 1000);

        Assert.Equal(single.Width, roomy.Width);
        Assert.Equal(single.Height, roomy.Height);
        Assert.Equal(1, roomy.LineCount);
    }

    /// <summary>
    /// The count is one more than the number of breaks. A carriage return with a line feed is a
    /// single break, and a trailing break opens an empty last line, so "\n\n" gives 3.
    /// </summary>
    [Theory]
    [InlineData("Hull\nShields\nAmmo", 3)]
    [InlineData("Hull\r\nShields", 2)]
    [InlineData("Hull\rShields", 2)]
    [InlineData("Hull\n", 2)]
    [InlineData("\n\n", 3)]
    [InlineData("Hull\u2028Shields", 2)]
    public void Line_breaks_in_the_text_start_new_lines(string text, int lines)
    {
        var block = TextInk.Drawn(text, 18);

        Assert.Equal(lines, block.LineCount);
        // With three lines of height 20 the block must be 40 to 62 pixels high. The lower bound
        // leaves out one line, and the extra 2 allows for rounding up.
        Assert.InRange(block.Height, (int)(block.LineHeight * (lines - 1)), (int)(block.LineHeight * lines) + 2);
    }

    /// <summary>
    /// The last case is narrower than a single "W": each line still takes one letter, and the block
    /// is cut to 3 pixels.
    /// </summary>
    [Theory]
    [InlineData("Supercalifragilisticexpialidocious", 60)]
    [InlineData("Antidisestablishmentarianism rules", 45)]
    [InlineData("WW", 3)]
    public void A_word_longer_than_the_width_is_broken_between_characters(string text, int maxWidth)
    {
        var block = TextInk.Drawn(text, 20, maxWidth: maxWidth);

        Assert.True(block.LineCount >= 2, $"{block.LineCount} lines");
        Assert.True(block.Width <= maxWidth, $"width {block.Width}");
    }

    /// <summary>
    /// Unlike "WW", a lone letter offers no place to break, so it stays on one line and only its
    /// pixels are cut.
    /// </summary>
    [Fact]
    public void A_single_glyph_wider_than_the_width_is_clipped_not_dropped()
    {
        var block = TextInk.Drawn("W", 40, maxWidth: 5);

        Assert.Equal(1, block.LineCount);
        Assert.True(block.Width <= 5);
        Assert.True(TextInk.Total(block) > 0);
    }

    public static TheoryData<string> Paragraphs => new()
    {
        Briefing,
        "Supercalifragilisticexpialidocious and the fleet",
        "これは長い日本語の文章です。折り返しのテストをしています。",
        "舰队正在接近北方陨石坑，请做好准备",
        "함대가 북쪽 분화구에 접근하고 있습니다",
        "Mixed 日本語 text with English words",
        "שלום עולם זו בדיקה של גלישת שורות בעברית",
        "مرحبا بالعالم هذا اختبار لالتفاف الأسطر",
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void Wrapping_at_any_width_keeps_every_character_exactly_once(string text)
    {
        using var layout = new TextLayout();
        // Small uneven steps move the break points through the text, giving 22 widths from 30 to
        // 387.
        for (int width = 30; width <= 400; width += 17)
        {
            layout.Layout(text, 18, width, false, false, 1f, FontLibrary.Shared);
            var joined = new System.Text.StringBuilder();
            for (int l = 0; l < layout.LineCount; l++)
            {
                var line = layout.Line(l);
                joined.Append(text, line.TextStart, line.TextEnd - line.TextStart);
                // A line may be too wide only if it holds a single cluster, which cannot be split
                // further. Half a pixel is allowed for rounding.
                Assert.True(line.Width <= width + 0.5f || IsSingleCluster(text, line),
                    $"line {l} is {line.Width} wide at width {width}");
            }
            // Spaces at a wrap may be missing from the line ranges, so they are removed from both
            // sides. Any other character lost or repeated at a break makes the strings differ.
            Assert.Equal(text.Replace(" ", ""), joined.ToString().Replace(" ", ""));
        }
    }

    /// <summary>
    /// True when the first cluster on the line already reaches the line's end.
    /// </summary>
    private static bool IsSingleCluster(string text, ShapedLine line) =>
        TextUnicode.ClusterEnd(text, line.TextStart, line.TextEnd) == line.TextEnd;

    [Fact]
    public void Chinese_and_Japanese_wrap_between_characters_without_spaces()
    {
        var block = TextInk.Drawn("舰队正在接近北方陨石坑请做好准备", 20, maxWidth: 100);

        Assert.True(block.LineCount >= 3, $"{block.LineCount} lines");
        Assert.True(block.Width <= 100);
    }

    [Fact]
    public void Closing_punctuation_never_starts_a_line_and_opening_punctuation_never_ends_one()
    {
        const string text = "「北の火口」を守れ。援軍が軌道から到着するまで、持ちこたえろ。（命令）";
        using var layout = new TextLayout();
        for (int width = 40; width <= 300; width += 7)
        {
            layout.Layout(text, 18, width, false, false, 1f, FontLibrary.Shared);
            for (int l = 0; l < layout.LineCount; l++)
            {
                // TextEnd is exclusive, so the last character is at TextEnd - 1. Both lookups rely
                // on no line being empty.
                var line = layout.Line(l);
                Assert.DoesNotContain(text[line.TextStart], "。、」）");
                Assert.DoesNotContain(text[line.TextEnd - 1], "「（");
            }
        }
    }

    [Fact]
    public void Spaces_at_a_wrap_hang_outside_the_line()
    {
        using var layout = new TextLayout();
        layout.Layout("Hull", 20, 0, false, false, 1f, FontLibrary.Shared);
        float word = layout.ContentWidth;

        // One and a half words of width fits the first word but not both, so the break falls
        // within the four spaces. If those spaces counted, the first line would measure wider than
        // the bare word.
        layout.Layout("Hull    Hull", 20, (int)(word * 1.5f), false, false, 1f, FontLibrary.Shared);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(word, layout.Line(0).Width, 0.5f);
        Assert.Equal(word, layout.Line(1).Width, 0.5f);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_lines()
    {
        var normal = TextInk.Drawn("One\nTwo\nThree", 20);
        // Built by hand because Drawn takes no line spacing.
        var block = new TextBlock("One\nTwo\nThree", 20) { LineSpacing = 2f };
        block.Refresh();

        Assert.Equal(normal.LineHeight * 2, block.LineHeight, 0.01f);
        // Three lines have two gaps, and each grows by one normal line height. The block therefore
        // gains two line heights, not three, give or take 2 pixels of rounding.
        Assert.InRange(block.Height - normal.Height, normal.LineHeight * 2 - 2, normal.LineHeight * 2 + 2);
    }

    /// <summary>
    /// Start follows the reading direction and changes sides with it; Left, Right and Centre give
    /// the same side either way.
    /// </summary>
    public static TheoryData<TextAlignment, bool, string> Alignments => new()
    {
        { TextAlignment.Start, false, "left" },
        { TextAlignment.Start, true, "right" },
        { TextAlignment.Left, false, "left" },
        { TextAlignment.Left, true, "left" },
        { TextAlignment.Right, false, "right" },
        { TextAlignment.Right, true, "right" },
        { TextAlignment.Centre, false, "centre" },
        { TextAlignment.Centre, true, "centre" },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void A_short_line_sits_where_the_alignment_puts_it(TextAlignment alignment, bool rightToLeft, string side)
    {
        // The long first line sets the block's width, so the narrow "I" below has room to show
        // where it was put.
        var block = TextInk.Drawn("MMMMMMMMMMMM\nI", 24, rightToLeft: rightToLeft, alignment: alignment);
        // The second baseline lies one line height under the first. The strip from 0.6 of the font
        // size above it down to the baseline holds the "I" and should miss the first line.
        int secondLineTop = (int)(block.Baseline + block.LineHeight - block.SizePixels * 0.6f);
        var (left, right) = TextInk.Columns(block, secondLineTop, (int)(block.Baseline + block.LineHeight));
        float middle = (left + right) / 2f;

        Assert.True(left >= 0, "the second line should have ink");
        switch (side)
        {
            case "left": Assert.True(right < block.Width / 4, $"ink at {left}..{right} of {block.Width}"); break;
            case "right": Assert.True(left > block.Width * 3 / 4, $"ink at {left}..{right} of {block.Width}"); break;
            default: Assert.InRange(middle, block.Width * 0.4f, block.Width * 0.6f); break;
        }
    }

    public static TheoryData<string, int, bool, bool, float> Measured => new()
    {
        { "Shields up", 0, false, false, 1f },
        { Briefing, 180, false, false, 1f },
        { Briefing, 180, true, false, 1.3f },
        { "שלום עולם\nversion 2", 0, false, true, 1f },
        { "这是一个很长的中文句子需要换行", 90, false, false, 1f },
        { "", 0, false, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Measured))]
    public void Measuring_gives_the_size_the_block_draws_at(string text, int maxWidth, bool bold, bool rightToLeft, float spacing)
    {
        // Measure and the block must be given the same settings, so a new layout option has to be
        // added on both sides. The cases cover wrapping, bold, spacing, right-to-left and empty
        // text.
        var size = TextBlock.Measure(text, 19, maxWidth, bold, rightToLeft, spacing);
        var block = new TextBlock(text, 19) { MaxWidth = maxWidth, Bold = bold, RightToLeft = rightToLeft, LineSpacing = spacing };
        block.Refresh();

        Assert.Equal(new TextSize(block.Width, block.Height, block.LineCount), size);
    }
}
