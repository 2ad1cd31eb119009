using System.Numerics;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.UI;

/// <summary>
/// Shaped text in a UI element: sized in canvas units and drawn at the window's real pixel size,
/// wrapped to the element's width, aligned in it, left-to-right or right-to-left. The text is drawn
/// again, and uploaded again, only when its text, size, width or style changes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed class Label : UIGraphic
{
    private string _text = "";
    private float _fontSize = 24f;
    private float _minFontSize = 8f;
    private float _lineSpacing = 1f;
    // A copy of a label draws its own text into its own texture.
    [NotCloned] private TextBlock? _block;
    [NotCloned] private Texture2D? _texture;
    [NotCloned] private int _uploadedVersion = -1;
    private float _drawScale = 1f;
    private bool _collapsed;

    [NotCloned] private bool _fitValid;
    private string _fitText = "";
    private float _fitFontSize, _fitMinSize, _fitScale, _fitSpacing, _fitResult;
    private int _fitWidth, _fitHeight;
    private bool _fitWrap, _fitBold, _fitRightToLeft, _fitWholeWords;
    private string? _fitLanguage;

    public Label() => CatchesPointer = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size of the em in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Positive(value, nameof(FontSize));
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Start;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>Breaks lines at the element's width; off, each line stays whole and may run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Lays lines out from the right (Hebrew, Arabic, ...); start alignment then means the right edge.</summary>
    public bool RightToLeft { get; set; }

    public bool Bold { get; set; }

    /// <summary>The text's language as a fontconfig tag ("ja", "zh-cn"), or null; it picks the fallback fonts.</summary>
    public string? Language { get; set; }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = Positive(value, nameof(LineSpacing));
    }

    /// <summary>Shrinks the text, down to <see cref="MinFontSize"/>, until it fits the element.</summary>
    public bool BestFit { get; set; }

    /// <summary>
    /// With <see cref="BestFit"/> and <see cref="Wrap"/>: a size fits only when every word fits on a line
    /// of its own, so a long word shrinks the text rather than being broken between its letters.
    /// </summary>
    public bool KeepWordsWhole { get; set; }

    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = Positive(value, nameof(MinFontSize));
    }

    /// <summary>The fonts to draw with; the shared library unless set before the first drawing.</summary>
    public FontLibrary? Fonts { get; set; }

    /// <summary>The shaped text and its pixels as last drawn (its version moves on each redraw).</summary>
    public TextBlock Block => _block ??= new TextBlock(Fonts);

    /// <summary>The font size used last, in canvas units (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float FittedFontSize { get; private set; }

    /// <summary>The texture holding the text's pixels, once drawn.</summary>
    public Texture2D? Texture => _texture;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _texture?.Dispose();
        _texture = null;
    }

    internal override void Prepare(in UIElementEntry entry)
    {
        float scale = entry.CanvasScale;
        _drawScale = scale;
        Vector2 pixels = entry.LocalRect.Size * scale;
        // A window closed to nothing would wrap its caption a letter a line on every frame of its opening.
        _collapsed = Wrap && pixels.X < 1f;
        if (_collapsed) return;
        int maxWidth = Wrap ? Math.Max(1, (int)MathF.Floor(pixels.X + 0.001f)) : 0;
        float size = BestFit ? FitSize(scale, pixels, maxWidth) : _fontSize;
        FittedFontSize = size;

        TextBlock block = Block;
        block.Text = _text;
        block.SizePixels = Math.Max(size * scale, 0.01f);
        block.MaxWidth = maxWidth;
        block.Alignment = Alignment;
        block.RightToLeft = RightToLeft;
        block.Bold = Bold;
        block.Language = Language;
        block.LineSpacing = _lineSpacing;
        block.Refresh();
        if (block.Version != _uploadedVersion) Upload(block);
    }

    internal override void Draw(ScreenDrawer drawer, in UIElementEntry entry, UISystem system)
    {
        if (_texture == null || _text.Length == 0 || _collapsed) return;
        Colour colour = DrawColour(entry.Alpha);
        if (colour.A <= 0f) return;
        TextBlock block = Block;
        Vector2 size = new Vector2(block.Width, block.Height) / _drawScale;
        RectF area = entry.LocalRect;
        TextAlignment resolved = Alignment == TextAlignment.Start ? (RightToLeft ? TextAlignment.Right : TextAlignment.Left) : Alignment;
        float x = resolved switch
        {
            TextAlignment.Right => area.XMax - size.X,
            TextAlignment.Centre => area.Centre.X - size.X * 0.5f,
            _ => area.X,
        };
        float y = VerticalAlignment switch
        {
            TextVerticalAlignment.Top => area.YMax - size.Y,
            TextVerticalAlignment.Middle => area.Centre.Y - size.Y * 0.5f,
            _ => area.Y,
        };
        RectF uv = new(0f, 0f, (float)block.Width / _texture.Width, (float)block.Height / _texture.Height);
        if (entry.IsUpright)
        {
            // Whole pixels keep glyph edges as sharp as they were drawn.
            RectF screen = UIRect.Bounds(new RectF(x, y, size.X, size.Y), entry.ToScreen);
            var snapped = new RectF(MathF.Round(screen.X), MathF.Round(screen.Y), screen.Width, screen.Height);
            drawer.DrawTexture(_texture, snapped, uv, colour);
            return;
        }
        DrawQuad(drawer, entry, _texture, new RectF(x, y, size.X, size.Y), uv, colour, system);
    }

    private void Upload(TextBlock block)
    {
        int w = block.Width, h = block.Height;
        if (_texture == null || _texture.Width < w || _texture.Height < h)
        {
            int tw = Math.Max(w, _texture?.Width ?? 0), th = Math.Max(h, _texture?.Height ?? 0);
            _texture?.Dispose();
            _texture = new Texture2D(tw, th) { Name = "Label " + Name, Filter = TextureFilter.Bilinear };
        }
        int stride = _texture.Width;
        Span<Colour32> target = _texture.EditPixels();
        ReadOnlySpan<Colour32> source = MemoryMarshal.Cast<byte, Colour32>(block.PixelSpan);
        // Text rows run top-down, texture rows bottom-up.
        for (int row = 0; row < h; row++)
            source.Slice(row * w, w).CopyTo(target.Slice((h - 1 - row) * stride, w));
        // A clear texel beyond the edge keeps filtering from pulling in older, larger text.
        if (w < stride)
            for (int row = 0; row < h; row++) target[row * stride + w] = default;
        if (h < _texture.Height) target.Slice(h * stride, Math.Min(w + 1, stride)).Clear();
        _texture.Apply();
        _uploadedVersion = block.Version;
    }

    private float FitSize(float scale, Vector2 pixels, int maxWidth)
    {
        int width = (int)MathF.Floor(pixels.X + 0.001f), height = (int)MathF.Floor(pixels.Y + 0.001f);
        if (_fitValid && _fitText == _text && _fitFontSize == _fontSize && _fitMinSize == _minFontSize && _fitScale == scale
            && _fitSpacing == _lineSpacing && _fitWidth == width && _fitHeight == height && _fitWrap == Wrap
            && _fitBold == Bold && _fitRightToLeft == RightToLeft && _fitWholeWords == KeepWordsWhole
            && string.Equals(_fitLanguage, Language, StringComparison.Ordinal))
            return _fitResult;

        float low = Math.Min(_minFontSize, _fontSize), high = _fontSize;
        float result = low;
        if (Fits(high, scale, width, height, maxWidth)) result = high;
        else
        {
            // Whole canvas units between the bounds are enough steps for text.
            int lo = (int)MathF.Ceiling(low), hi = (int)MathF.Floor(high);
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, scale, width, height, maxWidth))
                {
                    result = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
        }
        _fitValid = true;
        _fitText = _text;
        _fitFontSize = _fontSize;
        _fitMinSize = _minFontSize;
        _fitScale = scale;
        _fitSpacing = _lineSpacing;
        _fitWidth = width;
        _fitHeight = height;
        _fitWrap = Wrap;
        _fitBold = Bold;
        _fitRightToLeft = RightToLeft;
        _fitWholeWords = KeepWordsWhole;
        _fitLanguage = Language;
        _fitResult = result;
        return result;
    }

    private bool Fits(float size, float scale, int width, int height, int maxWidth)
    {
        TextSize measured = TextBlock.Measure(_text, Math.Max(size * scale, 0.01f), maxWidth, Bold, RightToLeft, _lineSpacing, Fonts, Language);
        if (measured.Height > height) return false;
        return maxWidth > 0 ? !(KeepWordsWhole && measured.BrokeWord) : measured.Width <= width;
    }

    private static float Positive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of canvas units.");
        return value;
    }
}
