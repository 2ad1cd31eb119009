using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// The engine-free part of a world piece: the squares it owns in its body's shared grid, and the working
/// lists of its rebuild (case check, detachment scan, marching-squares mesh and collider circles).
/// Every list lives as long as the piece and is cleared, not reallocated, between rebuilds.
/// </summary>
public sealed partial class VoxelPiece
{
    /// <summary>Radius of every collider circle along the surface, in grid units.</summary>
    public const float ColliderRadius = 0.7f;

    /// <summary>Below this many squares a piece is removed instead of rebuilt.</summary>
    public const int MinimumSquares = 6;

    /// <summary>Groups cut off with at most this many squares are erased instead of becoming pieces.</summary>
    public const int CrumbSize = 15;

    public readonly VoxelGrid grid;
    public readonly int objectIndex;

    /// <summary>Gets the groups the detachment scan cuts off; without one they stay with this piece.</summary>
    public IVoxelPieceSpawner? detachedPieceSpawner;

    public List<int> objectPoints = new();
    public List<int> newObjectPoints = new();
    public readonly List<int> triangles = new();
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<int> chunkPoints = new();
    public readonly List<int> chunkPointGroup = new();

    /// <summary>Centres of the collider circles (radius <see cref="ColliderRadius"/>) in the piece's local space.</summary>
    public readonly List<Vector2> physicsShapeGroup = new();

    public int totalDensity;

    private readonly float[] square = new float[4];
    private int vertsCount;
    private Vector2 colliderPos;

    public VoxelPiece(VoxelGrid grid, int objectIndex)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (objectIndex < 1) throw new ArgumentOutOfRangeException(nameof(objectIndex), "Piece numbers start at 1.");
        this.grid = grid;
        this.objectIndex = objectIndex;
    }

    /// <summary>Takes ownership of the given squares, in the given order.</summary>
    public void TakePoints(List<int> pointsList)
    {
        int[] owner = grid.chunkPointsIndex;
        for (int i = 0; i < pointsList.Count; i++)
        {
            int p = pointsList[i];
            objectPoints.Add(p);
            owner[p] = objectIndex;
        }
    }

    /// <summary>
    /// The rebuild up to a finished mesh: case check, optionally the detachment scan, the squares and the mesh
    /// lists. On <see cref="VoxelRebuildResult.Built"/> the caller hands the lists on and then calls <see cref="ClearData"/>.
    /// </summary>
    public VoxelRebuildResult Rebuild(bool detach)
    {
        chunkPoints.Clear();
        CheckVoxelConfiguration();
        if (detach && !ScanWouldChangeNothing()) CheckDetach();
        if (!PopulateVoxels()) return VoxelRebuildResult.Removed;
        return CreateMesh() ? VoxelRebuildResult.Built : VoxelRebuildResult.Removed;
    }

    /// <summary>Marks every owned square as waiting in this rebuild and fills <see cref="chunkPoints"/> with those that hold surface or fill.</summary>
    public void CheckVoxelConfiguration()
    {
        int[] configuration = grid.squareConfiguration;
        int[] owner = grid.chunkPointsIndex;
        bool[] waiting = grid.updateConfig;
        ReadOnlySpan<int> points = CollectionsMarshal.AsSpan(objectPoints);
        int start = chunkPoints.Count;
        CollectionsMarshal.SetCount(chunkPoints, start + points.Length);
        Span<int> found = CollectionsMarshal.AsSpan(chunkPoints);
        int count = start;
        lostSquares.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            int p = points[i];
            waiting[p] = true;
            if (configuration[p] < 0)
            {
                int c = grid.CurrentConfiguration(p);
                configuration[p] = c;
                if (c != 0)
                {
                    found[count++] = p;
                    owner[p] = objectIndex;
                }
                else
                {
                    owner[p] = 0;
                    lostSquares.Add(p);
                }
            }
            else
            {
                owner[p] = objectIndex;
                found[count++] = p;
            }
        }
        CollectionsMarshal.SetCount(chunkPoints, count);
    }

    /// <summary>Claims and meshes every square still waiting; false when the piece is too small to keep.</summary>
    public bool PopulateVoxels()
    {
        if (objectPoints.Count < MinimumSquares) return false;
        // A piece cut off during this rebuild's scan meshed itself in between; start from an empty table.
        grid.vertexTable.Clear();
        physicsShapeGroup.Clear();
        chunkPoints.Clear();
        List<int> points = objectPoints;
        bool[] waiting = grid.updateConfig;
        int stride = grid.stride;
        for (int i = 0; i < points.Count; i++)
        {
            int p = points[i];
            // Most squares were already claimed by a strip; skip them before paying for the coordinates.
            if (!waiting[p]) continue;
            CreateVoxel(p / stride, p % stride, p);
        }
        return true;
    }

    /// <summary>Makes the squares claimed in this rebuild the piece's own; false when nothing with a collider is left.</summary>
    public bool CreateMesh()
    {
        if (physicsShapeGroup.Count == 0) return false;
        (objectPoints, newObjectPoints) = (newObjectPoints, objectPoints);
        newObjectPoints.Clear();
        totalDensity = objectPoints.Count;
        return totalDensity > 0;
    }

    /// <summary>Empties the mesh lists for the next rebuild, keeping their storage.</summary>
    public void ClearData()
    {
        newObjectPoints.Clear();
        vertices.Clear();
        triangles.Clear();
        uvs.Clear();
        grid.vertexTable.Clear();
        vertsCount = 0;
    }
}
