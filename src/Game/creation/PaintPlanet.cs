using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The planet the player paints in creation mode: a 256 x 256 canvas of densities shown as a marching-squares mesh
/// with the world pieces' own tables and vertex rules, and a shade texture (green heat, blue unpainted shade).
/// It has no body and no collider, never splits, and meshes all of its squares; a finished painting becomes a
/// real world piece through <see cref="RetrievePlanetMap"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed.")]
public sealed partial class PaintPlanet : SceneBehaviour
{
    public const int CanvasSize = 256;

    /// <summary>The two outer rows and columns on every side stay empty, so a painted planet never touches its map's edge.</summary>
    public const int FirstPaintable = 2;
    public const int LastPaintable = CanvasSize - 3;

    public MeshRenderer? meshRenderer;
    public Texture2D? texture;
    public Mesh? mesh;
    public List<int> objectPoints = new();
    public (int x, int y) dimensions = (CanvasSize, CanvasSize);
    public Vector2 offset = new(CanvasSize / 2, CanvasSize / 2);
    public float[] density = Array.Empty<float>();
    public int[] chunkPointsIndex = Array.Empty<int>();
    public int[] squareConfiguration = Array.Empty<int>();
    public bool[] updateConfig = Array.Empty<bool>();
    public int squareCorners = 4;
    public float[] square = new float[4];
    public int vertsCount;
    public int sizeY = CanvasSize;
    public float isoSurface = 0.5f;
    public int objectIndex = 1;

    /// <summary>The canvas's grid; its arrays are the ones above.</summary>
    public VoxelGrid? grid;

    /// <summary>Meshes the canvas with the world pieces' own marching squares; it owns every square.</summary>
    private VoxelPiece? _piece;

    /// <summary>
    /// Heat and blue shade as floats: a held brush adds a frame step's worth at a time, which an 8-bit pixel would
    /// round away. The texture is written from them.
    /// </summary>
    private float[] _heat = Array.Empty<float>();

    /// <summary>The squares the next rebuild walks; see <see cref="GenerateObject"/>.</summary>
    private readonly List<int> _watched = new();
    private float[] _blue = Array.Empty<float>();

