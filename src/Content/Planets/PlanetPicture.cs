using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>Pixels made by the planet generators, row by row from the bottom row up.</summary>
public sealed class PlanetPicture
{
    public PlanetPicture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Colour32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Colour32[] Pixels { get; }

    public Colour32 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    /// <summary>A digest of the pixels, for checking that a seed always draws the same picture.</summary>
    public string Hash()
    {
        var bytes = new byte[Pixels.Length * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            bytes[4 * i] = Pixels[i].R;
            bytes[4 * i + 1] = Pixels[i].G;
            bytes[4 * i + 2] = Pixels[i].B;
            bytes[4 * i + 3] = Pixels[i].A;
        }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
    }
}
