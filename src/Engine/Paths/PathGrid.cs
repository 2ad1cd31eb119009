using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Paths;

/// <summary>
/// A grid of square nodes over a world rectangle; a node is walkable while no solid collider on the obstacle
/// layers overlaps the circle of <see cref="NodeRadius"/> around its centre (a point test when the radius is 0).
/// </summary>
public sealed class PathGrid
{
    private readonly bool[] _walkable;

    public PathGrid(Vector2 origin, float nodeSize, int width, int height, int obstacleMask)
    {
        if (!(nodeSize > 0f) || !float.IsFinite(nodeSize)) throw new ArgumentOutOfRangeException(nameof(nodeSize), "A node must have a positive, finite size.");
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one node on each axis.");
        if ((long)width * height > 16_000_000) throw new ArgumentOutOfRangeException(nameof(width), "A grid of more than 16 million nodes is too large.");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentOutOfRangeException(nameof(origin), "The grid's corner must be finite.");
        Origin = origin;
        NodeSize = nodeSize;
        Width = width;
        Height = height;
        ObstacleMask = obstacleMask;
        NodeRadius = nodeSize * 0.5f;
        _walkable = new bool[width * height];
        Array.Fill(_walkable, true);
    }

    /// <summary>A grid of square nodes centred on the world origin, covering <paramref name="size"/> on each axis.</summary>
    public static PathGrid Centred(float size, float nodeSize, int obstacleMask)
    {
        int count = Math.Max(1, (int)MathF.Ceiling(size / nodeSize));
        float half = count * nodeSize * 0.5f;
        return new PathGrid(new Vector2(-half, -half), nodeSize, count, count, obstacleMask);
    }

    /// <summary>The grid's lower-left corner in world units.</summary>
    public Vector2 Origin { get; }

    public float NodeSize { get; }

    public int Width { get; }

    public int Height { get; }

    public int NodeCount => _walkable.Length;

    /// <summary>Layers whose solid colliders block nodes.</summary>
    public int ObstacleMask { get; set; }

    /// <summary>Radius of the circle tested around each node centre; 0 tests the centre point only.</summary>
    public float NodeRadius { get; set; }

    /// <summary>The world rectangle the grid covers.</summary>
    public Bounds2D Area => new(Origin, Origin + new Vector2(Width * NodeSize, Height * NodeSize));

    internal bool[] Walkable => _walkable;

    /// <summary>Counts changes of walkability, so that what is derived from it knows when to be worked out again.</summary>
    internal int Version { get; private set; }

    internal void MarkChanged() => Version++;

    public int IndexOf(int x, int y) => y * Width + x;

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Vector2 NodeCentre(int x, int y) => Origin + new Vector2((x + 0.5f) * NodeSize, (y + 0.5f) * NodeSize);

    public Vector2 NodeCentre(int index) => NodeCentre(index % Width, index / Width);

    /// <summary>The node a world point falls in, clamped to the grid's edge for points outside it.</summary>
    public (int X, int Y) ClosestNode(Vector2 point)
    {
        float fx = (point.X - Origin.X) / NodeSize;
        float fy = (point.Y - Origin.Y) / NodeSize;
        int x = float.IsFinite(fx) ? (int)Math.Clamp(MathF.Floor(fx), 0f, Width - 1) : 0;
        int y = float.IsFinite(fy) ? (int)Math.Clamp(MathF.Floor(fy), 0f, Height - 1) : 0;
        return (x, y);
    }

    public bool IsWalkable(int x, int y) => Contains(x, y) && _walkable[IndexOf(x, y)];

    /// <summary>Whether the node under a world point is walkable; points outside the grid are not.</summary>
    public bool IsWalkableAt(Vector2 point)
    {
        if (!Area.Contains(point)) return false;
        (int x, int y) = ClosestNode(point);
        return _walkable[IndexOf(x, y)];
    }

    /// <summary>Sets a node by hand (scripted blockers, tests); the next scan of that node replaces it.</summary>
    public void SetWalkable(int x, int y, bool walkable)
    {
        if (!Contains(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Node ({x}, {y}) lies outside the {Width} x {Height} grid.");
        _walkable[IndexOf(x, y)] = walkable;
        Version++;
    }

    /// <summary>
    /// The inclusive node range whose test circles can touch a box; false when the box misses the grid.
    /// </summary>
    public bool NodesTouching(Bounds2D box, out int minX, out int minY, out int maxX, out int maxY)
    {
        float r = NodeRadius;
        minX = (int)Math.Max(0f, MathF.Ceiling((box.Min.X - r - Origin.X) / NodeSize - 0.5f));
        minY = (int)Math.Max(0f, MathF.Ceiling((box.Min.Y - r - Origin.Y) / NodeSize - 0.5f));
        maxX = (int)Math.Min(Width - 1f, MathF.Floor((box.Max.X + r - Origin.X) / NodeSize - 0.5f));
        maxY = (int)Math.Min(Height - 1f, MathF.Floor((box.Max.Y + r - Origin.Y) / NodeSize - 0.5f));
        return minX <= maxX && minY <= maxY;
    }

    /// <summary>Asks the physics world whether a node is free of solid colliders; with no world every node is free.</summary>
    internal bool TestNode(PhysicsWorld? world, int index)
    {
        if (world == null) return true;
        return !world.OverlapsSolid(NodeCentre(index), NodeRadius > 0f ? NodeRadius : 0f, ObstacleMask);
    }
}
