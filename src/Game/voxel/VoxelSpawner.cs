using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// One destructible body: owns the density grid sampled from its planet map and the splat map, and makes the
/// pieces (<see cref="VoxelObject"/>) that show and simulate it. Every piece of the body shares the grid.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public class VoxelSpawner : SceneBehaviour
{
    private const int AuthoredVoxelLayer = 3;
    private const int AuthoredShatterVoxelLayer = 11;

    public static int VoxelLayer = AuthoredVoxelLayer;
    public static int ShatterVoxelLayer = AuthoredShatterVoxelLayer;

    static VoxelSpawner() => StaticState.Register(StaticScope.Run, typeof(VoxelSpawner), static () =>
    {
        VoxelLayer = AuthoredVoxelLayer;
        ShatterVoxelLayer = AuthoredShatterVoxelLayer;
    }, nameof(VoxelLayer), nameof(ShatterVoxelLayer));

    /// <summary>Force that flings each piece of a shattering body away from the piece it broke off.</summary>
    public const float ShatterForce = 100000f;

    public string objectName = "Piece";
    public Template? voxelObjectPrefab;
    public Texture2D? cracks;
    public Texture2D? shatter;
    public Material? objectMaterial;
    public VoxelSpawner? orbitObject;
    public Template? voxelDestroyEffect;
    public bool spawnOnAwake = true;
    public float isoSurface = 0.5f;
    public Texture2D? planetMap;
    public (int x, int y) dimensions = (64, 64);

    public float[] density = Array.Empty<float>();
    public int[] chunkPointsIndex = Array.Empty<int>();
    public int[] squareConfiguration = Array.Empty<int>();
    public bool[] updateConfig = Array.Empty<bool>();
    public Colour[] shading = Array.Empty<Colour>();

    public Vector2 offset;
    public Vector3 offset3;
    public Texture2D? splatMap;
    public float orbitMagnitude;
    public int sizeX;
    public int sizeY;
    public int objectIndex = 1;

    /// <summary>The shared grid behind the arrays above; null until the spawner is initialised.</summary>
    public VoxelGrid? grid;

    /// <summary>Red channel of <see cref="cracks"/>, read by carving.</summary>
    public VoxelPattern? crackPattern;

    /// <summary>Red channel of <see cref="shatter"/>, read by shattering.</summary>
    public VoxelPattern? shatterPattern;

    private readonly List<int> _firstPiecePoints = new();

    /// <summary>The name errors about this body use.</summary>
    public string BodyName => string.IsNullOrEmpty(objectName) ? SceneObject.Name : objectName;

    protected override void OnCreated()
    {
        if (spawnOnAwake) InitialiseSpawner();
    }

    /// <summary>True while the body circles the origin: its orbit body is set and still exists.</summary>
    public bool IsOrbiting => orbitObject != null && Exists(orbitObject);

    protected override void OnFrame()
    {
        if (orbitMagnitude > 0f && !IsOrbiting) orbitMagnitude -= Time.DeltaTime / 20f;
    }

    /// <summary>The splat map is this body's own; its planet map, cracks and shatter pictures are the art cache's, shared by every copy of the body.</summary>
    protected override void OnDestroyed() => splatMap?.Dispose();

    /// <summary>
    /// Builds the grid from <see cref="planetMap"/> and makes the first piece. A missing map, or one of a size no grid
    /// takes, is logged as an error naming the body, and nothing is spawned; false then.
    /// </summary>
    public bool InitialiseSpawner()
    {
        if (planetMap == null)
        {
            Log.Error($"{BodyName} has no planet map; the body is not spawned.");
            return false;
        }
        if (voxelObjectPrefab == null)
        {
            Log.Error($"{BodyName} has no piece template; the body is not spawned.");
            return false;
        }
        dimensions = (planetMap.Width, planetMap.Height);
        if (!VoxelGrid.TryCreate(BodyName, dimensions.x, dimensions.y, isoSurface, out VoxelGrid? made, out string error))
        {
            Log.Error(error + " The body is not spawned.");
            return false;
        }
        grid = made!;
        offset = grid.offset;
        offset3 = new Vector3(offset, 0f);
        density = grid.density;
        shading = grid.shading;
        chunkPointsIndex = grid.chunkPointsIndex;
        squareConfiguration = grid.squareConfiguration;
        updateConfig = grid.updateConfig;
        sizeX = dimensions.x;
        sizeY = dimensions.y;
        splatMap = new Texture2D(sizeX, sizeY) { Name = BodyName + " splat map", Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        crackPattern = cracks != null ? RedOf(cracks) : null;
        shatterPattern = shatter != null ? RedOf(shatter) : null;
        if (orbitObject != null) orbitMagnitude = 1f;
        InitialiseDensity();
        return true;
    }

    /// <summary>
    /// Decodes a stored planet map (PNG and the like) for the named body; when it cannot be read, logs an error
    /// naming the body and returns null, and the body is then not spawned.
    /// </summary>
    public static Texture2D? ReadPlanetMap(string bodyName, ReadOnlySpan<byte> encoded)
    {
        var map = new Texture2D(1, 1) { Name = bodyName + " map", Wrap = TextureWrap.Clamp };
        if (map.TryLoadImage(encoded, out string error)) return map;
        Log.Error($"The planet map of {bodyName} cannot be read ({error}); the body is not spawned.");
        return null;
    }

    private void InitialiseDensity()
    {
        _firstPiecePoints.Clear();
        grid!.LoadMap(planetMap!.Pixels, _firstPiecePoints);
        RefreshTexture();
        // The first build reads every square's case; one vector pass beats tens of thousands of single ones.
        grid.PrecomputeCases();
        try
        {
            SpawnObject(_firstPiecePoints, SceneObject, sort: false, shatter: false);
        }
        finally
        {
            grid.ForgetPrecomputedCases();
        }
        _firstPiecePoints.Clear();
    }

    public int GetIndex(int x, int y) => y + x * (sizeY + 1);

    public (int x, int y) GetCoords(int index) => (index / (sizeY + 1), index % (sizeY + 1));

    public float GetDensity(int x, int y) => density[GetIndex(x, y)];

    public float GetDensity(int index) => density[index];

    public void UpdateSplatPixel(int index, int x, int y) => grid!.UpdateSplatPixel(index, x, y);

    /// <summary>Uploads the splat-map writes made since the last upload, once, whatever their number.</summary>
    public void RefreshTexture()
    {
        if (grid == null || splatMap == null || !grid.splatPending) return;
        splatMap.SetPixels(grid.splatPixels);
        splatMap.Apply();
        grid.splatPending = false;
    }

    /// <summary>Red of the shatter picture at grid point (x, y); outside the picture it repeats.</summary>
    public float GetShatterEdge((int x, int y) point) => shatterPattern != null ? shatterPattern[point.x, point.y] : 0f;

    /// <summary>Makes a piece owning <paramref name="chunkPointGroup"/> at the originator's placement; see <see cref="VoxelObject.SpawnObject"/>.</summary>
    public VoxelObject? SpawnObject(List<int> chunkPointGroup, SceneObject originator, bool sort, bool shatter)
    {
        if (grid == null || voxelObjectPrefab == null) return null;
        SceneObject made = voxelObjectPrefab.Instantiate(originator.Position, originator.Rotation, SceneObject);
        VoxelObject? piece = made.GetBehaviour<VoxelObject>();
        if (piece == null)
        {
            Log.Error($"The piece template of {BodyName} has no VoxelObject; the piece is dropped.");
            SceneObject.Destroy(made);
            return null;
        }
        if (sort) chunkPointGroup.Sort();
        // Both before the piece builds its collider: the pieces of one body lie against each other along every
        // crack, and are never paired; and a collider that gets its layer after its shapes is filtered twice.
        if (shatter) made.Layer = ShatterVoxelLayer;
        PhysicsBody? body = made.GetBehaviour<PhysicsBody>();
        if (body != null) body.CollisionGroup = this;
        piece.SpawnObject(this, chunkPointGroup, objectIndex);
        made.Name = objectName + objectIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (objectIndex > 1)
        {
            PhysicsBody? originatorBody = originator.GetBehaviour<PhysicsBody>();
            Vector2 centre = piece.WorldCentreOfSquares();
            if (shatter && voxelDestroyEffect != null)
            {
                SceneObject effect = Poolable.TryGetPoolable(voxelDestroyEffect);
                effect.SetPlacement(new Vector3(centre, 0f), Quaternion.Identity);
                effect.LocalScale = SceneObject.LocalScale;
            }
            if (originatorBody != null && piece.rb != null)
            {
                if (shatter) piece.rb.AddForce(ShatterDirection(originatorBody.WorldCenterOfMass, centre, objectIndex) * ShatterForce);
                else piece.rb.Velocity = originatorBody.Velocity;
            }
        }
        objectIndex++;
        return piece;
    }

    /// <summary>
    /// The way a shattered piece flies: from the centre it broke off to its own. When the two coincide there is no
    /// such way, so the piece's number picks one by the golden angle, spreading coincident pieces evenly.
    /// </summary>
    public static Vector2 ShatterDirection(Vector2 from, Vector2 to, int pieceNumber)
    {
        Vector2 d = to - from;
        float length = d.Length();
        if (length > 1e-5f && float.IsFinite(length)) return d / length;
        float angle = pieceNumber * 2.3999632f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static VoxelPattern RedOf(Texture2D texture)
    {
        ReadOnlySpan<Colour32> pixels = texture.Pixels;
        var red = new float[pixels.Length];
        for (int i = 0; i < red.Length; i++) red[i] = pixels[i].R / 255f;
        return new VoxelPattern(texture.Width, texture.Height, red);
    }
}
