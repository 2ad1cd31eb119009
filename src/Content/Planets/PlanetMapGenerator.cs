/*
 * Turns a style and a seed into the map picture that VoxelBodyTemplates wraps in a texture and
 * caches. Crater positions and sizes are settled first, then each pixel gets its density and its
 * shade from the same distance to the centre and the same crater list. Randomness comes from
 * PlanetNoise, which hashes coordinates and keeps no running state, so pixels can be computed in
 * any order. Each use passes its own salt; changing one redraws existing seeds.
 */
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>
/// Draws planet maps from a seed. Red is density (solid above 0.6) with a soft rim; blue is the authored shade,
/// layered core (0..0.25), mantle (0.3..0.55) and crust (0.6..1, continents in the upper half, crater floors
/// darker); green, the heat and damage shade, starts at zero everywhere.
/// </summary>
public static class PlanetMapGenerator
{
    public static PlanetPicture Generate(PlanetStyle style, int seed)
    {
        int size = style.Size;
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(style), $"A planet of {size} pixels is too small to draw.");
        var noise = new PlanetNoise(seed);
        var craters = Craters(style, noise, size);
        var picture = new PlanetPicture(size, size);
        float centre = size / 2f;
        // The outline stays clear of the last pixels so that the grid's empty last row and column never cut it.
        float radius = centre - style.RimWidth * 2f - size * style.Roughness - 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - centre, py = y + 0.5f - centre;
                float distance = MathF.Sqrt(px * px + py * py);
                // Recentred noise swings the outline by up to size * Roughness either way, the
                // margin already taken off radius: 12.8 pixels at size 256 and roughness 0.05.
                float wobble = (noise.Fractal(x / 24f, y / 24f, 3, 1) - 0.5f) * 2f * size * style.Roughness;
                float edge = radius + wobble;
                float crater = 0f;
                float bite = 0f;
                for (int i = 0; i < craters.Length; i++)
                {
                    var (cx, cy, cr) = craters[i];
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / cr;
                    if (d >= 1.3f) continue;
                    // Positive means floor, negative means raised rim. Where craters overlap, a
                    // later rim replaces an earlier floor and the reverse, so list order matters.
                    if (d < 1f) crater = MathF.Max(crater, 1f - d * d);
                    else crater = MathF.Min(crater, -(1.3f - d) / 0.3f * 0.4f);
                    // The outline is pushed in by up to half the crater's radius, 7 pixels for a
                    // radius of 14.
                    if (d < 1f) bite = MathF.Max(bite, (1f - d * d) * cr * 0.5f);
                }
                float inside = (edge - bite - distance) / style.RimWidth;
                // The smaller of the two margins wins, so density also fades towards the hollow.
                if (style.HollowRadius > 0f) inside = MathF.Min(inside, (distance - style.HollowRadius * radius) / style.RimWidth);
                // The edge itself lands on 0.6; density is full one rim width inside and zero 1.5
                // widths outside.
                float red = Math.Clamp(0.6f + 0.4f * inside, 0f, 1f);

                float depth = distance / radius;
                float shade;
                if (depth < style.CoreRadius + 0.03f * (noise.Value(x / 9f, y / 9f, 3) - 0.5f))
                {
                    shade = 0.25f * (0.5f + 0.5f * noise.Fractal(x / 10f, y / 10f, 2, 4));
                }
                else if (depth < style.MantleRadius + 0.05f * (noise.Value(x / 12f, y / 12f, 5) - 0.5f))
                {
                    shade = 0.3f + 0.25f * noise.Fractal(x / 14f, y / 14f, 3, 6);
                }
                else
                {
                    float land = noise.Fractal(x / style.ContinentScale, y / style.ContinentScale, 4, 7);
                    float detail = noise.Fractal(x / 5f, y / 5f, 2, 8);
                    // The share acts as a noise threshold: 0.45 raises land above 0.55.
                    bool continent = land > 1f - style.ContinentShare;
                    shade = continent ? 0.8f + 0.2f * detail : 0.6f + 0.18f * detail;
                    if (crater > 0f) shade -= 0.15f * crater;
                    else if (crater < 0f) shade = MathF.Min(1f, shade - 0.25f * crater);
                    // Keeps crater floors out of the mantle's band, which ends at 0.55.
                    shade = Math.Clamp(shade, 0.6f, 1f);
                }
                picture[x, y] = new Colour32(ToByte(red), 0, ToByte(shade), 255);
            }
        }
        return picture;
    }

    private static (float x, float y, float r)[] Craters(PlanetStyle style, PlanetNoise noise, int size)
    {
        var craters = new (float, float, float)[style.CraterCount];
        float reach = size * 0.48f;
        for (int i = 0; i < craters.Length; i++)
        {
            // Spread over the disc, leaning outwards where the crust shows.
            float a = noise.Lattice(i, 0, 91), b = noise.Lattice(i, 1, 91), c = noise.Lattice(i, 2, 91);
            // The square root spreads centres evenly by area over a ring from about 0.59 of reach
            // to all of it.
            float along = MathF.Sqrt(0.35f + 0.65f * a) * reach;
            float turn = b * MathF.Tau;
            float cx = size / 2f + along * MathF.Cos(turn), cy = size / 2f + along * MathF.Sin(turn);
            // Squaring c favours small craters: c = 0.5 with radii 3 to 14 gives 5.75.
            craters[i] = (cx, cy, style.CraterMinRadius + (style.CraterMaxRadius - style.CraterMinRadius) * c * c);
        }
        return craters;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
