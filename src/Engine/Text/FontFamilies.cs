using HarfBuzzSharp;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Text;

/// <summary>
/// The families a script is drawn in before fontconfig is asked: the Noto family made for it, for CJK
/// the one of the text's language. Arabic in particular must not land on a font without its joining
/// forms, which fontconfig's nearest match for a single character can be.
/// </summary>
internal static class FontFamilies
{
    [NotGameState("a lookup table, never written")]
    private static readonly string[] Arabic = ["Noto Sans Arabic", "Noto Naskh Arabic"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] Hebrew = ["Noto Sans Hebrew"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] Thai = ["Noto Sans Thai", "Noto Looped Thai"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] Japanese = ["Noto Sans CJK JP"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] Korean = ["Noto Sans CJK KR"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] SimplifiedChinese = ["Noto Sans CJK SC"];
    [NotGameState("a lookup table, never written")]
    private static readonly string[] TraditionalChinese = ["Noto Sans CJK TC"];

    /// <summary>The families to try, in order, for a character of <paramref name="script"/> in text of <paramref name="language"/>.</summary>
    public static IReadOnlyList<string> For(Script script, string? language)
    {
        if (script == Script.Arabic) return Arabic;
        if (script == Script.Hebrew) return Hebrew;
        if (script == Script.Thai) return Thai;
        if (script == Script.Hangul) return Korean;
        if (script == Script.Hiragana || script == Script.Katakana) return Japanese;
        if (script == Script.Han || script == Script.Bopomofo || script == Script.Common)
        {
            if (language == null) return [];
            if (language.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return Japanese;
            if (language.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return Korean;
            if (language.Equals("zh-tw", StringComparison.OrdinalIgnoreCase) || language.Equals("zh-hk", StringComparison.OrdinalIgnoreCase)) return TraditionalChinese;
            if (language.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return SimplifiedChinese;
        }
        return [];
    }
}
