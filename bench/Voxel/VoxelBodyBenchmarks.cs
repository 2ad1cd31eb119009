using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Bench.Voxel;

/// <summary>
/// What a player feels of a destructible planet: the rebuild of an intact rocky planet of 256 x 256 squares
/// (detachment scan, mesh handed to its renderer, collider circles swapped on its body, mass), one crater of range 8
/// and intensity 2 on its rim, and that crater with the rebuild it causes; each beside the plain case pass of the
/// same grid (the ratio column).
/// </summary>
[MemoryDiagnoser]
public class VoxelBodyBenchmarks : IDisposable
{
    private GameEngine _engine = null!;
    private VoxelSpawner _spawner = null!;
    private VoxelObject _piece = null!;
    private int[] _cases = null!;
    private Vector3 _rim;
    private float[] _density = null!;
    private int[] _owner = null!;
    private int[] _configuration = null!;
    private Colour[] _shading = null!;
    private int[] _points = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _engine = new GameEngine();
        _engine.AddSystem(new PhysicsWorld());
        _engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        _spawner = VoxelBodyTemplates.CreateBody(_engine, PlanetBodies.RockyPlanet, 1, Vector3.Zero, 1f).GetBehaviour<VoxelSpawner>()!;
        for (int i = 0; i < 5; i++) _engine.RunFrame(0.02);
        var pieces = new List<VoxelObject>();
        _spawner.SceneObject.GetBehavioursInChildren(pieces);
        _piece = pieces.Single();
        VoxelGrid grid = _spawner.grid!;
        _cases = new int[grid.PointCount];
        int y = grid.sizeY / 2, x = grid.sizeX / 2;
        while (x + 1 < grid.sizeX && grid.IsSolid(grid.GetIndex(x + 1, y))) x++;
        _rim = _piece.SceneObject.TransformPoint(new Vector3(x - grid.offset.X, y - grid.offset.Y, 0f));
        _density = (float[])grid.density.Clone();
        _owner = (int[])grid.chunkPointsIndex.Clone();
        _configuration = (int[])grid.squareConfiguration.Clone();
        _shading = (Colour[])grid.shading.Clone();
        _points = _piece.objectPoints.ToArray();
    }

    [GlobalCleanup]
    public void CleanUp() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void CasePass256() => VoxelCasePass.ComputePlain(_spawner.grid!, _cases);

    [Benchmark]
    public void VectorCasePass256() => VoxelCasePass.Compute(_spawner.grid!, _cases);

    /// <summary>The whole rebuild with the detachment scan run in full.</summary>
    [Benchmark]
    public void FullRebuild256()
    {
        _piece.piece!.RequireFullScan();
        _piece.GenerateObject();
    }

    [Benchmark]
    public void ImpactCarve256()
    {
        RestoreCrater();
        _piece.ObjectImpact(_rim, 8f, 2f, false);
    }

    [Benchmark]
    public void ImpactAndRebuild256()
    {
        RestoreCrater();
        _piece.ObjectImpact(_rim, 8f, 2f, false);
        _piece.GenerateObject();
    }

    // Puts back the squares round the rim and the piece's list, so every call carves the same fresh crater.
    private void RestoreCrater()
    {
        VoxelGrid grid = _spawner.grid!;
        Vector3 local = _piece.SceneObject.InverseTransformPoint(_rim);
        int cx = (int)(local.X + grid.offset.X), cy = (int)(local.Y + grid.offset.Y);
        int x0 = Math.Max(0, cx - 10), x1 = Math.Min(grid.sizeX, cx + 11);
        int y0 = Math.Max(0, cy - 10), y1 = Math.Min(grid.sizeY, cy + 11);
        for (int x = x0; x < x1; x++)
        {
            int start = grid.GetIndex(x, y0), count = y1 - y0;
            Array.Copy(_density, start, grid.density, start, count);
            Array.Copy(_owner, start, grid.chunkPointsIndex, start, count);
            Array.Copy(_configuration, start, grid.squareConfiguration, start, count);
            Array.Copy(_shading, start, grid.shading, start, count);
        }
        List<int> points = _piece.objectPoints;
        points.Clear();
        points.AddRange(_points);
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
