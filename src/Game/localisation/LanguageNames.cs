using Shatterfield.Engine.Core;

namespace Quarrin.Localisation;

/// <summary>
/// What every language is called in itself (the language menu's buttons, the settings line) and the tag
/// fontconfig knows it by, which picks the fonts its text is drawn in. A language's own name is the same
/// in every table, so it lives here rather than in 23 copies.
/// </summary>
public static class LanguageNames
{
    [NotGameState("a lookup table, never written")]
    private static readonly string[] OwnNames =
    [
        "العربية", "简体中文", "Nederlands", "English", "Français", "Filipino", "Deutsch", "Ελληνικά",
        "עברית", "Bahasa Indonesia", "Italiano", "日本語", "한국어", "Bahasa Melayu", "Polski", "Português",
        "Русский", "Español", "Svenska", "Vessari", "ไทย", "Türkçe", "Tiếng Việt",
    ];

    // Vessari has no tag of its own: it is written in Latin letters, which need no hint.
    [NotGameState("a lookup table, never written")]
    private static readonly string?[] FontTags =
    [
        "ar", "zh-cn", "nl", "en", "fr", "fil", "de", "el", "he", "id", "it", "ja", "ko", "ms", "pl", "pt",
        "ru", "es", "sv", null, "th", "tr", "vi",
    ];

    /// <summary>Every language in menu order (the enum's order).</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly IReadOnlyList<Language> All = Enum.GetValues<Language>();

    /// <summary>The language's name written in that language ("Français", "日本語").</summary>
    public static string OwnName(Language language) => Valid(language) ? OwnNames[(int)language] : language.ToString();

    /// <summary>The fontconfig language tag its text is drawn with ("zh-cn", "ja", "ar"), or null.</summary>
    public static string? FontTag(Language language) => Valid(language) ? FontTags[(int)language] : null;

    /// <summary>Arabic and Hebrew are written right to left.</summary>
    public static bool IsRightToLeft(Language language) => language is Language.Arabic or Language.Hebrew;

    private static bool Valid(Language language) => (int)language >= 0 && (int)language < OwnNames.Length;
}
