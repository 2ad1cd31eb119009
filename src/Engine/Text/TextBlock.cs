using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Text;

/// <summary>
/// A piece of shaped, wrapped text and its pixels: white RGBA8888 with straight alpha, ready to be
/// uploaded as a texture and drawn tinted. Change the inputs freely; <see cref="Refresh"/> redraws
/// only when one of them differs from the last drawing.
/// </summary>
public sealed class TextBlock
{
    private readonly FontLibrary _fonts;
    private string _text = "";
    private float _size = 16f;
    private int _maxWidth;
    private float _lineSpacing = 1f;

    private bool _drawn;
    private string _drawnText = "";
    private float _drawnSize;
    private int _drawnMaxWidth;
    private TextAlignment _drawnAlignment;
    private bool _drawnRightToLeft;
    private bool _drawnBold;
    private float _drawnLineSpacing;
    private string? _drawnLanguage;
    private string? _warnedText;

    private byte[] _pixels = new byte[4];

    public TextBlock(FontLibrary? fonts = null)
    {
        _fonts = fonts ?? FontLibrary.Shared;
    }

    public TextBlock(string text, float sizePixels, FontLibrary? fonts = null) : this(fonts)
    {
        Text = text;
        SizePixels = sizePixels;
    }

    /// <summary>The text; "\n" starts a new line. Null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in pixels (the em), greater than zero.</summary>
    public float SizePixels
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Text size must be a positive number of pixels.");
            _size = value;
        }
    }

    /// <summary>Widest a line may be, in pixels, before it wraps; 0 keeps every line whole.</summary>
    public int MaxWidth
    {
        get => _maxWidth;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Wrap width cannot be negative (use 0 for no wrapping).");
            _maxWidth = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Start;

    /// <summary>Lays lines out from the right, for Hebrew, Arabic and other right-to-left languages.</summary>
    public bool RightToLeft { get; set; }

    public bool Bold { get; set; }

    /// <summary>
    /// The text's language as a fontconfig tag ("ja", "zh-cn", "ar"), or null: it picks the fallback fonts,
    /// so characters shared between languages take the forms of this one.
    /// </summary>
    public string? Language { get; set; }

    /// <summary>Visible characters of the last drawing that no installed font has (drawn as boxes).</summary>
    public int MissingGlyphCount { get; private set; }

    /// <summary>Multiplier on the font's natural distance between baselines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be a positive multiplier.");
            _lineSpacing = value;
        }
    }

    /// <summary>Goes up by one each time the pixels are redrawn, so a renderer re-uploads only then.</summary>
    public int Version { get; private set; }

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>
    /// RGBA8888, straight alpha, white where the alpha is glyph coverage. Rows are Width*4 bytes with no
    /// padding; the buffer is reused when text shrinks, so only the first Width*Height*4 bytes belong
    /// to the current text (see <see cref="PixelSpan"/>).
    /// </summary>
    public byte[] Pixels => _pixels;

    /// <summary>Exactly the current text's pixels.</summary>
    public ReadOnlySpan<byte> PixelSpan => _pixels.AsSpan(0, Width * Height * 4);

    public int LineCount { get; private set; } = 1;

    /// <summary>Tallest ascent of the fonts used, in pixels.</summary>
    public float Ascent { get; private set; }

    /// <summary>Deepest descent of the fonts used, in pixels below the baseline.</summary>
    public float Descent { get; private set; }

    /// <summary>Distance between baselines, in pixels.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Distance from the top of the pixels to the first line's baseline.</summary>
    public float Baseline { get; private set; }

    /// <summary>Whether <see cref="Refresh"/> would redraw.</summary>
    public bool IsStale =>
        !_drawn
        || !string.Equals(_text, _drawnText, StringComparison.Ordinal)
        || _size != _drawnSize
        || _maxWidth != _drawnMaxWidth
        || Alignment != _drawnAlignment
        || RightToLeft != _drawnRightToLeft
        || Bold != _drawnBold
        || _lineSpacing != _drawnLineSpacing
        || !string.Equals(Language, _drawnLanguage, StringComparison.Ordinal);

    /// <summary>
    /// Re-shapes and redraws if any input changed since the last drawing; returns whether the pixels
    /// changed. Costs nothing, and allocates nothing, when nothing changed.
    /// </summary>
    public bool Refresh()
    {
        if (!IsStale) return false;

        var layout = TextLayout.ForThread;
        layout.Layout(_text, _size, _maxWidth, Bold, RightToLeft, _lineSpacing, _fonts, Language);
        MissingGlyphCount = layout.MissingGlyphCount;
        // Once a text, not once a redraw: a box in a label is a missing font, said where it can be read.
        if (MissingGlyphCount > 0 && !string.Equals(_warnedText, _text, StringComparison.Ordinal))
        {
            _warnedText = _text;
            Log.Warning($"No installed font draws {MissingGlyphCount} character(s) of the text \"{_text}\" (language {Language ?? "unset"}); they show as boxes.");
        }
        int needed = layout.Width * layout.Height * 4;
        if (_pixels.Length < needed) _pixels = new byte[needed + needed / 4];
        GlyphRasterizer.ForThread.Render(layout, Alignment, _pixels);

        Width = layout.Width;
        Height = layout.Height;
        LineCount = layout.LineCount;
        Ascent = layout.Ascent;
        Descent = layout.Descent;
        LineHeight = layout.LinePitch;
        Baseline = layout.FirstBaseline;

        _drawn = true;
        _drawnText = _text;
        _drawnSize = _size;
        _drawnMaxWidth = _maxWidth;
        _drawnAlignment = Alignment;
        _drawnRightToLeft = RightToLeft;
        _drawnBold = Bold;
        _drawnLineSpacing = _lineSpacing;
        _drawnLanguage = Language;
        Version++;
        return true;
    }

    /// <summary>The size text would take, without drawing it (for laying out UI around it).</summary>
    public static TextSize Measure(string text, float sizePixels, int maxWidth = 0, bool bold = false,
        bool rightToLeft = false, float lineSpacing = 1f, FontLibrary? fonts = null, string? language = null)
    {
        if (!float.IsFinite(sizePixels) || sizePixels <= 0)
            throw new ArgumentOutOfRangeException(nameof(sizePixels), sizePixels, "Text size must be a positive number of pixels.");
        if (maxWidth < 0)
            throw new ArgumentOutOfRangeException(nameof(maxWidth), maxWidth, "Wrap width cannot be negative (use 0 for no wrapping).");
        if (!float.IsFinite(lineSpacing) || lineSpacing <= 0)
            throw new ArgumentOutOfRangeException(nameof(lineSpacing), lineSpacing, "Line spacing must be a positive multiplier.");
        var layout = TextLayout.ForThread;
        layout.Layout(text ?? "", sizePixels, maxWidth, bold, rightToLeft, lineSpacing, fonts ?? FontLibrary.Shared, language);
        return new TextSize(layout.Width, layout.Height, layout.LineCount, layout.BrokeWord);
    }
}
