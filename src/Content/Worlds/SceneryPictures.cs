using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// Placement pictures for <see cref="ScenerySpawner"/>: opaque pixels mark where a decoration goes. Each
/// picture is drawn from a seed and keeps the middle of the play area, where the bodies are, clear.
/// </summary>
public static class SceneryPictures
{
    /// <summary>Pixels per side: one decoration place every 10 world units.</summary>
    public const int Size = 50;

    /// <summary>A band of scattered places between two distances from the centre.</summary>
    public static Texture2D Band(float innerRadius, float outerRadius, float fill, int seed) =>
        Draw("Band scenery", seed, (p, random) =>
        {
            float d = p.Length();
            return d >= innerRadius && d <= outerRadius && random.NextDouble() < fill;
        });

    /// <summary>Spiral arms winding out from <paramref name="clearRadius"/>, thicker toward the rim.</summary>
    public static Texture2D Spiral(int arms, float turns, float clearRadius, float fill, int seed) =>
        Draw("Spiral scenery", seed, (p, random) =>
        {
            float d = p.Length();
            if (d < clearRadius) return false;
            float reach = (d - clearRadius) / (ScenerySpawner.HalfExtent * 1.41f - clearRadius);
            float angle = MathF.Atan2(p.Y, p.X) - turns * MathF.Tau * reach;
            // Distance to the nearest arm as a fraction of the gap between arms.
            float phase = angle * arms / MathF.Tau;
            float off = MathF.Abs(phase - MathF.Round(phase));
            float width = 0.08f + 0.14f * reach;
            return off < width && random.NextDouble() < fill;
        });

    /// <summary>Clumps of places around <paramref name="clumps"/> random centres outside <paramref name="clearRadius"/>.</summary>
    public static Texture2D Clumps(int clumps, float clumpRadius, float clearRadius, float fill, int seed)
    {
        var centres = new Vector2[clumps];
        var placer = new Random(seed ^ 0x7C3);
        for (int i = 0; i < clumps; i++)
        {
            float angle = MathF.Tau * (i + 0.6f * (float)placer.NextDouble()) / clumps;
            float distance = clearRadius + clumpRadius + (ScenerySpawner.HalfExtent - clearRadius - clumpRadius) * (float)placer.NextDouble();
            centres[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
        }
        return Draw("Clump scenery", seed, (p, random) =>
        {
            if (p.Length() < clearRadius) return false;
            foreach (Vector2 c in centres)
            {
                float d = Vector2.Distance(p, c) / clumpRadius;
                if (d < 1f && random.NextDouble() < fill * (1f - d * d)) return true;
            }
            return false;
        });
    }

    /// <summary>How many decorations a picture places.</summary>
    public static int Places(Texture2D picture)
    {
        int n = 0;
        foreach (Colour32 pixel in picture.Pixels)
            if (pixel.A > 0) n++;
        return n;
    }

    private static Texture2D Draw(string name, int seed, Func<Vector2, Random, bool> keep)
    {
        var random = new Random(seed);
        var texture = new Texture2D(Size, Size) { Name = name, Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        Span<Colour32> pixels = texture.EditPixels();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // The lattice point the spawner will use, so pictures are drawn in world units.
                Vector2 p = ScenerySpawner.LatticePoint(x, y, Size, Size);
                pixels[y * Size + x] = keep(p, random) ? Colour32.White : Colour32.Clear;
            }
        }
        texture.Apply();
        return texture;
    }
}
