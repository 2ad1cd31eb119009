using System.Numerics;
using Shatterfield.Engine.Rendering;

public sealed partial class VoxelPiece
{
    /// <summary>Pieces of at most this many squares are carved by walking their own list; larger ones by the rectangle around the impact.</summary>
    public const int SmallPieceSquares = 500;

    /// <summary>
    /// Carves a crater at <paramref name="g"/> (grid units) of radius <paramref name="radius"/> (grid units): densities drop
    /// inside half the radius, the rim loses the crack pattern, and the green shade darkens. True when the piece was
    /// large enough to be carved by rectangle (such a hit ends the body's orbit).
    /// </summary>
    public bool ObjectImpact(Vector2 g, float radius, float intensity, VoxelPattern? cracks)
    {
        if (objectPoints.Count <= SmallPieceSquares)
        {
            ObjectImpactAllPoints(g, radius, intensity, cracks);
            return false;
        }
        ObjectImpactSquareCheck(g, radius, intensity, cracks);
        return true;
    }

    public void ObjectImpactAllPoints(Vector2 g, float radius, float intensity, VoxelPattern? cracks)
    {
        // A zero radius reaches no square; dividing by it would only spread NaN into the shades.
        if (!(radius > 0f)) return;
        int[] owner = grid.chunkPointsIndex;
        int stride = grid.stride;
        for (int i = 0; i < objectPoints.Count; i++)
        {
            int p = objectPoints[i];
            if (owner[p] != objectIndex) continue;
            int x = p / stride, y = p % stride;
            CarveSquare(p, x, y, g, radius, intensity, cracks, false);
        }
    }

    public void ObjectImpactSquareCheck(Vector2 g, float radius, float intensity, VoxelPattern? cracks)
    {
        if (!(radius > 0f)) return;
        int x0 = (int)Math.Clamp(g.X - radius + 1f, 0f, grid.sizeX);
        int x1 = (int)Math.Clamp(g.X + radius - 1f, 0f, grid.sizeX);
        int y0 = (int)Math.Clamp(g.Y - radius + 1f, 0f, grid.sizeY);
        int y1 = (int)Math.Clamp(g.Y + radius - 1f, 0f, grid.sizeY);
        int[] owner = grid.chunkPointsIndex;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                int p = grid.GetIndex(x, y);
                if (owner[p] != objectIndex) continue;
                CarveSquare(p, x, y, g, radius, intensity, cracks, true);
            }
        }
    }

    /// <summary>Subtracts the body's shatter pattern from every owned square, cracking the piece along it.</summary>
    public void ApplyShatterEdges(VoxelPattern shatter)
    {
        float[] density = grid.density;
        Colour[] shading = grid.shading;
        int stride = grid.stride;
        for (int i = 0; i < objectPoints.Count; i++)
        {
            int p = objectPoints[i];
            int x = p / stride, y = p % stride;
            float e = shatter[x, y];
            density[p] -= e;
            shading[p].G += e * 0.5f;
            grid.squareConfiguration[p] = -1;
            grid.UpdateSplatPixel(p, x, y);
        }
    }

    private void CarveSquare(int p, int x, int y, Vector2 g, float radius, float intensity, VoxelPattern? cracks, bool scorch)
    {
        float[] density = grid.density;
        float before = density[p];
        float d = Vector2.Distance(g, new Vector2(x, y));
        float half = radius / 2f;
        if (d < half)
        {
            float m = (1f - d / half) * intensity;
            density[p] -= MathF.Min(density[p], m);
        }
        if (d < radius)
        {
            grid.squareConfiguration[p] = -1;
            density[p] -= (1f - d / radius) * Crack(cracks, x, y);
        }
        ref Colour shade = ref grid.shading[p];
        shade.G += (1f - Math.Clamp(d / radius, 0f, 1f)) / 10f;
        if (scorch) shade.G += (before - density[p]) * 0.5f;
        grid.UpdateSplatPixel(p, x, y);
    }

    private float Crack(VoxelPattern? cracks, int x, int y)
    {
        if (cracks == null) return 0f;
        return cracks[cracks.width / grid.sizeX * x, cracks.height / grid.sizeY * y];
    }
}
