/*
 * Builds a planet map texture pixel by pixel from seeded noise. WorldMap turns each pixel into a
 * point on a cylinder, asks Fbm for a height there, picks a colour by height band and then blends
 * ice over it towards the top and bottom rows. Fbm sums octaves of ValueNoise, which blends Hash
 * values from the corners of a lattice cell. Nothing is kept between calls, so the same size and
 * seed give the same pixels.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Showcase;

/// <summary>Procedural pictures for the engine scene: a world map of oceans, continents and ice caps.</summary>
public static class ShowcaseArt
{
    /// <summary>A seeded map: value-noise continents over an ocean, shores, mountains and polar ice.</summary>
    public static Texture2D WorldMap(int width, int height, int seed)
    {
        var texture = new Texture2D(width, height) { Name = "ShowcaseWorldMap", Wrap = TextureWrap.Repeat, Filter = TextureFilter.Bilinear };
        Span<Colour32> pixels = texture.EditPixels();
        var deep = new Colour(0.03f, 0.10f, 0.28f);
        var shallow = new Colour(0.07f, 0.32f, 0.55f);
        var sand = new Colour(0.80f, 0.72f, 0.48f);
        var grass = new Colour(0.20f, 0.52f, 0.22f);
        var rock = new Colour(0.45f, 0.38f, 0.32f);
        var ice = new Colour(0.92f, 0.95f, 1.0f);
        for (int y = 0; y < height; y++)
        {
            float latitude = (y + 0.5f) / height * 2f - 1f;
            for (int x = 0; x < width; x++)
            {
                // Sample on a cylinder so the map wraps around without a seam.
                float angle = (x + 0.5f) / width * MathF.Tau;
                var p = new Vector3(MathF.Cos(angle) * 1.6f, MathF.Sin(angle) * 1.6f, latitude * 2.2f);
                float h = Fbm(p, seed, 6) - 0.05f;
                Colour c;
                // The bands meet at their thresholds, and each blend divides by its band's width
                // to run from 0 to 1: h = -0.06 gives 0.06 / 0.12, halfway from deep to shallow.
                if (h < -0.12f) c = deep;
                else if (h < 0f) c = Colour.Lerp(deep, shallow, (h + 0.12f) / 0.12f);
                else if (h < 0.04f) c = sand;
                else if (h < 0.28f) c = Colour.Lerp(grass, rock, (h - 0.04f) / 0.24f);
                else c = Colour.Lerp(rock, ice, Math.Clamp((h - 0.28f) / 0.15f, 0f, 1f));
                // Three octaves sum to within ±0.875, so the noise moves the ice edge by at most
                // about 0.105 of latitude around 0.82.
                float polar = MathF.Abs(latitude) + Fbm(p * 3f, seed + 7, 3) * 0.12f;
                if (polar > 0.82f) c = Colour.Lerp(c, ice, Math.Clamp((polar - 0.82f) / 0.06f, 0f, 1f));
                pixels[y * width + x] = c.ToColour32();
            }
        }
        texture.Apply();
        return texture;
    }

    private static float Fbm(Vector3 p, int seed, int octaves)
    {
        float sum = 0f, amplitude = 0.5f;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * (ValueNoise(p, seed + i * 131) * 2f - 1f);
            p *= 2.03f;
            amplitude *= 0.5f;
        }
        return sum;
    }

    private static float ValueNoise(Vector3 p, int seed)
    {
        // Floor rather than a bare cast, because half the cylinder has negative coordinates: -0.3
        // must fall in cell -1 with fraction 0.7, not in cell 0.
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float c000 = Hash(x0, y0, z0, seed), c100 = Hash(x0 + 1, y0, z0, seed);
        float c010 = Hash(x0, y0 + 1, z0, seed), c110 = Hash(x0 + 1, y0 + 1, z0, seed);
        float c001 = Hash(x0, y0, z0 + 1, seed), c101 = Hash(x0 + 1, y0, z0 + 1, seed);
        float c011 = Hash(x0, y0 + 1, z0 + 1, seed), c111 = Hash(x0 + 1, y0 + 1, z0 + 1, seed);
        return Lerp(Lerp(Lerp(c000, c100, fx), Lerp(c010, c110, fx), fy), Lerp(Lerp(c001, c101, fx), Lerp(c011, c111, fx), fy), fz);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(int x, int y, int z, int seed)
    {
        // The products are meant to overflow and wrap, even in a build that checks arithmetic.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
