/*
 * Checks that the font for a character depends on the text's language as well as the character,
 * and that text blocks measure and draw accordingly. The tests ask a FontLibrary directly or go
 * through a TextBlock, whose results are read after Refresh. They expect the Noto families for
 * Chinese, Japanese, Korean, Arabic, Hebrew and Thai to be installed. Tests in which earlier
 * lookups matter create their own library; the others use the shared one.
 */
using Shatterfield.Engine.Text;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Text;

public class FontLanguageFallbackTests
{
    // 直 and 骨 are drawn differently in Chinese and Japanese: the language must pick the font, not the first lookup.
    [Theory]
    [InlineData("zh-cn", "Noto Sans CJK SC")]
    [InlineData("ja", "Noto Sans CJK JP")]
    [InlineData("ko", "Noto Sans CJK KR")]
    [InlineData("zh-tw", "Noto Sans CJK TC")]
    public void Han_characters_take_the_font_of_the_texts_language(string language, string family)
    {
        // A new library has no earlier lookups, so the Japanese one below is surely the first.
        using var library = new FontLibrary();
        // Japanese first, so a cache by character alone would hand Chinese the Japanese forms.
        library.GetTypeface('直', false, "ja");

        Assert.Equal(family, library.GetTypeface('直', false, language).FamilyName);
        // Asking for bold must not lose the language's family.
        Assert.Equal(family, library.GetTypeface('骨', true, language).FamilyName);
    }

    /// <summary>
    /// With a null language the Arabic letter alone must lead to an Arabic font.
    /// </summary>
    [Theory]
    [InlineData("ar", 'م')]
    [InlineData(null, 'م')]
    [InlineData("he", 'ש')]
    [InlineData("th", 'ก')]
    public void Arabic_Hebrew_and_Thai_are_drawn_in_the_Noto_family_made_for_them(string? language, char letter)
    {
        string family = FontLibrary.Shared.GetTypeface(letter, false, language).FamilyName;

        Assert.StartsWith("Noto", family, StringComparison.Ordinal);
        Assert.Contains(letter switch { 'م' => "Arabic", 'ש' => "Hebrew", _ => "Thai" }, family, StringComparison.Ordinal);
    }

    [Fact]
    public void Arabic_letters_join_in_the_chosen_font()
    {
        // Joined, the letters of a word take narrower connected forms than when each stands alone.
        var joined = new TextBlock("محمد", 32) { Language = "ar", RightToLeft = true };
        joined.Refresh();
        var apart = new TextBlock("م ح م د", 32) { Language = "ar", RightToLeft = true };
        apart.Refresh();

        // Checked before the widths, which would say nothing about joining if glyphs were missing.
        Assert.Equal(0, joined.MissingGlyphCount);
        Assert.True(joined.Width < apart.Width * 0.8f, $"joined {joined.Width}, apart {apart.Width}");
    }

    [Fact]
    public void Thai_breaks_lines_at_zero_width_spaces_and_draws_nothing_for_them()
    {
        const string words = "ตั้งค่า\u200Bเสียง\u200Bเพลง";
        TextSize whole = TextBlock.Measure(words.Replace("\u200B", "", StringComparison.Ordinal), 24, language: "th");
        TextSize marked = TextBlock.Measure(words, 24, language: "th");
        // Two thirds of the full width forces a break, and the marks between the three words offer
        // the places for it. Multiplying first matters in whole numbers, as 2 / 3 alone would be
        // 0.
        TextSize wrapped = TextBlock.Measure(words, 24, maxWidth: whole.Width * 2 / 3, language: "th");
        var block = new TextBlock(words, 24) { Language = "th" };
        block.Refresh();

        // Equal widths show that the marks take up no room.
        Assert.Equal(whole.Width, marked.Width);
        Assert.Equal(1, marked.LineCount);
        Assert.Equal(2, wrapped.LineCount);
        Assert.Equal(0, block.MissingGlyphCount);
    }

    [Fact]
    public void A_character_no_font_has_is_counted_and_warned_about_once_per_text()
    {
        using var log = new LogRecorder("No installed font");
        // The private-use character takes two UTF-16 units but must count as one missing glyph.
        var block = new TextBlock("a\U000F0FF1b", 20);
        block.Refresh();
        // The new size makes the next Refresh lay the text out again, which must not warn a second
        // time.
        block.SizePixels = 30;
        block.Refresh();

        Assert.Equal(1, block.MissingGlyphCount);
        Assert.Single(log.Warnings);
        Assert.False(FontLibrary.Shared.CanDraw("a\U000F0FF1b"));
        Assert.True(FontLibrary.Shared.CanDraw("日本語 ไทย עברית العربية", "ja"));
    }

    [Fact]
    public void Prepared_text_finds_the_same_fonts_drawing_does()
    {
        using var library = new FontLibrary();
        library.Prepare("設定と音楽", "ja");
        var runs = new List<FontRun>();
        library.SplitRuns("設定と音楽", false, runs, "ja");

        // One run means that the kanji and the kana between them share a font.
        Assert.Single(runs);
        Assert.Equal("Noto Sans CJK JP", runs[0].Typeface.FamilyName);
    }
}
