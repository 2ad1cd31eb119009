/*
 * Checks how a FontLibrary picks the main family from its list of preferences, finds fallback
 * fonts for characters the main one lacks, and splits text into runs of one font. Tests of the
 * default behaviour use FontLibrary.Shared, while those that need their own preferences or an
 * empty cache create a library and dispose it. The last two go through TextBlock, to see that it
 * uses the library it is given and that measuring on several threads agrees with measuring on one.
 * Noto Sans, DejaVu Sans and a CJK font must be installed.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Text;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Text;

public class FontLibraryTests
{
    [Fact]
    public void The_first_installed_preferred_family_becomes_the_main_font()
    {
        // The first name is not installed and is passed over; Noto Sans is, but must lose to the
        // earlier DejaVu Sans.
        using var library = new FontLibrary(["No Such Family 7f3a", "DejaVu Sans", "Noto Sans"]);

        Assert.Equal("DejaVu Sans", library.FamilyName);
        Assert.Equal("DejaVu Sans", library.GetPrimaryTypeface(false).FamilyName);
    }

    [Fact]
    public void The_default_preference_is_Noto_Sans()
    {
        Assert.Equal("Noto Sans", FontLibrary.Shared.FamilyName);
    }

    [Fact]
    public void With_no_preferred_family_installed_the_system_default_is_used_and_the_log_says_so()
    {
        // Opened before the library, so a warning given during its construction is caught too.
        using var log = new LogRecorder("Missing Family Q");
        using var library = new FontLibrary(["Missing Family Q"]);

        Assert.True(library.GetPrimaryTypeface(false).GlyphCount > 0);
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Bold_uses_the_bold_face_of_the_main_family()
    {
        var bold = FontLibrary.Shared.GetPrimaryTypeface(true);

        Assert.Equal(FontLibrary.Shared.FamilyName, bold.FamilyName);
        // On the usual weight scale 400 is regular, 600 semi-bold and 700 bold, so the test
        // accepts a range instead of one exact weight.
        Assert.True(bold.FontWeight >= 600, $"weight {bold.FontWeight}");
        Assert.True(FontLibrary.Shared.GetPrimaryTypeface(false).FontWeight < 600);
    }

    [Fact]
    public void Mixed_scripts_split_into_runs_of_one_font_each()
    {
        const string text = "Fleet 艦隊 ready שלום";
        var runs = new List<FontRun>();
        FontLibrary.Shared.SplitRuns(text, false, runs);

        var primary = FontLibrary.Shared.GetPrimaryTypeface(false);
        // Spaces stay with the main font, so the runs start at 0, 6, 8 and 15 in a text of 19
        // units.
        Assert.Equal(4, runs.Count);
        Assert.Same(primary, runs[0].Typeface);
        Assert.Equal("艦隊", text.Substring(runs[1].Start, runs[1].Length));
        Assert.Contains("CJK", runs[1].Typeface.FamilyName);
        Assert.Same(primary, runs[2].Typeface);
        Assert.Equal("שלום", text.Substring(runs[3].Start, runs[3].Length));
        Assert.Equal(text.Length, runs[^1].End);
        // A gap would leave characters undrawn and an overlap would draw them twice.
        for (int i = 1; i < runs.Count; i++) Assert.Equal(runs[i - 1].End, runs[i].Start);
    }

    [Fact]
    public void A_combining_mark_goes_to_the_font_of_its_letter()
    {
        // Four units: a, the letter shin, its vowel mark, and b. The mark must not form a run of
        // its own, so the middle run starts at 1 and has length 2.
        const string text = "aשָb";
        var runs = new List<FontRun>();
        FontLibrary.Shared.SplitRuns(text, false, runs);

        Assert.Equal(3, runs.Count);
        Assert.Equal(1, runs[1].Start);
        Assert.Equal(2, runs[1].Length);
        Assert.True(runs[1].Typeface.ContainsGlyph(0x05E9) && runs[1].Typeface.ContainsGlyph(0x05B8));
    }

    [Fact]
    public void A_character_no_font_has_stays_with_the_main_font()
    {
        // A private-use code point: no installed font draws it.
        var typeface = FontLibrary.Shared.GetTypeface(0xF0FF1, false);

        // The caller gets a usable typeface, not null, even when nothing can draw the character.
        Assert.Same(FontLibrary.Shared.GetPrimaryTypeface(false), typeface);
    }

    [Fact]
    public void Fallback_fonts_are_found_once_and_reused()
    {
        using var library = new FontLibrary();

        var first = library.GetTypeface('中', false);
        var again = library.GetTypeface('中', false);
        var neighbour = library.GetTypeface('文', false);

        Assert.Same(first, again);
        // A second character that the fallback font covers must give the same object, not another
        // copy of that font.
        Assert.Same(first, neighbour);
        Assert.NotSame(library.GetPrimaryTypeface(false), first);
    }

    [Fact]
    public void Text_blocks_can_use_their_own_font_library()
    {
        using var library = new FontLibrary(["DejaVu Sans"]);
        var dejaVu = new TextBlock("Shatterfield", 24, library);
        var noto = new TextBlock("Shatterfield", 24);
        dejaVu.Refresh();
        noto.Refresh();

        // The two fonts differ in width, so equal widths would mean that the library passed in was
        // ignored.
        Assert.NotEqual(noto.Width, dejaVu.Width);
        Assert.Equal(new TextSize(dejaVu.Width, dejaVu.Height, 1), TextBlock.Measure("Shatterfield", 24, fonts: library));
    }

    [Fact]
    public void Layout_from_many_threads_at_once_gives_the_same_sizes()
    {
        string[] texts = ["Shields up", "艦隊が接近中", "مرحبا بالعالم", "สวัสดีครับ", "नमस्ते", "Привет"];
        // The reference sizes are measured on one thread with the shared library, at size 17 and
        // wrapped at 120.
        var expected = texts.Select(t => TextBlock.Measure(t, 17, 120)).ToArray();

        // A fresh library, so the threads race to find and cache the fallback fonts.
        using var library = new FontLibrary();
        var results = new TextSize[8][];
        Parallel.For(0, results.Length, i =>
        {
            // Each iteration fills only its own row, so storing the results needs no lock.
            results[i] = new TextSize[texts.Length];
            for (int repeat = 0; repeat < 20; repeat++)
                for (int k = 0; k < texts.Length; k++)
                    results[i][k] = TextBlock.Measure(texts[k], 17, 120, fonts: library);
        });

        foreach (var result in results) Assert.Equal(expected, result);
    }
}
