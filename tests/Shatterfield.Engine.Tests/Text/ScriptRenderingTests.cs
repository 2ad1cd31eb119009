/*
 * Checks that text in many scripts is split into fonts, shaped and drawn without falling back to
 * missing-glyph boxes. The tests lay samples out with TextLayout and the shared FontLibrary, then
 * look for glyph 0, which fonts reserve for a missing character. Others ask FontLibrary for font
 * runs, or TextUnicode for the end of a letter cluster. A layout object holds only its latest
 * result, so tests that compare two texts take what they need before calling Layout again.
 */
using Shatterfield.Engine.Text;
using SkiaSharp;

namespace Shatterfield.Engine.Tests.Text;

public class ScriptRenderingTests
{
    /// <summary>
    /// Each sample is added twice, regular and bold, so the ten scripts give twenty cases; the
    /// script name serves only the failure messages.
    /// </summary>
    public static TheoryData<string, string, bool> Scripts
    {
        get
        {
            var samples = new (string Name, string Sample)[]
            {
                ("Latin", "Shatterfield"),
                ("Greek", "Καλημέρα κόσμε"),
                ("Cyrillic", "Привет, флот"),
                ("Arabic", "مرحبا بالعالم"),
                ("Hebrew", "שלום עולם"),
                ("Thai", "สวัสดีชาวโลก"),
                ("Devanagari", "नमस्ते दुनिया"),
                ("Chinese", "你好世界"),
                ("Japanese", "こんにちは世界、カタカナ"),
                ("Korean", "안녕하세요 세계"),
            };
            var data = new TheoryData<string, string, bool>();
            foreach (var (name, sample) in samples)
            {
                data.Add(name, sample, false);
                data.Add(name, sample, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_script_draws_real_glyphs_not_missing_glyph_boxes(string script, string sample, bool bold)
    {
        using var layout = new TextLayout();
        layout.Layout(sample, 24, 0, bold, false, 1f, FontLibrary.Shared);

        Assert.True(layout.GlyphCount > 0, script);
        // Glyph 0 means the chosen font has no drawing for the character, which would show as a
        // box.
        foreach (ushort glyph in layout.Glyphs) Assert.True(glyph != 0, $"{script} text shaped to the missing glyph");
        for (int r = 0; r < layout.Line(0).RunCount; r++)
        {
            var run = layout.Run(r);
            Assert.True(run.Typeface.GlyphCount > 0, $"{script} run has an empty typeface");
        }

        var block = TextInk.Drawn(sample, 24, bold: bold);
        // The limit equals forty fully opaque pixels, which catches text that shapes correctly but
        // draws next to nothing.
        Assert.True(TextInk.Total(block) > 255 * 40, $"{script} drew too little ink");
    }

    [Theory]
    [InlineData("你好世界", "CJK")]
    [InlineData("こんにちは", "CJK")]
    [InlineData("안녕하세요", "CJK KR")]
    [InlineData("สวัสดี", "Thai")]
    [InlineData("नमस्ते", "Devanagari")]
    public void Scripts_the_main_font_lacks_come_from_a_fallback_font_made_for_them(string sample, string familyPart)
    {
        var runs = new List<FontRun>();
        FontLibrary.Shared.SplitRuns(sample, false, runs);

        // Single also demands that the whole sample stays in one run, so a word may not be patched
        // together from several fonts.
        var run = Assert.Single(runs);
        Assert.Contains(familyPart, run.Typeface.FamilyName);
        // Compared by reference: the run must use another typeface object than the regular main
        // font.
        Assert.NotSame(FontLibrary.Shared.GetPrimaryTypeface(false), run.Typeface);
    }

    [Fact]
    public void Arabic_letters_join_into_their_connected_forms()
    {
        const string word = "بيت";
        using var layout = new TextLayout();
        layout.Layout(word, 32, 0, false, false, 1f, FontLibrary.Shared);
        // Copied out because the loop below lays single letters out in the same layout object and
        // replaces these glyphs.
        var joined = layout.Glyphs.ToArray();
        // Glyphs of a right-to-left word are listed from the left, last letter first, so reversing
        // lines joined[i] up with word[i].
        Array.Reverse(joined);
        float joinedWidth = layout.ContentWidth;

        // The letter-by-letter comparison only makes sense with one glyph per letter, so this is
        // checked before the loop.
        Assert.Equal(word.Length, joined.Length);
        float isolatedWidth = 0;
        for (int i = 0; i < word.Length; i++)
        {
            layout.Layout(word[i].ToString(), 32, 0, false, false, 1f, FontLibrary.Shared);
            isolatedWidth += layout.ContentWidth;
            // A letter laid out alone takes its isolated form, so an equal glyph here would mean
            // that the letters were not joined.
            Assert.NotEqual(layout.Glyphs[0], joined[i]);
        }
        Assert.True(joinedWidth < isolatedWidth, $"joined {joinedWidth} vs isolated {isolatedWidth}");
    }

    [Fact]
    public void Devanagari_conjuncts_form_one_written_syllable()
    {
        using var layout = new TextLayout();
        layout.Layout("क्ष", 32, 0, false, false, 1f, FontLibrary.Shared);

        // The text is two consonants with a joining sign between them; fewer than three glyphs
        // shows that shaping merged them. ClusterEnd must agree by treating all three characters
        // as one unit.
        Assert.True(layout.GlyphCount < 3, $"{layout.GlyphCount} glyphs for a three-character conjunct");
        Assert.Equal(3, TextUnicode.ClusterEnd("क्ष", 0, 3));
    }

    [Theory]
    [InlineData("ก", "กิ")]
    [InlineData("ก", "กั้")]
    [InlineData("e", "e\u0301")]
    [InlineData("א", "אָ")]
    public void Marks_sit_on_their_letter_without_taking_room(string letter, string marked)
    {
        using var layout = new TextLayout();
        layout.Layout(letter, 30, 0, false, false, 1f, FontLibrary.Shared);
        float bare = layout.ContentWidth;
        layout.Layout(marked, 30, 0, false, false, 1f, FontLibrary.Shared);

        // The last argument is a tolerance of half a pixel. The bare width had to be stored first,
        // since the second Layout call replaces ContentWidth.
        Assert.Equal(bare, layout.ContentWidth, 0.5f);
        foreach (ushort glyph in layout.Glyphs) Assert.NotEqual(0, glyph);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_read_whole()
    {
        const string text = "a😀b";
        var runs = new List<FontRun>();
        FontLibrary.Shared.SplitRuns(text, false, runs);

        foreach (var run in runs) Assert.False(char.IsLowSurrogate(text[run.Start]), "a run starts inside a surrogate pair");
        // The emoji is a surrogate pair at indices 1 and 2, so its run starts at 1 with length 2,
        // and "b" follows at 3.
        var emoji = Assert.Single(runs, r => r.Start == 1);
        Assert.Equal(2, emoji.Length);
        Assert.True(emoji.Typeface.ContainsGlyph(0x1F600));

        using var layout = new TextLayout();
        layout.Layout(text, 24, 0, false, false, 1f, FontLibrary.Shared);
        // Four UTF-16 units give three glyphs, because the pair counts as one character.
        Assert.Equal(3, layout.GlyphCount);
        foreach (ushort glyph in layout.Glyphs) Assert.NotEqual(0, glyph);
    }

    /// <summary>
    /// The cases are a lone high surrogate, a lone low surrogate inside a word, a combining mark
    /// with no letter, control characters, and a noncharacter followed by a private-use character.
    /// </summary>
    [Theory]
    [InlineData("\uD800")]
    [InlineData("ab\uDC00cd")]
    [InlineData("\u0301")]
    [InlineData("\t\u0001\u007F")]
    [InlineData("\uFFFF\U0010FFFD")]
    public void Broken_or_unusual_text_draws_without_failing(string text)
    {
        var block = TextInk.Drawn(text, 20, maxWidth: 50);

        Assert.True(block.Width >= 1 && block.Height >= 1);
        // Version 1 shows that the single Refresh inside Drawn completed and counted as a drawing.
        Assert.Equal(1, block.Version);
    }

    [Fact]
    public void Tabs_and_control_characters_draw_as_space_not_as_boxes()
    {
        using var layout = new TextLayout();
        layout.Layout("a\tb\u0007c", 24, 0, false, false, 1f, FontLibrary.Shared);

        var primary = FontLibrary.Shared.GetPrimaryTypeface(false);
        ushort space = primary.GetGlyph(' ');
        // One space glyph is enough to pass here; the loop after it is what rules out a box for
        // the tab and for the control character.
        Assert.Contains(space, layout.Glyphs.ToArray());
        foreach (ushort glyph in layout.Glyphs) Assert.NotEqual(0, glyph);
    }

    /// <summary>
    /// Ends are counted in UTF-16 units, not visible characters. A thumb with a skin tone is two
    /// surrogate pairs, so it ends at 4; woman, joiner and rocket take 2 + 1 + 2, so they end at 5.
    /// The trailing letter in each text shows that the cluster stops in time.
    /// </summary>
    [Theory]
    [InlineData("e\u0301x", 0, 2)]
    [InlineData("क्षa", 0, 3)]
    [InlineData("👍🏽x", 0, 4)]
    [InlineData("👩\u200D🚀x", 0, 5)]
    [InlineData("ab", 0, 1)]
    [InlineData("a\uFE0Fb", 0, 2)]
    [InlineData("กิน", 0, 2)]
    public void A_letter_and_its_marks_and_joiners_form_one_cluster(string text, int start, int expectedEnd)
    {
        Assert.Equal(expectedEnd, TextUnicode.ClusterEnd(text, start, text.Length));
    }
}
