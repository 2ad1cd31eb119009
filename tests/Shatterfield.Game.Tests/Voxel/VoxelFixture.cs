using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>Small bodies built in code: grids drawn as text, and a body that keeps the pieces its scans cut off.</summary>
internal sealed class VoxelFixture : IVoxelPieceSpawner
{
    public readonly VoxelGrid grid;
    public readonly List<VoxelPiece> pieces = new();
    public int objectIndex = 1;

    public VoxelFixture(VoxelGrid grid) => this.grid = grid;

    /// <summary>
    /// A grid whose points are drawn row by row, top row first: '#' solid (1), '.' empty but part of the body (0),
    /// ' ' outside the body (−1), '+' just solid (0.6), '-' just empty (0.4). Row and column counts give W and H.
    /// </summary>
    public static VoxelGrid Draw(params string[] rows)
    {
        int h = rows.Length;
        int w = rows.Max(r => r.Length);
        var grid = new VoxelGrid(w, h);
        for (int row = 0; row < h; row++)
        {
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                char c = x < rows[row].Length ? rows[row][x] : ' ';
                grid.density[grid.GetIndex(x, y)] = c switch
                {
                    '#' => 1f,
                    '.' => 0f,
                    '+' => 0.6f,
                    '-' => 0.4f,
                    _ => -1f,
                };
            }
        }
        return grid;
    }

    /// <summary>A W x H body of empty-but-owned points with solid rectangles of points (x, y, width, height) in it.</summary>
    public static VoxelGrid Islands(int w, int h, params (int x, int y, int width, int height)[] islands)
    {
        var grid = new VoxelGrid(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                grid.density[grid.GetIndex(x, y)] = 0f;
        foreach (var (ix, iy, iw, ih) in islands)
            for (int x = ix; x < ix + iw; x++)
                for (int y = iy; y < iy + ih; y++)
                    grid.density[grid.GetIndex(x, y)] = 1f;
        return grid;
    }

    /// <summary>The first piece of the body: every point with density above −1, built without a scan, as a spawned body starts.</summary>
    public VoxelPiece SpawnFirst()
    {
        var points = new List<int>();
        for (int x = 0; x < grid.sizeX; x++)
            for (int y = 0; y < grid.sizeY; y++)
                if (grid.GetDensity(x, y) > -1f) points.Add(grid.GetIndex(x, y));
        return Spawn(points);
    }

    public VoxelPiece Spawn(List<int> points)
    {
        var piece = new VoxelPiece(grid, objectIndex++) { detachedPieceSpawner = this };
        piece.TakePoints(points);
        pieces.Add(piece);
        Built(piece, piece.Rebuild(detach: false));
        return piece;
    }

    public VoxelPiece? SpawnDetachedPiece(VoxelPiece parent, List<int> group)
    {
        var copy = new List<int>(group);
        copy.Sort();
        return Spawn(copy);
    }

    /// <summary>A rebuild with the scan, as every rebuild after the first runs.</summary>
    public VoxelRebuildResult Rebuild(VoxelPiece piece)
    {
        VoxelRebuildResult result = piece.Rebuild(detach: true);
        Built(piece, result);
        return result;
    }

    public readonly Dictionary<VoxelPiece, MeshSnapshot> meshes = new();
    public readonly HashSet<VoxelPiece> removed = new();

    public IEnumerable<VoxelPiece> Living => pieces.Where(p => !removed.Contains(p));

    private void Built(VoxelPiece piece, VoxelRebuildResult result)
    {
        if (result == VoxelRebuildResult.Removed) removed.Add(piece);
        else meshes[piece] = new MeshSnapshot(piece.vertices.ToArray(), piece.triangles.ToArray(), piece.uvs.ToArray(), piece.physicsShapeGroup.ToArray());
        piece.ClearData();
    }

    /// <summary>Every square with surface or fill in the grid, by the grid's current densities.</summary>
    public static HashSet<int> SolidSquares(VoxelGrid grid)
    {
        var result = new HashSet<int>();
        for (int x = 0; x < grid.sizeX; x++)
            for (int y = 0; y < grid.sizeY; y++)
                if (grid.ComputeConfiguration(grid.GetIndex(x, y)) != 0) result.Add(grid.GetIndex(x, y));
        return result;
    }
}

internal sealed record MeshSnapshot(Vector3[] vertices, int[] triangles, Vector2[] uvs, Vector2[] circles)
{
    public int TriangleCount => triangles.Length / 3;

    public (Vector2 a, Vector2 b, Vector2 c) Triangle(int t) =>
        (Flat(vertices[triangles[3 * t]]), Flat(vertices[triangles[3 * t + 1]]), Flat(vertices[triangles[3 * t + 2]]));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    private Dictionary<(int, int), List<int>>? _cells;

    /// <summary>How many triangles cover the point strictly inside them.</summary>
    public int Coverage(Vector2 p)
    {
        _cells ??= BuildCells();
        if (!_cells.TryGetValue(((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)), out List<int>? near)) return 0;
        int count = 0;
        foreach (int t in near)
        {
            var (a, b, c) = Triangle(t);
            float d1 = SignedArea(p, a, b), d2 = SignedArea(p, b, c), d3 = SignedArea(p, c, a);
            bool neg = d1 < 0 && d2 < 0 && d3 < 0;
            bool pos = d1 > 0 && d2 > 0 && d3 > 0;
            if (neg || pos) count++;
        }
        return count;
    }

    // Triangles listed under every unit cell their bounds touch, so a coverage query looks at a handful.
    private Dictionary<(int, int), List<int>> BuildCells()
    {
        var cells = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < TriangleCount; t++)
        {
            var (a, b, c) = Triangle(t);
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    if (!cells.TryGetValue((x, y), out List<int>? list)) cells[(x, y)] = list = new List<int>();
                    list.Add(t);
                }
        }
        return cells;
    }

    public float Area()
    {
        float sum = 0;
        for (int t = 0; t < TriangleCount; t++)
        {
            var (a, b, c) = Triangle(t);
            sum += MathF.Abs(SignedArea(a, b, c));
        }
        return sum;
    }
}
