namespace Shatterfield.Content.Planets;

/// <summary>
/// Seeded value noise and its fractal sum, built only from integer hashing and float arithmetic so that one
/// seed draws the same planet on every machine.
/// </summary>
public readonly struct PlanetNoise
{
    private readonly uint _seed;

    public PlanetNoise(int seed) => _seed = Mix(unchecked((uint)seed) ^ 0x9E3779B9u);

    /// <summary>A hash of a lattice point to [0, 1).</summary>
    public float Lattice(int x, int y, uint salt = 0)
    {
        uint h = Mix(unchecked((uint)x * 0x8DA6B343u) ^ Mix(unchecked((uint)y * 0xD8163841u) ^ _seed ^ salt));
        return (h >> 8) * (1f / 16777216f);
    }

    /// <summary>Smoothly interpolated value noise in [0, 1) at a point measured in lattice cells.</summary>
    public float Value(float x, float y, uint salt = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, salt), b = Lattice(x0 + 1, y0, salt);
        float c = Lattice(x0, y0 + 1, salt), d = Lattice(x0 + 1, y0 + 1, salt);
        float bottom = a + (b - a) * sx, top = c + (d - c) * sx;
        return bottom + (top - bottom) * sy;
    }

    /// <summary>Octaves of value noise, each twice as fine and half as strong, normalised to [0, 1).</summary>
    public float Fractal(float x, float y, int octaves, uint salt = 0)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x * frequency, y * frequency, salt + (uint)i * 0x68E31DA4u) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum / total;
    }

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
