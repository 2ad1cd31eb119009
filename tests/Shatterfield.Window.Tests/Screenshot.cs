using System.Buffers.Binary;
using SkiaSharp;

namespace Shatterfield.Window.Tests;

/// <summary>What the test reads from the game's PNG screenshot: the size in its header and the colours it holds.</summary>
public sealed class Screenshot
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Screenshot(int width, int height, SKBitmap pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public SKBitmap Pixels { get; }

    /// <summary>Reads the header's size, then decodes the whole image; fails with what is wrong with the file.</summary>
    public static Screenshot Read(string path)
    {
        Assert.True(File.Exists(path), $"The game wrote no screenshot at '{path}'.");
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 33 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature), $"'{path}' ({bytes.Length} bytes) is not a PNG file.");
        Assert.True(bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8), $"'{path}' has no IHDR chunk first, so it is not a valid PNG.");
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        var pixels = SKBitmap.Decode(bytes);
        Assert.True(pixels != null, $"'{path}' has a PNG header ({width}x{height}) but its pixels cannot be decoded.");
        Assert.True(pixels.Width == width && pixels.Height == height, $"'{path}' decodes to {pixels.Width}x{pixels.Height} but its header says {width}x{height}.");
        return new Screenshot(width, height, pixels);
    }

    /// <summary>The mean colour (0..255 a channel) over a rectangle of pixels, y counted down from the top as in the file.</summary>
    public (double R, double G, double B) MeanColour(PixelRegion region)
    {
        double r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = region.Top; y < region.Bottom; y++)
        {
            for (int x = region.Left; x < region.Right; x++)
            {
                SKColor c = Pixels.GetPixel(x, y);
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                count++;
            }
        }
        Assert.True(count > 0, $"the region {region} holds no pixels of a {Width}x{Height} screenshot");
        return (r / count, g / count, b / count);
    }

    /// <summary>How far apart two screenshots are over a region: the mean difference of a channel, 0 (same) to 255.</summary>
    public static double Difference(Screenshot a, Screenshot b, PixelRegion region)
    {
        Assert.True(a.Width == b.Width && a.Height == b.Height, $"screenshots of {a.Width}x{a.Height} and {b.Width}x{b.Height} cannot be compared");
        double sum = 0;
        int count = 0;
        for (int y = region.Top; y < region.Bottom; y++)
        {
            for (int x = region.Left; x < region.Right; x++)
            {
                SKColor p = a.Pixels.GetPixel(x, y), q = b.Pixels.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                count += 3;
            }
        }
        Assert.True(count > 0, $"the region {region} holds no pixels");
        return sum / count;
    }

    /// <summary>How many different colours a grid of <paramref name="columns"/> by <paramref name="rows"/> samples finds.</summary>
    public int DistinctColours(int columns, int rows)
    {
        var colours = new HashSet<uint>();
        for (int row = 0; row < rows; row++)
        {
            int y = (int)((row + 0.5) * Height / rows);
            for (int column = 0; column < columns; column++)
            {
                int x = (int)((column + 0.5) * Width / columns);
                colours.Add((uint)Pixels.GetPixel(x, y));
            }
        }
        return colours.Count;
    }
}
