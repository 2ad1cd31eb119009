using Shatterfield.Engine.Rendering;

/// <summary>
/// A picture the player brings as a planet map: red 0 is unpainted, other red is density as for the game's own maps
/// (2.5 red - 1), held to the canvas's range; green is heat and blue the shade. A picture of the canvas's size (an
/// export) lands square for square; any other is scaled to fit the painting area with its aspect kept.
/// </summary>
public static class PlanetMapImport
{
    /// <summary>Largest side taken; the header is read before a pixel is decoded, so a bigger claim costs nothing.</summary>
    public const int MaximumSide = Texture2D.MaximumDecodedSide;

    /// <summary>The map as canvas pixels (bottom row first, canvas size), or false with the reason.</summary>
    public static bool TryRead(ReadOnlySpan<byte> encoded, out Colour32[] canvas, out string reason)
    {
        canvas = Array.Empty<Colour32>();
        if (!Texture2D.TryReadImageSize(encoded, out int width, out int height))
        {
            reason = "it is not a picture this game can read";
            return false;
        }
        if (width < 1 || height < 1 || width > MaximumSide || height > MaximumSide)
        {
            reason = $"it is {width} x {height} pixels; at most {MaximumSide} x {MaximumSide} is taken";
            return false;
        }
        using var picture = new Texture2D(1, 1);
        if (!picture.TryLoadImage(encoded, out string error))
        {
            reason = error;
            return false;
        }
        canvas = Fit(picture);
        reason = string.Empty;
        return true;
    }

    /// <summary>The file's map, or false with the reason (a missing or unreadable file among them).</summary>
    public static bool TryReadFile(string path, out Colour32[] canvas, out string reason)
    {
        canvas = Array.Empty<Colour32>();
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                reason = "there is no such file";
                return false;
            }
            // A PNG of 4096 x 4096 is at most a few hundred MiB even stored raw; anything larger is no planet map.
            if (file.Length > 256L * 1024 * 1024)
            {
                reason = $"the file is {file.Length / (1024 * 1024)} MiB";
                return false;
            }
            return TryRead(File.ReadAllBytes(path), out canvas, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }

    private static Colour32[] Fit(Texture2D picture)
    {
        const int size = PaintPlanet.CanvasSize;
        var canvas = new Colour32[size * size];
        ReadOnlySpan<Colour32> pixels = picture.Pixels;
        if (picture.Width == size && picture.Height == size)
        {
            pixels.CopyTo(canvas);
            return canvas;
        }
        const int area = PaintPlanet.LastPaintable - PaintPlanet.FirstPaintable + 1;
        float scale = MathF.Min((float)area / picture.Width, (float)area / picture.Height);
        int w = Math.Max(1, (int)MathF.Round(picture.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(picture.Height * scale));
        int x0 = PaintPlanet.FirstPaintable + (area - w) / 2;
        int y0 = PaintPlanet.FirstPaintable + (area - h) / 2;
        for (int x = 0; x < w; x++)
        {
            int sx = Math.Min(picture.Width - 1, (int)((x + 0.5f) / scale));
            for (int y = 0; y < h; y++)
            {
                int sy = Math.Min(picture.Height - 1, (int)((y + 0.5f) / scale));
                canvas[(y0 + y) * size + x0 + x] = pixels[sy * picture.Width + sx];
            }
        }
        return canvas;
    }
}
