using HarfBuzzSharp;
using Shatterfield.Engine.Core;
using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>
/// The system fonts text draws with: a primary family chosen from a preference list, plus, for every
/// character it lacks, a fallback typeface remembered per language and character. A fallback is the
/// family made for the script (and language) when one is installed, else fontconfig's match with the
/// language as a hint, so Chinese text takes Chinese forms of the characters it shares with Japanese.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The families tried in order before the system default.</summary>
    public static IReadOnlyList<string> DefaultFamilies { get; } = ["Noto Sans", "DejaVu Sans"];

    [NotGameState("the machine's fonts, found once for the process")]
    private static readonly Lazy<FontLibrary> s_shared = new(() => new FontLibrary());

    /// <summary>The library every text block uses unless given another.</summary>
    public static FontLibrary Shared => s_shared.Value;

    private readonly SKFontManager _manager = SKFontManager.Default;
    private readonly Lock _gate = new();
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly Dictionary<FallbackKey, SKTypeface?> _fallbacks = new();
    private readonly Dictionary<string, SKTypeface?> _families = new(StringComparer.Ordinal);
    private readonly List<SKTypeface> _typefaces = new();
    private readonly Dictionary<SKTypeface, ShapingFont> _shapingFonts = new(ReferenceEqualityComparer.Instance);
    private readonly string[] _languageHint = new string[1];
    private bool _disposed;

    public FontLibrary(IEnumerable<string>? preferredFamilies = null)
    {
        var families = (preferredFamilies ?? DefaultFamilies).ToArray();
        SKTypeface? chosen = null;
        foreach (string family in families)
        {
            if (string.IsNullOrWhiteSpace(family)) continue;
            var candidate = _manager.MatchFamily(family, SKFontStyle.Normal);
            if (candidate != null && string.Equals(candidate.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            {
                chosen = candidate;
                break;
            }
        }
        if (chosen == null)
        {
            chosen = SKTypeface.Default;
            if (families.Length > 0)
                Log.Warning($"None of the fonts {string.Join(", ", families)} is installed; text uses the system default '{chosen.FamilyName}'.");
        }
        if (chosen.GlyphCount == 0)
            Log.Warning("No usable system font was found; text will draw nothing. Install fonts-noto-core or fonts-dejavu-core.");

        _regular = Canonical(chosen);
        var bold = _manager.MatchFamily(_regular.FamilyName, SKFontStyle.Bold);
        _bold = bold != null && string.Equals(bold.FamilyName, _regular.FamilyName, StringComparison.OrdinalIgnoreCase)
            ? Canonical(bold)
            : _regular;
    }

    /// <summary>The family of the primary typeface.</summary>
    public string FamilyName => _regular.FamilyName;

    public SKTypeface GetPrimaryTypeface(bool bold) => bold ? _bold : _regular;

    /// <summary>
    /// The typeface to draw <paramref name="codePoint"/> with: the primary one when it has the
    /// character, else a fallback that does, else the primary one (which then shows its missing-glyph box).
    /// </summary>
    public SKTypeface GetTypeface(int codePoint, bool bold, string? language = null)
    {
        var primary = GetPrimaryTypeface(bold);
        if (TextUnicode.IsDefaultIgnorable(codePoint) || primary.ContainsGlyph(codePoint)) return primary;
        return FindFallback(codePoint, bold, language) ?? primary;
    }

    /// <summary>
    /// Finds, ahead of drawing, the fallback of every character of <paramref name="text"/> in
    /// <paramref name="language"/>, regular and bold, and opens each font for shaping: a cold lookup costs
    /// about a millisecond a character, too much for the frame that first shows the text.
    /// </summary>
    public void Prepare(string text, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            int end = TextUnicode.ClusterEnd(span, i, span.Length);
            GetShapingFont(GetClusterTypeface(span[i..end], false, language));
            GetShapingFont(GetClusterTypeface(span[i..end], true, language));
            i = end;
        }
    }

    /// <summary>Whether some installed font, primary or fallback, draws every visible character of <paramref name="text"/>.</summary>
    public bool CanDraw(string text, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            int end = TextUnicode.ClusterEnd(span, i, span.Length);
            if (!Covers(GetClusterTypeface(span[i..end], false, language), span[i..end])) return false;
            i = end;
        }
        return true;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into runs of one typeface, never separating a character from its
    /// combining marks or the halves of a surrogate pair. Replaces the contents of <paramref name="runs"/>.
    /// </summary>
    public void SplitRuns(string text, bool bold, List<FontRun> runs, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            int end = TextUnicode.ClusterEnd(span, i, span.Length);
            var typeface = GetClusterTypeface(span[i..end], bold, language);
            if (runs.Count > 0 && ReferenceEquals(runs[^1].Typeface, typeface))
            {
                var last = runs[^1];
                runs[^1] = last with { Length = end - last.Start };
            }
            else
            {
                runs.Add(new FontRun(i, end - i, typeface));
            }
            i = end;
        }
    }

    /// <summary>The typeface for one cluster: one that has every visible character of it when possible.</summary>
    internal SKTypeface GetClusterTypeface(ReadOnlySpan<char> cluster, bool bold, string? language = null)
    {
        var primary = GetPrimaryTypeface(bold);
        int baseCodePoint = TextUnicode.CodePointAt(cluster, 0, out _);
        // Han characters are in the primary font of no language, but shared kana and punctuation could be:
        // a language with its own CJK forms always draws them in its own font.
        if (Covers(primary, cluster) && !(IsCjkLanguage(language) && IsCjk(baseCodePoint))) return primary;
        var fallback = FindFallback(baseCodePoint, bold, language);
        return fallback ?? primary;
    }

    /// <summary>Whether <paramref name="typeface"/> has a glyph for every visible character of <paramref name="cluster"/>.</summary>
    internal static bool Covers(SKTypeface typeface, ReadOnlySpan<char> cluster)
    {
        for (int i = 0; i < cluster.Length;)
        {
            int cp = TextUnicode.CodePointAt(cluster, i, out int length);
            if (!TextUnicode.IsDefaultIgnorable(cp) && !typeface.ContainsGlyph(cp)) return false;
            i += length;
        }
        return true;
    }

    internal ShapingFont GetShapingFont(SKTypeface typeface)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_shapingFonts.TryGetValue(typeface, out var font))
            {
                font = new ShapingFont(typeface);
                _shapingFonts.Add(typeface, font);
            }
            return font;
        }
    }

    private SKTypeface? FindFallback(int codePoint, bool bold, string? language)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var key = new FallbackKey(language ?? "", codePoint, bold);
            if (_fallbacks.TryGetValue(key, out var known)) return known;

            var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            SKTypeface? result = null;
            foreach (string family in FontFamilies.For(TextUnicode.ScriptOf(codePoint), language))
            {
                var typeface = Family(family, bold);
                if (typeface != null && typeface.ContainsGlyph(codePoint))
                {
                    result = typeface;
                    break;
                }
            }
            if (result == null)
            {
                string? hint = language ?? ScriptLanguage(codePoint);
                string[]? languages = null;
                if (hint != null)
                {
                    _languageHint[0] = hint;
                    languages = _languageHint;
                }
                var found = _manager.MatchCharacter(_regular.FamilyName, style, languages, codePoint);
                result = found != null && found.ContainsGlyph(codePoint) ? Canonical(found) : null;
            }
            _fallbacks.Add(key, result);
            return result;
        }
    }

    // An installed family by its exact name, or null; asked of fontconfig once per name and style.
    private SKTypeface? Family(string family, bool bold)
    {
        string key = bold ? family + "\u0001bold" : family;
        if (_families.TryGetValue(key, out var known)) return known;
        var candidate = _manager.MatchFamily(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        SKTypeface? result = candidate != null && string.Equals(candidate.FamilyName, family, StringComparison.OrdinalIgnoreCase) ? Canonical(candidate) : null;
        _families.Add(key, result);
        return result;
    }

    // Without a language, kana and hangul still say which one they are.
    private static string? ScriptLanguage(int codePoint)
    {
        var script = TextUnicode.ScriptOf(codePoint);
        if (script == Script.Hangul) return "ko";
        if (script == Script.Hiragana || script == Script.Katakana) return "ja";
        return null;
    }

    private static bool IsCjkLanguage(string? language) =>
        language != null && (language.StartsWith("zh", StringComparison.OrdinalIgnoreCase) || language.StartsWith("ja", StringComparison.OrdinalIgnoreCase) || language.StartsWith("ko", StringComparison.OrdinalIgnoreCase));

    // Ideographs, kana, hangul and the full-width punctuation between them.
    private static bool IsCjk(int codePoint)
    {
        if (codePoint is >= 0x3000 and <= 0x303F || codePoint is >= 0xFF00 and <= 0xFFEF) return true;
        var script = TextUnicode.ScriptOf(codePoint);
        return script == Script.Han || script == Script.Hiragana || script == Script.Katakana || script == Script.Hangul || script == Script.Bopomofo;
    }

    private readonly record struct FallbackKey(string Language, int CodePoint, bool Bold);

    /// <summary>One object per font file and style, so runs can compare typefaces by reference.</summary>
    private SKTypeface Canonical(SKTypeface typeface)
    {
        lock (_gate)
        {
            foreach (var known in _typefaces)
            {
                if (ReferenceEquals(known, typeface)) return known;
                if (known.FontWeight == typeface.FontWeight && known.FontWidth == typeface.FontWidth
                    && known.FontSlant == typeface.FontSlant
                    && string.Equals(known.FamilyName, typeface.FamilyName, StringComparison.Ordinal))
                    return known;
            }
            _typefaces.Add(typeface);
            return typeface;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(this, s_shared.IsValueCreated ? s_shared.Value : null)) return;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var font in _shapingFonts.Values) font.Dispose();
            _shapingFonts.Clear();
        }
    }
}
