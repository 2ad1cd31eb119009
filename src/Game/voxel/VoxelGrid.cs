using System.Numerics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// One body's shared per-point state: a (W + 1) x (H + 1) density grid indexed column by column
/// (index = y + x * (H + 1)), the owner marks, marching-squares cases, rebuild flags, splat colours
/// and the CPU copy of the splat map. Pieces own lists of indices into it, never copies of it.
/// </summary>
public sealed class VoxelGrid
{
    /// <summary>
    /// Largest width or height of a planet map, in squares. A full 1024 x 1024 body stays well inside
    /// int indices and 16-bit mesh chunks, and a painted planet of that size still fits a save slot.
    /// </summary>
    public const int MaximumMapSize = 1024;

    public readonly int sizeX;
    public readonly int sizeY;

    /// <summary>Points per column, H + 1: the step from one column to the next.</summary>
    public readonly int stride;

    public float isoSurface;
    public readonly float[] density;
    public readonly int[] chunkPointsIndex;
    public readonly int[] squareConfiguration;
    public readonly bool[] updateConfig;
    public readonly Colour[] shading;

    /// <summary>(W div 2, H div 2): grid position minus offset is the position in a piece's local space.</summary>
    public readonly Vector2 offset;

    /// <summary>The splat map's pixels, row by row from the bottom row up (pixel (x, y) at y * W + x).</summary>
    public readonly Colour32[] splatPixels;

    /// <summary>Set by every splat write, cleared when the pixels are uploaded.</summary>
    public bool splatPending;

    /// <summary>Vertex sharing for whichever piece of this body is rebuilding.</summary>
    public readonly VoxelVertexTable vertexTable;

    /// <summary>
    /// Cases of every square computed at once, read instead of square-by-square computation while
    /// <see cref="casesFresh"/> holds: between <see cref="PrecomputeCases"/> and the next density write.
    /// </summary>
    private int[]? _cases;
    public bool casesFresh;

    /// <summary>Visit marks for local scans that must not touch the owner marks; see <see cref="NextScanStamp"/>.</summary>
    public readonly int[] scanStamp;
    private int _scanStamp;

