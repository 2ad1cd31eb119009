/*
 * Pins down when a TextBlock redraws and what its pixel buffer holds afterwards. Refresh returns
 * true and raises Version by one if an input differs from what was last drawn; otherwise it
 * returns false and leaves Version alone. The tests therefore refresh once to get a drawn block,
 * touch an input, and refresh again to see the effect. The rest cover reuse of the buffer, blank
 * text, refused values and the largest size.
 */
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

public class TextBlockRedrawTests
{
    [Fact]
    public void A_new_block_draws_on_its_first_refresh_and_then_stays_put()
    {
        var block = new TextBlock("Hull 87%", 20);

        Assert.True(block.Refresh());
        Assert.Equal(1, block.Version);
        Assert.False(block.Refresh());
        Assert.False(block.Refresh());
        Assert.Equal(1, block.Version);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with one setter call. A value must differ
    /// from what the test's block already has, such as 31 against its size of 20, or no redraw
    /// follows and the case fails.
    /// </summary>
    public static TheoryData<string, Action<TextBlock>> Changes => new()
    {
        { "text", b => b.Text = "Shields down" },
        { "size", b => b.SizePixels = 31 },
        { "wrap width", b => b.MaxWidth = 40 },
        { "alignment", b => b.Alignment = TextAlignment.Right },
        { "direction", b => b.RightToLeft = true },
        { "boldness", b => b.Bold = true },
        { "line spacing", b => b.LineSpacing = 1.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_any_input_redraws_exactly_once(string input, Action<TextBlock> change)
    {
        var block = new TextBlock("Shields up\nHull 87%", 20);
        block.Refresh();
        int version = block.Version;

        change(block);

        Assert.True(block.Refresh(), $"changing the {input} should redraw");
        Assert.Equal(version + 1, block.Version);
        // A second refresh must find nothing left to do, which shows that the first one used the
        // change up.
        Assert.False(block.Refresh());
        Assert.Equal(version + 1, block.Version);
    }

    /// <summary>
    /// These values match the block built in the test: its text and size come from the constructor,
    /// the others are the defaults. A changed default has to be changed here too.
    /// </summary>
    public static TheoryData<string, Action<TextBlock>> SameValues => new()
    {
        { "equal text in a new string", b => b.Text = new string("Shields up".AsSpan()) },
        { "same size", b => b.SizePixels = 20 },
        { "same wrap width", b => b.MaxWidth = 0 },
        { "same alignment", b => b.Alignment = TextAlignment.Start },
        { "same direction", b => b.RightToLeft = false },
        { "same boldness", b => b.Bold = false },
        { "same line spacing", b => b.LineSpacing = 1f },
    };

    [Theory]
    [MemberData(nameof(SameValues))]
    public void Setting_an_input_to_its_current_value_does_not_redraw(string input, Action<TextBlock> set)
    {
        var block = new TextBlock("Shields up", 20);
        block.Refresh();

        set(block);

        Assert.False(block.Refresh(), $"{input} should not redraw");
        Assert.Equal(1, block.Version);
    }

    [Fact]
    public void Changing_an_input_and_back_before_refreshing_does_not_redraw()
    {
        var block = new TextBlock("Shields up", 20);
        block.Refresh();

        block.Text = "Shields down";
        block.Bold = true;
        block.Text = "Shields up";
        block.Bold = false;

        // A flag raised by the setters would still be up at this point. Staleness has to come from
        // comparing the current inputs with those last drawn.
        Assert.False(block.IsStale);
        Assert.False(block.Refresh());
    }

    [Fact]
    public void Refreshing_an_unchanged_block_allocates_nothing()
    {
        var block = new TextBlock("Fleet: 12 ships", 18) { MaxWidth = 80 };
        block.Refresh();
        // The first refresh draws and may allocate; this one runs the unchanged path once, so that
        // any first-call cost falls before the counting starts.
        block.Refresh();

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The literal is the same interned string each time, so the assignment itself adds
            // nothing to the count.
            block.Text = "Fleet: 12 ships";
            block.Refresh();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Shorter_text_redraws_into_the_same_pixel_buffer()
    {
        var block = new TextBlock("Planet painter: brush size 12", 22);
        block.Refresh();
        // Keeps the array reference, so the check below can tell reuse from a new array of equal
        // length.
        var buffer = block.Pixels;

        block.Text = "Brush 3";
        block.Refresh();

        Assert.Same(buffer, block.Pixels);
        // The reused array may be longer than the smaller image needs, so PixelSpan must cut it to
        // width times height times four bytes.
        Assert.Equal(block.Width * block.Height * 4, block.PixelSpan.Length);
    }

    [Fact]
    public void Longer_text_gets_a_buffer_that_holds_all_its_pixels()
    {
        var block = new TextBlock("Go", 12);
        block.Refresh();

        block.Text = "A much longer status line that needs a wider texture";
        block.SizePixels = 30;
        block.Refresh();

        // At least, not exactly: the array may have room to spare, and only its leading part
        // belongs to the image.
        Assert.True(block.Pixels.Length >= block.Width * block.Height * 4);
        Assert.True(TextInk.Total(block) > 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_text_still_gives_a_drawable_blank_block(string? text)
    {
        // Null is forced past the compiler's null check on purpose; the setter must turn it into
        // an empty string, as the read below shows.
        var block = new TextBlock { Text = text!, SizePixels = 20 };

        Assert.True(block.Refresh());

        Assert.Equal("", block.Text);
        // A blank block keeps at least one pixel each way and one line, so code that makes a
        // texture from it never meets a zero size.
        Assert.True(block.Width >= 1);
        Assert.True(block.Height >= 1);
        Assert.Equal(0, TextInk.Total(block));
        Assert.Equal(1, block.LineCount);
    }

    /// <summary>
    /// A wrap width of zero is not listed because it is valid and means no wrapping; only negative
    /// widths are refused.
    /// </summary>
    public static TheoryData<string, Action<TextBlock>> BadInputs => new()
    {
        { "zero size", b => b.SizePixels = 0 },
        { "negative size", b => b.SizePixels = -4 },
        { "NaN size", b => b.SizePixels = float.NaN },
        { "infinite size", b => b.SizePixels = float.PositiveInfinity },
        { "negative wrap width", b => b.MaxWidth = -1 },
        { "zero line spacing", b => b.LineSpacing = 0 },
        { "NaN line spacing", b => b.LineSpacing = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Nonsense_inputs_are_refused_and_leave_the_block_as_it_was(string input, Action<TextBlock> set)
    {
        var block = new TextBlock("Shields up", 20);
        block.Refresh();

        // ThrowsAny also accepts exceptions derived from this type. The refresh that follows shows
        // that the setter threw before it stored anything.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => set(block));

        Assert.False(block.Refresh(), $"{input} must not have changed anything");
        Assert.Equal(20, block.SizePixels);
    }

    [Fact]
    public void Measure_refuses_nonsense_sizes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TextBlock.Measure("x", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextBlock.Measure("x", 12, maxWidth: -5));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextBlock.Measure("x", 12, lineSpacing: -1));
    }

    [Fact]
    public void Huge_text_is_clipped_to_a_texture_size_every_GPU_takes()
    {
        // Even at only 100 pixels a letter this line would be 40,000 pixels wide, far over the
        // 8192 limit.
        var block = new TextBlock(new string('W', 400), 200);

        block.Refresh();

        Assert.True(block.Width <= 8192);
        Assert.True(block.Height <= 8192);
        // Ink must remain, so an oversized text is cut off and not replaced by a blank block.
        Assert.True(TextInk.Total(block) > 0);
    }
}
