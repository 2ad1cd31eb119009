using HarfBuzzSharp;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Text;

/// <summary>The character facts layout needs: code points, clusters, scripts and where lines may break.</summary>
internal static class TextUnicode
{
    [NotGameState("HarfBuzz's built-in Unicode tables")]
    private static readonly UnicodeFunctions s_unicode = UnicodeFunctions.Default;

    /// <summary>Reads the code point at <paramref name="index"/>; a lone surrogate reads as U+FFFD.</summary>
    public static int CodePointAt(ReadOnlySpan<char> text, int index, out int length)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        length = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>The code point that ends just before <paramref name="index"/>.</summary>
    public static int CodePointBefore(ReadOnlySpan<char> text, int index)
    {
        char c = text[index - 1];
        if (char.IsLowSurrogate(c) && index >= 2 && char.IsHighSurrogate(text[index - 2]))
            return char.ConvertToUtf32(text[index - 2], c);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>
    /// End of the user-perceived character starting at <paramref name="start"/>: a base with its
    /// combining marks, joiners, variation selectors and virama-joined consonants, so neither a font
    /// switch nor a line break ever separates a mark from its letter.
    /// </summary>
    public static int ClusterEnd(ReadOnlySpan<char> text, int start, int end)
    {
        int previous = CodePointAt(text, start, out int length);
        int i = start + length;
        while (i < end)
        {
            int cp = CodePointAt(text, i, out length);
            if (!Extends(previous, cp)) break;
            previous = cp;
            i += length;
        }
        return i;
    }

    private static bool Extends(int previous, int cp)
    {
        if (previous == 0x200D) return true;
        if (cp == 0x200D || cp == 0x200C) return true;
        if (cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF) return true;
        if (cp is >= 0x1F3FB and <= 0x1F3FF || cp is >= 0xE0020 and <= 0xE007F) return true;
        var category = s_unicode.GetGeneralCategory(cp);
        if (category is UnicodeGeneralCategory.NonSpacingMark or UnicodeGeneralCategory.SpacingMark
            or UnicodeGeneralCategory.EnclosingMark) return true;
        // Indic conjuncts: a consonant after a virama belongs to the same written syllable.
        return category == UnicodeGeneralCategory.OtherLetter
            && s_unicode.GetCombiningClass(previous) == UnicodeCombiningClass.Virama
            && s_unicode.GetScript(previous) == s_unicode.GetScript(cp);
    }

    public static Script ScriptOf(int cp) => s_unicode.GetScript(cp);

    public static UnicodeGeneralCategory CategoryOf(int cp) => s_unicode.GetGeneralCategory(cp);

    /// <summary>Scripts that borrow the script of their neighbours (spaces, digits, punctuation, marks).</summary>
    public static bool IsNeutralScript(Script script) =>
        script == Script.Common || script == Script.Inherited || script == Script.Unknown;

    /// <summary>Characters fonts need not contain because shaping hides them.</summary>
    public static bool IsDefaultIgnorable(int cp) =>
        cp == 0x00AD || cp == 0x034F || cp == 0x061C || cp is >= 0x115F and <= 0x1160
        || cp is >= 0x17B4 and <= 0x17B5 || cp is >= 0x180B and <= 0x180F
        || cp is >= 0x200B and <= 0x200F || cp is >= 0x202A and <= 0x202E
        || cp is >= 0x2060 and <= 0x206F || cp == 0x3164 || cp is >= 0xFE00 and <= 0xFE0F
        || cp == 0xFEFF || cp == 0xFFA0 || cp is >= 0xFFF0 and <= 0xFFF8
        || cp is >= 0x1BCA0 and <= 0x1BCA3 || cp is >= 0x1D173 and <= 0x1D17A
        || cp is >= 0xE0000 and <= 0xE0FFF;

    /// <summary>Spaces a line may break after and that hang, unseen, at the end of a wrapped line.</summary>
    public static bool IsBreakingSpace(int cp) =>
        cp == ' ' || cp == '\t' || cp == 0x1680 || cp is >= 0x2000 and <= 0x2006
        || cp is >= 0x2008 and <= 0x200A || cp == 0x205F || cp == 0x3000;

    /// <summary>Whether a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsBreakingSpace(after)) return false;
        // Thai and other scripts without spaces mark where a line may end with an unseen zero-width space.
        if (IsBreakingSpace(before) || before == 0x200B) return true;
        if (ForbidsBreakBefore(after) || ForbidsBreakAfter(before)) return false;
        if (before is '-' or 0x2010 or 0x2013 && IsLetterOrDigit(after)) return true;
        return BreaksAroundItself(before) || BreaksAroundItself(after);
    }

    private static bool IsLetterOrDigit(int cp)
    {
        var category = s_unicode.GetGeneralCategory(cp);
        return category is UnicodeGeneralCategory.LowercaseLetter or UnicodeGeneralCategory.UppercaseLetter
            or UnicodeGeneralCategory.TitlecaseLetter or UnicodeGeneralCategory.OtherLetter
            or UnicodeGeneralCategory.ModifierLetter or UnicodeGeneralCategory.DecimalNumber;
    }

    /// <summary>Ideographic writing, where a line may break between any two characters.</summary>
    private static bool BreaksAroundItself(int cp)
    {
        if (cp is >= 0x3000 and <= 0x303F || cp is >= 0xFF00 and <= 0xFF60) return true;
        var script = s_unicode.GetScript(cp);
        return script == Script.Han || script == Script.Hiragana || script == Script.Katakana
            || script == Script.Bopomofo || script == Script.Yi
            || (script == Script.Hangul && cp is >= 0xAC00 and <= 0xD7A3);
    }

    // Closing punctuation, small kana and the prolonged sound mark never start a line.
    private static bool ForbidsBreakBefore(int cp) => cp switch
    {
        ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' => true,
        0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF01 or 0xFF1F or 0xFF09 => true,
        0x300D or 0x300F or 0x3011 or 0x3015 or 0x3009 or 0x300B or 0x301F or 0x2019 or 0x201D => true,
        0x30FC or 0x3005 or 0x309D or 0x309E or 0x30FD or 0x30FE or 0x30FB => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE => true,
        0x30F5 or 0x30F6 => true,
        _ => false,
    };

    // Opening punctuation never ends a line.
    private static bool ForbidsBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or 0xFF08 or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3008 or 0x300A => true,
        0x301D or 0x2018 or 0x201C => true,
        _ => false,
    };
}