    /// <summary>Resets to an empty canvas and builds the (empty) mesh.</summary>
    public void Initialise()
    {
        meshRenderer = SceneObject.GetBehaviour<MeshRenderer>();
        mesh ??= new Mesh("Painted planet");
        dimensions = (CanvasSize, CanvasSize);
        sizeY = CanvasSize;
        offset = new Vector2(CanvasSize / 2, CanvasSize / 2);
        texture ??= new Texture2D(CanvasSize, CanvasSize) { Name = "Painted planet shades", Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        if (texture.Width != CanvasSize || texture.Height != CanvasSize) texture.Resize(CanvasSize, CanvasSize);
        grid = new VoxelGrid(CanvasSize, CanvasSize, isoSurface);
        _piece = new VoxelPiece(grid, objectIndex);
        density = grid.density;
        chunkPointsIndex = grid.chunkPointsIndex;
        squareConfiguration = grid.squareConfiguration;
        updateConfig = grid.updateConfig;
        _heat = new float[CanvasSize * CanvasSize];
        _blue = new float[CanvasSize * CanvasSize];
        Array.Fill(_blue, 1f);
        objectPoints.Clear();
        for (int x = 0; x < CanvasSize; x++)
        {
            for (int y = 0; y < CanvasSize; y++)
            {
                int i = grid.GetIndex(x, y);
                density[i] = -1f;
                objectPoints.Add(i);
            }
        }
        WatchAllSquares();
        texture.Fill(new Colour32(0, 0, 255, 255));
        texture.Apply();
        BindTexture();
        GenerateObject();
    }

    public int GetIndex(int x, int y) => y + x * (sizeY + 1);

    public (int x, int y) GetCoords(int index) => (index / (sizeY + 1), index % (sizeY + 1));

    public float GetDensity(int x, int y) => density[GetIndex(x, y)];

    public float GetDensity(int index) => density[index];

    /// <summary>The heat painted at (x, y), 0 to 1, before the texture's rounding.</summary>
    public float GetHeat(int x, int y) => _heat[y * CanvasSize + x];

    /// <summary>
    /// One dab of the brush at <paramref name="position"/>, an offset from the canvas's centre in grid units. Ground
    /// changes density by the fall-off at once; heat and the lost blue build up with time while the brush is held.
    /// A negative intensity removes ground (and gives blue back) or cools.
    /// </summary>
    public void PaintTexture(Vector2 position, float range, float intensity, bool paintHeat)
    {
        if (grid == null || texture == null) return;
        if (!(range > 0f) || !float.IsFinite(range) || !float.IsFinite(intensity) || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Warning($"The brush was given range {range} and intensity {intensity} at {position}; nothing is painted.");
            return;
        }
        Vector2 p = position + offset;
        float dt = Time.DeltaTime;
        int x0 = (int)Math.Clamp(p.X - range - 1f, 1f, CanvasSize - 2);
        int x1 = (int)Math.Clamp(p.X + range + 1f, 1f, CanvasSize - 2);
        int y0 = (int)Math.Clamp(p.Y - range - 1f, 1f, CanvasSize - 2);
        int y1 = (int)Math.Clamp(p.Y + range + 1f, 1f, CanvasSize - 2);
        Span<Colour32> pixels = texture.EditPixels();
        bool changedGround = false;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                if (x < FirstPaintable || y < FirstPaintable || x > LastPaintable || y > LastPaintable) continue;
                float u = Vector2.Distance(p, new Vector2(x, y));
                if (u > range) continue;
                float v = (1f - u / range) * intensity;
                int pixel = y * CanvasSize + x;
                if (paintHeat)
                {
                    _heat[pixel] = Math.Clamp(_heat[pixel] + dt * v, 0f, 1f);
                }
                else
                {
                    int i = grid.GetIndex(x, y);
                    density[i] = Math.Clamp(density[i] + v, 0f, 1f);
                    _blue[pixel] = Math.Clamp(_blue[pixel] - dt * v, 0f, 1f);
                    ForgetSquaresAround(x, y);
                    changedGround = true;
                }
                pixels[pixel] = new Colour32(0, ToByte(_heat[pixel]), ToByte(_blue[pixel]), 255);
            }
        }
        if (changedGround) GenerateObject();
        texture.Apply();
        BindTexture();
    }

    /// <summary>
    /// A point is a corner of four squares; each of them must find its case again, or a dab's rim would keep the
    /// outline it had before.
    /// </summary>
    private void ForgetSquaresAround(int x, int y)
    {
        int i = grid!.GetIndex(x, y);
        int stride = grid.stride;
        Forget(i);
        Forget(i - 1);
        Forget(i - stride);
        Forget(i - stride - 1);
    }

    /// <summary>
    /// An empty square (case 0) is not watched; once forgotten it must be looked at again. Squares with a case above 0
    /// or none yet (-1) are watched already.
    /// </summary>
    private void Forget(int square)
    {
        if (squareConfiguration[square] == 0) _watched.Add(square);
        squareConfiguration[square] = -1;
    }

    /// <summary>Every square of the canvas is looked at by the next rebuild (a fresh, imported or loaded canvas).</summary>
    private void WatchAllSquares()
    {
        _watched.Clear();
        for (int i = 0; i < objectPoints.Count; i++)
            if (squareConfiguration[objectPoints[i]] != 0) _watched.Add(objectPoints[i]);
        _piece!.objectPoints = _watched;
    }

    /// <summary>
    /// Rebuilds the mesh from the grid as a world piece would mesh it. Only the squares that can hold surface are
    /// walked: those with a case above 0 after the last rebuild and those a stroke made look again; an empty square
    /// meshes nothing, and on a canvas most squares are empty.
    /// </summary>
    private void GenerateObject()
    {
        VoxelPiece piece = _piece!;
        // A piece walks nothing below its minimum size, but the canvas has none: a speck of paint still shows.
        if (_watched.Count < VoxelPiece.MinimumSquares)
        {
            _watched.Clear();
            _watched.AddRange(objectPoints);
        }
        piece.chunkPoints.Clear();
        piece.CheckVoxelConfiguration();
        piece.PopulateVoxels();
        ShowMesh(piece.vertices, piece.triangles, piece.uvs);
        // What was claimed is what has a case above 0: the squares to watch until a stroke adds more.
        _watched.Clear();
        _watched.AddRange(piece.newObjectPoints);
        piece.ClearData();
        piece.physicsShapeGroup.Clear();
        vertsCount = 0;
    }

    private void ShowMesh(List<Vector3> vertices, List<int> triangles, List<Vector2> uvs)
    {
        mesh!.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUV(uvs);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (meshRenderer != null) meshRenderer.Mesh = mesh;
    }

    private void BindTexture()
    {
        meshRenderer?.OwnMaterial?.SetTexture(VoxelObject.SplatMapProperty, texture);
    }

    /// <summary>
    /// Writes the painting into <paramref name="planetMap"/> for a spawner: red is the density softened with its four
    /// neighbours (and shrunk a little outside the surface), green and blue the shades; border pixels are not softened.
    /// </summary>
    public Texture2D RetrievePlanetMap(Texture2D planetMap)
    {
        ArgumentNullException.ThrowIfNull(planetMap);
        if (grid == null || texture == null) return planetMap;
        int width = Math.Min(planetMap.Width, CanvasSize);
        int height = Math.Min(planetMap.Height, CanvasSize);
        Span<Colour32> map = planetMap.EditPixels();
        ReadOnlySpan<Colour32> shades = texture.Pixels;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                float a = GetDensity(x, y) - 0.2f;
                if (x >= 1 && x <= width - 2 && y >= 1 && y <= height - 2)
                {
                    a = (a + GetDensity(x - 1, y) + GetDensity(x + 1, y) + GetDensity(x, y - 1) + GetDensity(x, y + 1)) / 5f;
                    if (a < isoSurface) a *= 0.8f;
                }
                Colour32 shade = shades[y * texture.Width + x];
                map[y * planetMap.Width + x] = new Colour32(ToByte(a), shade.G, shade.B, 255);
            }
        }
        planetMap.Apply();
        return planetMap;
    }

    protected override void OnDestroyed()
    {
        mesh?.Dispose();
        mesh = null;
        texture?.Dispose();
        texture = null;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
