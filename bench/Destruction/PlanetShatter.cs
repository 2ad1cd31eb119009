using BenchmarkDotNet.Attributes;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// The 256 x 256 rocky planet shattered, in the planet scene (as a right click shatters it) and in the star
/// system (as the planet killer's beam will). Each invocation orders the shatter, plays the build-up, the
/// frame in which the planet cracks into its pieces, and three seconds of the pieces flying apart, then
/// seven more of the shattered field. The shatter frame, the frame right after it, the p99 of the three
/// seconds after it and the p50 / p99 of the field are printed at the end (the aims: a shatter frame and the frame after it inside 16 ms, the three
/// seconds after it at most 8 ms at p99). A fourth run shatters the moon as well once the planet has broken,
/// and craters the pieces six times a second, as left clicks would. The baseline is the same frames of the
/// planet scene untouched.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRuntimeConfig))]
[InvocationCount(1)]
[WarmupCount(2)]
[IterationCount(MeasuredRuns)]
public class PlanetShatter : IDisposable
{
    public const int MeasuredRuns = 10;
    public const int FramesAfter = 180;
    public const int FieldFrames = 420;

    // The shatter cracks open 5 s after the order: 2 s of waiting and 3 s of build-up.
    private const int BuildUpFrames = (int)((VoxelObject.ShatterDelay + VoxelObject.ShatterBuildUp) * 60) + 30;

    private HeadlessStarSystem _system = null!;
    private readonly List<Run> _planetScene = new();
    private readonly List<Run> _starSystem = new();
    private readonly List<Run> _quiet = new();
    private readonly List<Run> _underFire = new();
    private readonly List<VoxelObject> _pieces = new();

    private sealed record Run(double ShatterFrame, double[] After, double[] Field, int Pieces);

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [IterationSetup(Targets = [nameof(PlanetSceneShatter), nameof(Untouched), nameof(PlanetSceneUnderFire)])]
    public void FreshPlanetScene() => Load(Content.Planets.PlanetScene.SceneName);

    [IterationSetup(Target = nameof(StarSystemPlanet))]
    public void FreshStarSystem() => Load(GameScene.SceneName);

    [GlobalCleanup]
    public void TearDown()
    {
        Report("planet scene untouched", _quiet);
        Report("planet scene, rocky planet shattered", _planetScene);
        Report("star system, rocky planet shattered", _starSystem);
        Report("planet scene, planet and moon shattered, the pieces cratered", _underFire);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "planet scene untouched, same frames")]
    public void Untouched() => _quiet.Add(Play(shatter: false));

    [Benchmark(Description = "planet scene: shatter the rocky planet")]
    public void PlanetSceneShatter() => _planetScene.Add(Play(shatter: true));

    [Benchmark(Description = "star system: shatter the rocky planet")]
    public void StarSystemPlanet() => _starSystem.Add(Play(shatter: true));

    [Benchmark(Description = "planet scene: shatter the planet, then the moon, and crater the pieces")]
    public void PlanetSceneUnderFire() => _underFire.Add(Play(shatter: true, underFire: true));

    private void Load(string scene)
    {
        if (!_system.Engine.LoadSceneNow(scene)) throw new InvalidOperationException($"the {scene} scene did not load");
        for (int i = 0; i < 5; i++) _system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
    }

    private Run Play(bool shatter, bool underFire = false)
    {
        VoxelObject planet = RockyPlanet();
        if (shatter) planet.ShatterPlanet();
        int before = PieceCount();
        double shatterFrame = 0;
        int frame = 0;
        for (; frame < BuildUpFrames; frame++)
        {
            double ms = _system.TimedFrame();
            if (PieceCount() != before) { shatterFrame = ms; break; }
        }
        if (!shatter) shatterFrame = _system.TimedFrame();
        else if (frame == BuildUpFrames) throw new InvalidOperationException("the planet did not shatter");
        var after = new double[FramesAfter];
        for (int i = 0; i < after.Length; i++) after[i] = _system.TimedFrame();
        var field = new double[FieldFrames];
        if (underFire) Moon()?.ShatterPlanet();
        for (int i = 0; i < field.Length; i++)
        {
            // Six left clicks a second, each on the next piece in turn, at its middle.
            if (underFire && i % 10 == 0) Crater(i / 10);
            field[i] = _system.TimedFrame();
        }
        return new Run(shatterFrame, after, field, PieceCount());
    }

    private VoxelObject RockyPlanet()
    {
        _pieces.Clear();
        _system.Engine.FindBehaviours(_pieces);
        return _pieces.First(p => p.spawner?.BodyName == PlanetBodies.RockyPlanet.Name && !p.IsRemoved);
    }

    private VoxelObject? Moon()
    {
        _pieces.Clear();
        _system.Engine.FindBehaviours(_pieces);
        return _pieces.FirstOrDefault(p => p.spawner?.BodyName == PlanetBodies.Moon.Name && !p.IsRemoved);
    }

    private void Crater(int click)
    {
        _pieces.Clear();
        _system.Engine.FindBehaviours(_pieces);
        _pieces.RemoveAll(p => p.IsRemoved);
        if (_pieces.Count == 0) return;
        VoxelObject piece = _pieces[click % _pieces.Count];
        piece.ObjectImpact(new System.Numerics.Vector3(piece.WorldCentreOfSquares(), 0f), 1.2f, 2f, true);
    }

    private int PieceCount()
    {
        _pieces.Clear();
        _system.Engine.FindBehaviours(_pieces);
        int n = 0;
        foreach (VoxelObject p in _pieces)
            if (!p.IsRemoved) n++;
        return n;
    }

    private static void Report(string what, List<Run> runs)
    {
        if (runs.Count == 0) return;
        List<Run> measured = runs.Skip(Math.Max(0, runs.Count - MeasuredRuns)).ToList();
        double[] shatterFrames = measured.Select(r => r.ShatterFrame).Order().ToArray();
        double[] after = measured.SelectMany(r => r.After).Order().ToArray();
        // The frame after the crack: the new pieces' first physics step and first rebuild, and the path grid testing the box the planet left.
        double[] first = measured.Select(r => r.After[0]).Order().ToArray();
        double[] field = measured.SelectMany(r => r.Field).Order().ToArray();
        Console.WriteLine(
            $"// {what}: {measured.Count} runs, {measured[^1].Pieces} pieces; shatter frame median {Percentile(shatterFrames, 0.5):0.000} ms, worst {shatterFrames[^1]:0.000} ms; " +
            $"the frame after it median {Percentile(first, 0.5):0.000} ms, worst {first[^1]:0.000} ms; 3 s after it p50 {Percentile(after, 0.5):0.000} ms, p99 {Percentile(after, 0.99):0.000} ms, worst {after[^1]:0.000} ms; " +
            $"the 7 s of the field after that p50 {Percentile(field, 0.5):0.000} ms, p99 {Percentile(field, 0.99):0.000} ms, worst {field[^1]:0.000} ms");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
