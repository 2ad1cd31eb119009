using System.Numerics;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// One free-moving piece of a destructible body: owns a list of squares of its spawner's grid, meshes them by
/// marching squares into its mesh renderer, and keeps a collider of circles along its surface on its body.
/// Rebuilds happen after the frame's updates, once per frame however many impacts marked the piece.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed partial class VoxelObject : SceneBehaviour, IVoxelPieceSpawner
{
    public const string SplatMapProperty = "_SplatMap";
    public const string HighlightScaleProperty = "_HighlightScale";
    public const string ShatterAmountProperty = "_ShatterAmount";

    public Template? impactEffect;
    public Template? planetKillerBlast;
    public AudioClip? impactSound;
    public bool ReadyForScan;
    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
    public CircleGroupCollider? customCollider;
    public PhysicsBody? rb;
    public VoxelSpawner? spawner;

    /// <summary>The engine-free rebuild state: squares, working lists, mesh and circle lists.</summary>
    public VoxelPiece? piece;

    public int objectIndex;
    public float waitToCheck;
    public bool checkDetachTimer;
    public bool checkDetach;
    public bool updateVoxels;
    public float orbitSpeed;

    /// <summary>Path-finding obstacle of pieces that were large at set-up; absent for smaller ones.</summary>
    public LocalisedGridObstacle? gridObstacle;

    /// <summary>Squares from which a piece keeps the path-finding grid up to date.</summary>
    public int gridDensityMinScan = 1000;
    public bool shatter;
    public float shatterWait;

    private bool _removed;

    /// <summary>Squares the piece owns after its last rebuild.</summary>
    public List<int> objectPoints => piece?.objectPoints ?? s_noPoints;

    /// <summary>Number of squares owned after the last rebuild; sizes the shatter blast.</summary>
    public int totalDensity => piece?.totalDensity ?? 0;

    /// <summary>True once the piece has been removed (its object goes at the end of the frame).</summary>
    public bool IsRemoved => _removed;

    [NotGameState("the empty list a piece without points answers with, never added to")]
    private static readonly List<int> s_noPoints = new();

    /// <summary>Set-up and first build, called by <see cref="VoxelSpawner.SpawnObject"/> right after the piece is made.</summary>
    public void SpawnObject(VoxelSpawner owner, List<int> pointsList, int index)
    {
        spawner = owner;
        objectIndex = index;
        ReadyForScan = false;
        mesh = new Mesh(owner.BodyName + " piece " + index);
        meshRenderer = SceneObject.GetBehaviour<MeshRenderer>();
        customCollider = SceneObject.GetBehaviour<CircleGroupCollider>();
        rb = SceneObject.GetBehaviour<PhysicsBody>();
        piece = new VoxelPiece(owner.grid!, index) { detachedPieceSpawner = this };

        if (meshRenderer != null && owner.objectMaterial != null)
        {
            meshRenderer.Material = owner.objectMaterial;
            Material own = meshRenderer.OwnMaterial!;
            own.SetTexture(SplatMapProperty, owner.splatMap);
            own.SetFloat(HighlightScaleProperty, owner.sizeX / 2);
            // Each piece carries its own value, so a neighbour's shatter build-up never shows through on it.
            own.SetFloat(ShatterAmountProperty, 0f);
        }

        piece.TakePoints(pointsList);
        if (owner.orbitMagnitude > 0f) orbitSpeed = (250f - SceneObject.Position2D.Length()) / 1000f;
        Finish(piece.Rebuild(detach: false));
        if (!_removed && totalDensity >= gridDensityMinScan) gridObstacle = SceneObject.AddBehaviour<LocalisedGridObstacle>();
    }

    /// <summary>The full rebuild: case check, detachment scan, marching squares, collider, mass.</summary>
    public void GenerateObject()
    {
        if (piece == null || _removed) return;
        updateVoxels = false;
        VoxelRebuildResult result = piece.Rebuild(detach: true);
        if (shatterWait > 1f) shatter = false;
        Finish(result);
    }

    VoxelPiece? IVoxelPieceSpawner.SpawnDetachedPiece(VoxelPiece parent, List<int> group) =>
        spawner!.SpawnObject(group, SceneObject, sort: true, shatter: shatter)?.piece;

    private void Finish(VoxelRebuildResult result)
    {
        VoxelPiece p = piece!;
        if (result == VoxelRebuildResult.Removed)
        {
            p.ClearData();
            Remove();
            return;
        }
        mesh!.Clear();
        mesh.SetVertices(p.vertices);
        mesh.SetTriangles(p.triangles);
        mesh.SetUV(p.uvs);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (meshRenderer != null) meshRenderer.Mesh = mesh;
        customCollider?.SetCircles(CollectionsMarshal.AsSpan(p.physicsShapeGroup), VoxelPiece.ColliderRadius);
        spawner!.RefreshTexture();
        if (rb != null) rb.Mass = SceneObject.LocalScale.X * p.totalDensity * 2f;

        if (!checkDetach) checkDetachTimer = true;
        else if (waitToCheck <= 0f)
        {
            checkDetach = false;
            waitToCheck = 0.5f;
        }
        if (p.totalDensity > 0) ReadyForScan = true;
        else Remove();
        p.ClearData();
    }

    private void Remove()
    {
        if (_removed) return;
        _removed = true;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>World position of the middle of the piece's squares: where its mass sits.</summary>
    public Vector2 WorldCentreOfSquares()
    {
        if (piece == null || spawner?.grid == null || piece.objectPoints.Count == 0) return SceneObject.Position2D;
        VoxelGrid grid = spawner.grid;
        double sx = 0, sy = 0;
        List<int> points = piece.objectPoints;
        for (int i = 0; i < points.Count; i++)
        {
            int p = points[i];
            sx += p / grid.stride;
            sy += p % grid.stride;
        }
        var local = new Vector3((float)(sx / points.Count) + 0.5f - grid.offset.X, (float)(sy / points.Count) + 0.5f - grid.offset.Y, 0f);
        Vector3 world = SceneObject.TransformPoint(local);
        return new Vector2(world.X, world.Y);
    }
}
