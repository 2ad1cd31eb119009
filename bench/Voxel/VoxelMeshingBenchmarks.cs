using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Shatterfield.Bench.Voxel;

/// <summary>
/// The engine-free half of a rebuild of an intact rocky planet of 256 x 256 squares (case check, detachment scan,
/// strips, edge vertices and circle centres) and of a crater on its rim, against the plain pass computing the case
/// of every square. <see cref="VoxelBodyBenchmarks"/> measures the same with the mesh and collider handed to the engine.
/// </summary>
[MemoryDiagnoser]
public class VoxelMeshingBenchmarks
{
    private VoxelBenchBody _body = null!;
    private int[] _cases = null!;
    private Vector2 _rim;
    private float[] _density = null!;
    private int[] _owner = null!;
    private int[] _configuration = null!;
    private Shatterfield.Engine.Rendering.Colour[] _shading = null!;
    private int[] _points = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _body = new VoxelBenchBody();
        _cases = new int[_body.grid.PointCount];
        _rim = _body.RimPoint();
        _density = (float[])_body.grid.density.Clone();
        _owner = (int[])_body.grid.chunkPointsIndex.Clone();
        _configuration = (int[])_body.grid.squareConfiguration.Clone();
        _shading = (Shatterfield.Engine.Rendering.Colour[])_body.grid.shading.Clone();
        _points = _body.piece.objectPoints.ToArray();
    }

    [Benchmark(Baseline = true)]
    public void PlainCasePass256() => VoxelCasePass.ComputePlain(_body.grid, _cases);

    [Benchmark]
    public void VectorCasePass256() => VoxelCasePass.Compute(_body.grid, _cases);

    [Benchmark]
    public void ScanAndMesh256()
    {
        _body.piece.RequireFullScan();
        _body.piece.Rebuild(detach: true);
        _body.piece.ClearData();
    }

    /// <summary>The rebuild after a frame with no loss of squares: the scan is proven unnecessary and skipped.</summary>
    [Benchmark]
    public void UnchangedMesh256()
    {
        _body.piece.Rebuild(detach: true);
        _body.piece.ClearData();
    }

    [Benchmark]
    public void CarveOnRim256()
    {
        RestoreCrater();
        _body.piece.ObjectImpact(_rim, 8f, 2f, null);
    }

    [Benchmark]
    public void CarveAndMesh256()
    {
        RestoreCrater();
        _body.piece.ObjectImpact(_rim, 8f, 2f, null);
        _body.piece.Rebuild(detach: true);
        _body.piece.ClearData();
    }

    // Puts back the squares round the rim point and the piece's list, so every call carves the same fresh crater.
    private void RestoreCrater()
    {
        VoxelGrid grid = _body.grid;
        int x0 = Math.Max(0, (int)_rim.X - 10), x1 = Math.Min(grid.sizeX, (int)_rim.X + 11);
        int y0 = Math.Max(0, (int)_rim.Y - 10), y1 = Math.Min(grid.sizeY, (int)_rim.Y + 11);
        for (int x = x0; x < x1; x++)
        {
            int start = grid.GetIndex(x, y0), count = y1 - y0;
            Array.Copy(_density, start, grid.density, start, count);
            Array.Copy(_owner, start, grid.chunkPointsIndex, start, count);
            Array.Copy(_configuration, start, grid.squareConfiguration, start, count);
            Array.Copy(_shading, start, grid.shading, start, count);
        }
        List<int> points = _body.piece.objectPoints;
        points.Clear();
        points.AddRange(_points);
    }
}