    public VoxelGrid(int width, int height, float isoSurface = 0.5f)
    {
        if (!IsSupportedSize(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A body of {width} x {height} squares is outside 1 to {MaximumMapSize} on each side.");
        sizeX = width;
        sizeY = height;
        stride = height + 1;
        this.isoSurface = isoSurface;
        int points = (width + 1) * (height + 1);
        density = new float[points];
        chunkPointsIndex = new int[points];
        squareConfiguration = new int[points];
        updateConfig = new bool[points];
        shading = new Colour[points];
        Array.Fill(chunkPointsIndex, -1);
        Array.Fill(squareConfiguration, -1);
        offset = new Vector2(width / 2, height / 2);
        splatPixels = new Colour32[width * height];
        vertexTable = new VoxelVertexTable(points);
        scanStamp = new int[points];
    }

    /// <summary>A fresh mark for <see cref="scanStamp"/>: every entry holding an older one counts as unvisited.</summary>
    public int NextScanStamp()
    {
        if (++_scanStamp == int.MaxValue)
        {
            Array.Clear(scanStamp);
            _scanStamp = 1;
        }
        return _scanStamp;
    }

    public int PointCount => density.Length;

    /// <summary>A grid for the named body, or false with a message naming it when its map has a size no grid takes.</summary>
    public static bool TryCreate(string bodyName, int width, int height, float isoSurface, out VoxelGrid? grid, out string error)
    {
        if (!IsSupportedSize(width, height))
        {
            grid = null;
            error = $"The planet map of {bodyName} is {width} x {height} pixels; a body takes 1 to {MaximumMapSize} on each side.";
            return false;
        }
        grid = new VoxelGrid(width, height, isoSurface);
        error = string.Empty;
        return true;
    }

    public static bool IsSupportedSize(int width, int height) =>
        width >= 1 && height >= 1 && width <= MaximumMapSize && height <= MaximumMapSize;

    public int GetIndex(int x, int y) => y + x * stride;

    public (int x, int y) GetCoords(int index) => (index / stride, index % stride);

    public float GetDensity(int x, int y) => density[y + x * stride];

    public float GetDensity(int index) => density[index];

    public bool IsSolid(int index) => density[index] > isoSurface;

    /// <summary>
    /// Computes every square's case in one vector pass, for a first build that would otherwise compute them one by
    /// one. The caller forgets them (<see cref="ForgetPrecomputedCases"/>) before any density changes.
    /// </summary>
    public void PrecomputeCases()
    {
        _cases ??= new int[PointCount];
        VoxelCasePass.Compute(this, _cases);
        casesFresh = true;
    }

    public void ForgetPrecomputedCases() => casesFresh = false;

    /// <summary>The case of a square: the precomputed one while fresh, else from its corners.</summary>
    public int CurrentConfiguration(int index) => casesFresh ? _cases![index] : ComputeConfiguration(index);

    /// <summary>The marching-squares case of square <paramref name="index"/> from its four corner densities.</summary>
    public int ComputeConfiguration(int index)
    {
        float iso = isoSurface;
        float[] d = density;
        int c = 0;
        if (d[index] > iso) c |= 1;
        if (d[index + stride] > iso) c |= 2;
        if (d[index + stride + 1] > iso) c |= 4;
        if (d[index + 1] > iso) c |= 8;
        return c;
    }

    /// <summary>Writes the square's splat colour into the CPU pixels; it reaches the device at the next upload.</summary>
    public void UpdateSplatPixel(int index, int x, int y)
    {
        splatPixels[y * sizeX + x] = shading[index].ToColour32();
        splatPending = true;
    }

    /// <summary>
    /// Samples a planet map (W x H pixels, bottom row first): red gives density 2.5 r - 1, green and blue the
    /// splat shades. Every square with red on any of its corners goes into <paramref name="firstPiecePoints"/>, in index order.
    /// </summary>
    public void LoadMap(ReadOnlySpan<Colour32> pixels, List<int> firstPiecePoints)
    {
        if (pixels.Length != sizeX * sizeY)
            throw new ArgumentException($"A map of {pixels.Length} pixels does not fill a grid of {sizeX} x {sizeY}.", nameof(pixels));
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                Colour32 p = pixels[y * sizeX + x];
                int i = GetIndex(x, y);
                density[i] = 2.5f * (p.R / 255f) - 1f;
                chunkPointsIndex[i] = -1;
                squareConfiguration[i] = -1;
                shading[i] = new Colour(0f, p.G / 255f, p.B / 255f, 0f);
                UpdateSplatPixel(i, x, y);
            }
        }
        // A square is meshed when any of its corners on the map has red. Keeping only squares whose own lower-left
        // point has red drops the rim of a hard-edged map (painted or imported), where the surface lies in
        // squares whose own point is empty.
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int i = GetIndex(x, y);
                if (density[i] > -1f
                    || (x + 1 < sizeX && density[i + stride] > -1f)
                    || (y + 1 < sizeY && density[i + 1] > -1f)
                    || (x + 1 < sizeX && y + 1 < sizeY && density[i + stride + 1] > -1f))
                    firstPiecePoints.Add(i);
            }
        }
    }

    /// <summary>
    /// Solid mass around a point in grid units: the sum of the positive densities in the square of half-width
    /// 2 x <paramref name="range"/>, whichever piece owns them.
    /// </summary>
    public float SumDensity(Vector2 g, float range)
    {
        float r2 = 2f * range;
        int x0 = (int)Math.Clamp(g.X - r2, 0f, sizeX);
        int x1 = (int)Math.Clamp(g.X + r2, 0f, sizeX);
        int y0 = (int)Math.Clamp(g.Y - r2, 0f, sizeY);
        int y1 = (int)Math.Clamp(g.Y + r2, 0f, sizeY);
        float sum = 0f;
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                sum += MathF.Max(density[y + x * stride], 0f);
        return sum;
    }
}
