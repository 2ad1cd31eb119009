using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// A space worm of 40 pieces placed beside the rocky planet and steered into it with its jaws biting the
/// whole time: three seconds of the real star system per invocation, in which it gnaws its way into the
/// planet with its body following it in. Every frame's time is kept, and the p50 / p99 and worst frame over
/// the measured runs are printed at the end (the aim is a p99 of at most 6 ms). Beside it, the same worm
/// swimming in open space without biting, and the plain baseline: the same three seconds with no worm.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRuntimeConfig))]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(MeasuredRuns)]
public class SpacewormBite : IDisposable
{
    public const int Pieces = 40;
    public const int Frames = 180;
    public const int MeasuredRuns = 20;

    private HeadlessStarSystem _system = null!;
    private Template _worm = null!;
    private double[] _times = new double[Frames];
    private readonly List<double[]> _quietRuns = new(64);
    private readonly List<double[]> _swimRuns = new(64);
    private readonly List<double[]> _biteRuns = new(64);

    [GlobalSetup]
    public void SetUp()
    {
        _system = new HeadlessStarSystem();
        if (!WeaponDataFiles.TryLoad(ContentFiles.BesideExecutable(), SpacewormTemplates.Kind, out WeaponData data))
            throw new InvalidOperationException("the worm's data file did not load");
        _worm = SpacewormTemplates.Spaceworm(data, Pieces);
    }

    [IterationSetup]
    public void FreshSystem()
    {
        _system.Reload();
        _times = new double[Frames];
    }

    [GlobalCleanup]
    public void TearDown()
    {
        Report("quiet star system", _quietRuns);
        Report("40-piece worm swimming in open space", _swimRuns);
        Report("40-piece worm biting its way into the planet", _biteRuns);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "three seconds of the star system, no worm")]
    public void Quiet()
    {
        for (int frame = 0; frame < Frames; frame++) _times[frame] = _system.TimedFrame();
        _quietRuns.Add(_times);
    }

    [Benchmark(Description = "three seconds of a 40-piece worm swimming in open space")]
    public void Swimming()
    {
        // Below the planet, turning off to the left under it; the body trails down inside the border.
        Steer(new Vector2(0f, -36f), Key.A, bite: false);
        _swimRuns.Add(_times);
    }

    [Benchmark(Description = "three seconds of a 40-piece worm biting its way into the planet")]
    public void Biting()
    {
        // To the right of the planet, facing it; the body trails back out toward the asteroid ring.
        Steer(new Vector2(34f, 0f), Key.A, bite: true);
        _biteRuns.Add(_times);
    }

    private void Steer(Vector2 at, Key key, bool bite)
    {
        WeaponController.SelectWeapon(_worm);
        if (HeadlessStarSystem.Place(at) is not Spaceworm worm || worm.snakeBodyObjs.Count != Pieces)
            throw new InvalidOperationException("no worm of 40 pieces was placed");
        ScriptedInputBackend input = _system.Host.Script!;
        int next = _system.Engine.Time.FrameCount + 1;
        input.KeyDown(next, key);
        if (bite) input.KeyDown(next, Key.Space);
        for (int frame = 0; frame < Frames; frame++) _times[frame] = _system.TimedFrame();
        next = _system.Engine.Time.FrameCount + 1;
        input.KeyUp(next, key);
        if (bite) input.KeyUp(next, Key.Space);
        _system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
    }

    private static void Report(string what, List<double[]> runs)
    {
        if (runs.Count == 0) return;
        double[] sorted = runs.Skip(Math.Max(0, runs.Count - MeasuredRuns)).SelectMany(r => r).ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"// {what}: {sorted.Length} frames of the last {Math.Min(runs.Count, MeasuredRuns)} runs, p50 {Percentile(sorted, 0.50):0.000} ms, p99 {Percentile(sorted, 0.99):0.000} ms, worst {sorted[^1]:0.000} ms");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
