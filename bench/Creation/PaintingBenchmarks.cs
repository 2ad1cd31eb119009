using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Content;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Bench.Creation;

/// <summary>
/// What a painter feels: one brush step of range 10 with the rebuild of the whole canvas mesh it causes, a stroke
/// over the whole canvas, and saving and loading a slot (JSON, gzip, Base64, the settings file written), each beside
/// the plain case pass of the canvas's grid (the ratio column). The canvas holds a painted planet of radius 90.
/// </summary>
[MemoryDiagnoser]
public class PaintingBenchmarks : IDisposable
{
    private GameEngine _engine = null!;
    private PaintPlanet _canvas = null!;
    private string _folder = null!;
    private int[] _cases = null!;
    private float _sign = 1f;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "shatterfield-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new GameEngine();
        _engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        _engine.AddSystem(new StorageSystem(new StoredSettings(_folder), ContentFiles.BesideExecutable()));
        _engine.RunFrame(0.02);
        _canvas = PaintedPlanetTemplates.Canvas.Instantiate(_engine, null, null, null).GetBehaviour<PaintPlanet>()!;
        _canvas.Initialise();
        // A planet of radius 90 with a ragged rim and some heat: what a painting looks like after a while.
        for (int i = 0; i < 2; i++) _canvas.PaintTexture(Vector2.Zero, 90f, 5f, false);
        var random = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            float angle = random.NextSingle() * MathF.Tau;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 90f;
            _canvas.PaintTexture(at, 6f + random.NextSingle() * 8f, random.NextSingle() < 0.5f ? -3f : 3f, false);
            _canvas.PaintTexture(at * 0.5f, 10f, 1f, true);
        }
        _cases = new int[_canvas.grid!.PointCount];
        SaveGame.SaveCustomPlanet(0, _canvas.ToSaveData());
    }

    [GlobalCleanup]
    public void CleanUp() => Dispose();

    public void Dispose()
    {
        _engine?.Dispose();
        if (_folder != null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void PlainCasePassOfTheCanvas() => VoxelCasePass.ComputePlain(_canvas.grid!, _cases);

    /// <summary>Adds and removes in turn on the rim, so every step changes ground and rebuilds the mesh.</summary>
    [Benchmark]
    public void BrushStepRange10()
    {
        _sign = -_sign;
        _canvas.PaintTexture(new Vector2(88f, 0f), 10f, _sign, false);
    }

    /// <summary>A stroke of strength 0 over the whole canvas: every square finds its case again and the whole mesh is rebuilt.</summary>
    [Benchmark]
    public void FullCanvasRebuild() => _canvas.PaintTexture(Vector2.Zero, 400f, 0f, false);

    [Benchmark]
    public bool SaveSlot() => SaveGame.SaveCustomPlanet(1, _canvas.ToSaveData());

    [Benchmark]
    public bool LoadSlot() => SaveGame.LoadCustomPlanet(0, out BaseSaveData? record) && _canvas.LoadSaveData(record!, out _);
}
