using System.Numerics;
using SkiaSharp;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A texture with CPU pixels (8-bit RGBA, row 0 at the bottom). Pixel writes reach the GPU only after
/// <see cref="Apply"/>, and only if something changed since the last upload.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest side accepted from a decoded image; larger files are refused before any pixel is allocated.</summary>
    public const int MaximumDecodedSide = 4096;

    private Colour32[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        _pixels = new Colour32[checked(width * height)];
    }

    public Texture2D(int width, int height, Colour32 fill)
        : this(width, height)
    {
        Array.Fill(_pixels, fill);
    }

    /// <summary>Moves on every pixel write or resize.</summary>
    public int PixelVersion { get; private set; }

    /// <summary>The pixel version that the last <see cref="Apply"/> asked to upload.</summary>
    public int AppliedVersion { get; private set; }

    /// <summary>Whether pixels were written since the last <see cref="Apply"/>.</summary>
    public bool HasUnappliedChanges => PixelVersion != AppliedVersion;

    /// <summary>All pixels, row by row from the bottom.</summary>
    public ReadOnlySpan<Colour32> Pixels => _pixels;

    /// <summary>The pixel at (x, y); coordinates outside the texture follow <see cref="Texture.Wrap"/>.</summary>
    public Colour32 GetPixel(int x, int y)
    {
        x = WrapCoordinate(x, Width);
        y = WrapCoordinate(y, Height);
        return _pixels[y * Width + x];
    }

    /// <summary>Writes one pixel; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Colour32 colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = colour;
        PixelVersion++;
    }

    public void SetPixel(int x, int y, Colour colour) => SetPixel(x, y, colour.ToColour32());

    /// <summary>Bilinear read at texture coordinates (0..1 across), following the wrap setting.</summary>
    public Colour GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Colour bottom = Colour.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Colour top = Colour.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Colour.Lerp(bottom, top, ty);
    }

    public Colour32[] GetPixels() => (Colour32[])_pixels.Clone();

    public void GetPixels(Span<Colour32> into)
    {
        if (into.Length < _pixels.Length) throw new ArgumentException($"The buffer holds {into.Length} pixels; the texture has {_pixels.Length}.", nameof(into));
        _pixels.CopyTo(into);
    }

    /// <summary>Replaces every pixel; the span must hold exactly Width × Height pixels.</summary>
    public void SetPixels(ReadOnlySpan<Colour32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width} x {Height}, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
        PixelVersion++;
    }

    /// <summary>Writes a block of pixels with its lower-left corner at (x, y); the part outside the texture is dropped.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Colour32> pixels)
    {
        if (blockWidth < 0 || blockHeight < 0 || pixels.Length < blockWidth * blockHeight)
            throw new ArgumentException($"A {blockWidth} x {blockHeight} block needs {blockWidth * blockHeight} pixels, got {pixels.Length}.", nameof(pixels));
        for (int row = 0; row < blockHeight; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            for (int col = 0; col < blockWidth; col++)
            {
                int tx = x + col;
                if ((uint)tx >= (uint)Width) continue;
                _pixels[ty * Width + tx] = pixels[row * blockWidth + col];
            }
        }
        PixelVersion++;
    }

    /// <summary>The pixel array for writing in place; marks the texture changed.</summary>
    public Span<Colour32> EditPixels()
    {
        PixelVersion++;
        return _pixels;
    }

    public void Fill(Colour32 colour)
    {
        Array.Fill(_pixels, colour);
        PixelVersion++;
    }

    /// <summary>Gives the texture a new size; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        _pixels = new Colour32[checked(width * height)];
        PixelVersion++;
    }

    /// <summary>Asks for the current pixels to be uploaded before the next draw that uses the texture.</summary>
    public void Apply() => AppliedVersion = PixelVersion;

    /// <summary>Encodes the pixels as a PNG (top row first in the file, as image files expect).</summary>
    public byte[] EncodeToPng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        unsafe
        {
            byte* dst = (byte*)bitmap.GetPixels();
            int stride = bitmap.RowBytes;
            for (int row = 0; row < Height; row++)
            {
                var source = new ReadOnlySpan<Colour32>(_pixels, (Height - 1 - row) * Width, Width);
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(source).CopyTo(new Span<byte>(dst + row * stride, Width * 4));
            }
        }
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The size an encoded image's header claims, read without decoding a pixel, so a caller can refuse a hostile
    /// or unexpected size before anything is allocated. False when the data is no image Skia reads.
    /// </summary>
    public static bool TryReadImageSize(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        width = height = 0;
        if (encoded.IsEmpty) return false;
        using var data = SKData.CreateCopy(encoded);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null) return false;
        width = codec.Info.Width;
        height = codec.Info.Height;
        return true;
    }

    /// <summary>
    /// Decodes a PNG (or another format Skia reads) into this texture, which takes the image's size. On a
    /// damaged or oversized image it returns false with the reason and leaves the texture as it was.
    /// </summary>
    public bool TryLoadImage(ReadOnlySpan<byte> encoded, out string error)
    {
        error = "";
        if (encoded.IsEmpty)
        {
            error = "the image data is empty";
            return false;
        }
        using var data = SKData.CreateCopy(encoded);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null)
        {
            error = "the data is not an image this game can read";
            return false;
        }
        SKImageInfo size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaximumDecodedSide || size.Height > MaximumDecodedSide)
        {
            error = $"the image is {size.Width} x {size.Height}; at most {MaximumDecodedSide} x {MaximumDecodedSide} is accepted";
            return false;
        }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var decoded = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = decoded) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
        {
            error = $"decoding failed ({result})";
            return false;
        }
        if (result == SKCodecResult.IncompleteInput)
        {
            error = "the image data is cut short";
            return false;
        }
        Width = size.Width;
        Height = size.Height;
        _pixels = new Colour32[size.Width * size.Height];
        Span<byte> target = System.Runtime.InteropServices.MemoryMarshal.AsBytes(_pixels.AsSpan());
        int rowBytes = size.Width * 4;
        for (int row = 0; row < size.Height; row++)
            decoded.AsSpan(row * rowBytes, rowBytes).CopyTo(target.Slice((size.Height - 1 - row) * rowBytes, rowBytes));
        PixelVersion++;
        return true;
    }

    /// <summary>Writes the pixels to a PNG file; failures are logged and reported as false.</summary>
    public bool SavePng(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, EncodeToPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the image \"{path}\": {e.Message}");
            return false;
        }
    }

    private int WrapCoordinate(int c, int size)
    {
        if ((uint)c < (uint)size) return c;
        if (Wrap == TextureWrap.Repeat)
        {
            int m = c % size;
            return m < 0 ? m + size : m;
        }
        return c < 0 ? 0 : size - 1;
    }

    internal static Vector4 TexelSizeOf(Texture t) => new(1f / t.Width, 1f / t.Height, t.Width, t.Height);
}
