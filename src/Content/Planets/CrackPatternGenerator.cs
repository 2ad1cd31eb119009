using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>
/// Seeded crack networks: the borders between Voronoi cells of jittered points, drawn where the nearest and
/// second-nearest cell centres are almost equally far. The cells repeat across the picture's edges, so the
/// pattern tiles the way a repeating texture is read.
/// </summary>
public static class CrackPatternGenerator
{
    /// <param name="cellSize">Mean spacing of the cell centres in pixels.</param>
    /// <param name="coreWidth">Half-width of the crack's middle, drawn at full strength, in pixels.</param>
    /// <param name="lineWidth">Distance beyond the middle over which a crack fades to nothing, in pixels.</param>
    /// <param name="strength">Red value on the middle of a crack (0..1).</param>
    /// <param name="texture">0 for clean lines; above 0 the cracks vary in strength along their length.</param>
    public static PlanetPicture Generate(int width, int height, int seed, float cellSize, float coreWidth, float lineWidth, float strength, float texture)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A crack pattern of {width} x {height} pixels is empty.");
        if (!(cellSize >= 2f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells must be at least two pixels across.");
        var noise = new PlanetNoise(seed);
        int cellsX = Math.Max(1, (int)MathF.Round(width / cellSize));
        int cellsY = Math.Max(1, (int)MathF.Round(height / cellSize));
        float cw = (float)width / cellsX, ch = (float)height / cellsY;
        var centresX = new float[cellsX * cellsY];
        var centresY = new float[cellsX * cellsY];
        for (int cx = 0; cx < cellsX; cx++)
        {
            for (int cy = 0; cy < cellsY; cy++)
            {
                centresX[cy * cellsX + cx] = (cx + 0.1f + 0.8f * noise.Lattice(cx, cy, 11)) * cw;
                centresY[cy * cellsX + cx] = (cy + 0.1f + 0.8f * noise.Lattice(cx, cy, 23)) * ch;
            }
        }
        var picture = new PlanetPicture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                int homeX = (int)(px / cw), homeY = (int)(py / ch);
                float best = float.MaxValue, second = float.MaxValue;
                float bx = 0, by = 0, sx = 0, sy = 0;
                for (int dx = -2; dx <= 2; dx++)
                {
                    for (int dy = -2; dy <= 2; dy++)
                    {
                        int gx = homeX + dx, gy = homeY + dy;
                        int wx = ((gx % cellsX) + cellsX) % cellsX, wy = ((gy % cellsY) + cellsY) % cellsY;
                        float ox = centresX[wy * cellsX + wx] + (gx - wx) * cw;
                        float oy = centresY[wy * cellsX + wx] + (gy - wy) * ch;
                        float d = (ox - px) * (ox - px) + (oy - py) * (oy - py);
                        if (d < best)
                        {
                            second = best; sx = bx; sy = by;
                            best = d; bx = ox; by = oy;
                        }
                        else if (d < second)
                        {
                            second = d; sx = ox; sy = oy;
                        }
                    }
                }
                // Distance to the bisector of the two nearest centres: the true width of the border there.
                float mx = (bx + sx) / 2f, my = (by + sy) / 2f;
                float nx = sx - bx, ny = sy - by;
                float len = MathF.Sqrt(nx * nx + ny * ny);
                float border = len > 0f ? MathF.Abs((px - mx) * nx + (py - my) * ny) / len : 0f;
                float line = 1f - Smooth((border - coreWidth) / lineWidth);
                if (texture > 0f) line *= 1f - texture + texture * noise.Fractal(px / 6f, py / 6f, 3, 37);
                byte v = ToByte(line * strength);
                picture[x, y] = new Colour32(v, v, v, 255);
            }
        }
        return picture;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
