using Shatterfield.Engine.Core;
using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>
/// Draws a layout's glyphs as coverage into a reused 8-bit Skia bitmap, then writes them out as
/// straight-alpha white RGBA: a coverage mask cannot pick up Skia's native BGRA order or its
/// premultiplied edges, and white colour under the alpha lets the renderer tint freely.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    [ThreadStatic, NotGameState("per-thread scratch, emptied by each use")] private static GlyphRasterizer? t_forThread;

    public static GlyphRasterizer ForThread => t_forThread ??= new GlyphRasterizer();

    private SKBitmap? _coverage;
    private SKCanvas? _canvas;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKFont _font = new() { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
    private readonly SKTextBlobBuilder _builder = new();
    private SKPoint[] _placed = new SKPoint[64];

    /// <summary>Releases Skia's native objects; the thread's own rasterizer lives as long as its thread.</summary>
    public void Dispose()
    {
        _canvas?.Dispose();
        _coverage?.Dispose();
        _canvas = null;
        _coverage = null;
        _paint.Dispose();
        _font.Dispose();
        _builder.Dispose();
    }

    /// <summary>
    /// Renders <paramref name="layout"/> into the first Width*Height*4 bytes of <paramref name="rgba"/>,
    /// rows packed tightly, R G B A byte order.
    /// </summary>
    public void Render(TextLayout layout, TextAlignment alignment, byte[] rgba)
    {
        int width = layout.Width, height = layout.Height;
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer is smaller than the text.", nameof(rgba));
        var canvas = EnsureCanvas(width, height);

        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, width, height));
        canvas.Clear(SKColors.Transparent);
        bool any = false;
        _font.Size = layout.SizePixels;
        var glyphs = layout.Glyphs;
        var positions = layout.Positions;
        for (int l = 0; l < layout.LineCount; l++)
        {
            var line = layout.Line(l);
            float x = layout.LineX(l, alignment);
            float y = layout.Baseline(l);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = layout.Run(r);
                if (run.GlyphCount == 0) continue;
                if (_placed.Length < run.GlyphCount) _placed = new SKPoint[Math.Max(run.GlyphCount, _placed.Length * 2)];
                for (int g = 0; g < run.GlyphCount; g++)
                {
                    var p = positions[run.FirstGlyph + g];
                    _placed[g] = new SKPoint(x + run.X + p.X, y + p.Y);
                }
                _font.Typeface = run.Typeface;
                // Families without a bold face (many script fallbacks) are thickened instead.
                _font.Embolden = layout.Bold && run.Typeface.FontWeight < (int)SKFontStyleWeight.SemiBold;
                _builder.AddPositionedRun(glyphs.Slice(run.FirstGlyph, run.GlyphCount), _font, _placed.AsSpan(0, run.GlyphCount));
                any = true;
            }
        }
        if (any)
        {
            using var blob = _builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, _paint);
        }
        canvas.Restore();
        canvas.Flush();
        WriteRgba(width, height, rgba);
    }

    private void WriteRgba(int width, int height, byte[] rgba)
    {
        var coverage = _coverage!.GetPixelSpan();
        int stride = _coverage.RowBytes;
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            var row = coverage.Slice(y * stride, width);
            for (int x = 0; x < row.Length; x++)
            {
                rgba[o] = 255;
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = row[x];
                o += 4;
            }
        }
    }

    /// <summary>The coverage canvas, replaced only when a text is larger than any drawn before on this thread.</summary>
    private SKCanvas EnsureCanvas(int width, int height)
    {
        if (_coverage != null && _canvas != null && _coverage.Width >= width && _coverage.Height >= height)
            return _canvas;
        int newWidth = RoundUp(Math.Max(width, _coverage?.Width ?? 0));
        int newHeight = RoundUp(Math.Max(height, _coverage?.Height ?? 0));
        _canvas?.Dispose();
        _coverage?.Dispose();
        _coverage = new SKBitmap(new SKImageInfo(newWidth, newHeight, SKColorType.Alpha8, SKAlphaType.Premul));
        _canvas = new SKCanvas(_coverage);
        return _canvas;
    }

    private static int RoundUp(int value) => Math.Min(TextLayout.MaxSide, (value + 63) & ~63);
}
