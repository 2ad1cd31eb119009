/*
 * Checks when a label lays out and draws its text, at what size, and what ends up in its texture.
 * Most tests create a label through Caption, which also runs frames so that the text block and
 * texture can be read at once. Block.Version serves as the redraw counter: tests note it, change
 * something, run frames and compare. Others compare the fitted size with TextBlock.Measure, or
 * read pixels from the block and the texture.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class LabelTests
{
    private static Label Caption(UIFixture fx, string text, float width = 300, float height = 60, Action<Label>? configure = null)
    {
        UIRect rect = UIRect.Create(fx.CanvasObject, "Caption", r => r.Place(Vector2.Zero, new Vector2(width, height), new Vector2(100, 100)));
        Label label = rect.SceneObject.AddBehaviour<Label>(l =>
        {
            // Defaults are set first and the caller's configure runs last, so a test can override
            // the text or font size.
            l.Text = text;
            l.FontSize = 24;
            configure?.Invoke(l);
        });
        fx.Frames();
        return label;
    }

    /// <summary>
    /// Pairs a change with whether it must cause a redraw. Colour, position and height leave the
    /// drawn pixels valid, as does assigning an equal string. Taking 40 off the width alters where
    /// lines may wrap, and a scale factor of 2 alters the pixel size, so both need new pixels.
    /// </summary>
    public static TheoryData<string, Action<Label, UIFixture>, bool> Changes => new()
    {
        { "nothing", (_, _) => { }, false },
        { "the same text again", (l, _) => l.Text = "Play " + "again", false },
        { "the colour", (l, _) => l.Colour = Colour.Red, false },
        { "the position", (l, _) => l.Rect.AnchoredPosition += new Vector2(40, 7), false },
        { "the height", (l, _) => l.Rect.SizeDelta += new Vector2(0, 30), false },
        { "the text", (l, _) => l.Text = "Exit", true },
        { "the font size", (l, _) => l.FontSize = 30, true },
        { "the width it wraps to", (l, _) => l.Rect.SizeDelta += new Vector2(-40, 0), true },
        { "right to left", (l, _) => l.RightToLeft = true, true },
        { "the window scale", (_, fx) => { fx.Canvas.ScaleFactor = 2f; }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_redraws_its_text_only_when_text_size_width_or_style_change(string change, Action<Label, UIFixture> apply, bool redraws)
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Play again");
        int version = label.Block.Version;
        Texture2D texture = label.Texture!;
        int pixels = texture.PixelVersion;
        // Idle frames must not redraw. Without this check, a label that redraws constantly could
        // blur the comparison below.
        fx.Frames(5);
        Assert.Equal(version, label.Block.Version);

        apply(label, fx);
        fx.Frames(5);

        // Demands exactly one more version after five frames, so redrawing on each frame fails as
        // surely as not redrawing.
        Assert.True(redraws == (label.Block.Version == version + 1), $"changing {change}: version {version} -> {label.Block.Version}");
        // A redraw may replace the texture or write into the same one, so either sign counts. The
        // old texture's counter is read only if the label still holds that texture.
        bool uploaded = label.Texture != texture || texture.PixelVersion != pixels;
        Assert.Equal(redraws, uploaded);
    }

    [Fact]
    public void Text_that_cannot_be_seen_is_not_drawn_until_it_can()
    {
        using var fx = new UIFixture();
        // The window starts 0 wide and its group fully transparent, two separate reasons for the
        // text not to be seen.
        UIRect window = UIRect.Create(fx.CanvasObject, "Window", r => r.Place(Vector2.Zero, new Vector2(0, 200)));
        UIGroup group = window.SceneObject.AddBehaviour<UIGroup>(g => g.Alpha = 0f);
        UIRect caption = UIRect.Create(window.SceneObject, "Caption", r => r.Stretch());
        Label label = caption.SceneObject.AddBehaviour<Label>(l => l.Text = "Black hole");
        fx.Frames(3);
        // Version 0 means the text has not been drawn once.
        Assert.Equal(0, label.Block.Version);

        group.Alpha = 1f;
        // Now opaque, the window grows through widths 0, 100, 200 and 300. Zero width still draws
        // nothing, and each wider step wraps to a new width and draws once, giving versions 0, 1,
        // 2 and 3.
        for (int width = 0; width <= 300; width += 100)
        {
            window.SizeDelta = new Vector2(width, 200);
            fx.Frames();
            Assert.Equal(width == 0 ? 0 : width / 100, label.Block.Version);
        }
        Assert.Equal(1, label.Block.LineCount);
    }

    [Fact]
    public void Without_wrapping_a_narrower_element_does_not_redraw_the_text()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Score 1200", configure: l => l.Wrap = false);
        int version = label.Block.Version;

        // Goes from 300 to 120 wide. With wrapping off the width has no effect on the layout, so
        // the version must hold.
        label.Rect.SizeDelta = new Vector2(120, 60);
        fx.Frames(3);

        Assert.Equal(version, label.Block.Version);
    }

    [Fact]
    public void Text_is_drawn_at_the_windows_pixel_size_for_its_canvas_size()
    {
        using var fx = new UIFixture(960, 540);
        fx.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        fx.Canvas.ReferenceResolution = new Vector2(1920, 1080);
        Label label = Caption(fx, "Menu", configure: l => l.FontSize = 40);

        // The window is half the reference size, 960 of 1920, so font size 40 becomes 20 pixels
        // and the caption's width of 300 becomes 150.
        Assert.Equal(20f, label.Block.SizePixels);
        Assert.Equal(150, label.Block.MaxWidth);
    }

    [Fact]
    public void Long_text_wraps_to_the_elements_width()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Tap and drag on open space to aim the meteor, then release to throw it", width: 200, height: 300);

        Assert.True(label.Block.LineCount > 2);
        Assert.True(label.Block.Width <= 200);
    }

    [Fact]
    public void Best_fit_shrinks_text_until_it_fits_the_element()
    {
        using var fx = new UIFixture();
        const string text = "Destroy planets with meteors, lasers and black holes";
        Label label = Caption(fx, text, width: 200, height: 40, configure: l =>
        {
            l.FontSize = 40;
            l.MinFontSize = 6;
            l.BestFit = true;
        });

        Assert.True(label.FittedFontSize < 40);
        Assert.True(label.Block.Height <= 40, $"height {label.Block.Height}");
        // Fitting alone would also pass with needlessly tiny text. Measuring one size up at the
        // same width shows that the chosen size is the largest that fits, to within a point.
        TextSize onePointBigger = TextBlock.Measure(text, label.FittedFontSize + 1, 200);
        Assert.True(onePointBigger.Height > 40, "the next size up would not fit");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Best_fit_keeping_words_whole_shrinks_a_long_word_to_one_line_instead_of_breaking_it(bool keepWordsWhole)
    {
        using var fx = new UIFixture();
        // One German word wider than its two-line caption at full size: height alone lets it break in two.
        Label label = Caption(fx, "Maschinenwelt", width: 120, height: 80, configure: l =>
        {
            l.FontSize = 24;
            l.MinFontSize = 8;
            l.BestFit = true;
            l.KeepWordsWhole = keepWordsWhole;
        });

        if (!keepWordsWhole)
        {
            // Two lines fit in the height of 80, so nothing forces a smaller size and the word is
            // split at the full 24.
            Assert.Equal(24f, label.FittedFontSize);
            Assert.Equal(2, label.Block.LineCount);
            return;
        }
        Assert.True(label.FittedFontSize < 24f);
        Assert.Equal(1, label.Block.LineCount);
        Assert.False(TextBlock.Measure("Maschinenwelt", label.FittedFontSize, 120).BrokeWord);
        // Shows that shrinking stopped as soon as the word fitted whole, and went no further.
        Assert.True(TextBlock.Measure("Maschinenwelt", label.FittedFontSize + 1, 120).BrokeWord, "the next size up would break the word");
    }

    [Fact]
    public void Best_fit_keeping_words_whole_still_wraps_between_words_at_full_size()
    {
        using var fx = new UIFixture();
        // The space gives a place to wrap without splitting a word, so two lines at 24 satisfy the
        // rule and no shrinking is needed.
        Label label = Caption(fx, "Machine World", width: 120, height: 80, configure: l =>
        {
            l.FontSize = 24;
            l.BestFit = true;
            l.KeepWordsWhole = true;
        });

        Assert.Equal(24f, label.FittedFontSize);
        Assert.Equal(2, label.Block.LineCount);
    }

    [Fact]
    public void Best_fit_keeps_the_full_size_when_the_text_fits()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "OK", width: 300, height: 200, configure: l => l.BestFit = true);

        Assert.Equal(24f, label.FittedFontSize);
    }

    [Fact]
    public void The_texture_shows_the_text_upright()
    {
        using var fx = new UIFixture();
        // A macron sits at the top of its line, so its ink belongs in the texture's top rows.
        Label label = Caption(fx, "\u00AF\u00AF\u00AF", configure: l => l.FontSize = 48);
        Texture2D texture = label.Texture!;
        int w = label.Block.Width, h = label.Block.Height;

        // Sums alpha over the rows from the first up to but not including the second. Row 0 is the
        // bottom of the texture, and x stops at the text's own width.
        float InkInRows(int from, int to)
        {
            float sum = 0;
            for (int y = from; y < to; y++)
                for (int x = 0; x < w; x++) sum += texture.GetPixel(x, y).A;
            return sum;
        }

        Assert.True(InkInRows(h / 2, h) > 0f);
        // Text stored upside down would put the macrons' ink in these low rows.
        Assert.Equal(0f, InkInRows(0, h / 3));
    }

    [Fact]
    public void Shorter_text_reuses_the_texture_and_leaves_none_of_the_longer_text_at_its_edge()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Planet killer selected", width: 600, configure: l => l.Wrap = false);
        Texture2D texture = label.Texture!;

        label.Text = "Laser";
        fx.Frames();

        // The shorter text is written into the existing texture, which is why traces of the longer
        // one could remain.
        Assert.Same(texture, label.Texture);
        TextBlock block = label.Block;
        long blockInk = 0, textureInk = 0;
        for (int y = 0; y < block.Height; y++)
            for (int x = 0; x < block.Width; x++)
            {
                // Alpha is the fourth of a pixel's four bytes, hence the + 3. Block rows run from
                // the top and texture rows from the bottom, so y is flipped: in a block 30 high,
                // row 0 matches texture row 29.
                blockInk += block.Pixels[(y * block.Width + x) * 4 + 3];
                textureInk += texture.GetPixel(x, block.Height - 1 - y).A;
            }
        Assert.Equal(blockInk, textureInk);
        // Looks at the column just right of the new text, where the longer text had its ink.
        // Leftovers there could bleed into the edge when the texture is sampled.
        for (int y = 0; y < block.Height; y++) Assert.Equal(0, texture.GetPixel(block.Width, y).A);
    }

    [Fact]
    public void A_label_lets_the_pointer_through_unless_asked_to_catch_it()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Version 1.0");
        // Within the caption, which covers x 100 to 400 and y 100 to 160, so only CatchesPointer
        // decides the answer.
        fx.MouseTo(new Vector2(150, 130));
        Assert.False(fx.UI.IsPointerOverUI());

        label.CatchesPointer = true;
        fx.MouseTo(new Vector2(151, 130));
        Assert.True(fx.UI.IsPointerOverUI());
    }

    [Fact]
    public void A_font_size_that_is_not_positive_is_refused()
    {
        using var fx = new UIFixture();
        Label label = Caption(fx, "Play");
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0f);
        // NaN fails every ordered comparison, so a plain test for zero or less would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = float.NaN);
        // A refused value must leave the earlier size in place.
        Assert.Equal(24f, label.FontSize);
    }
}
