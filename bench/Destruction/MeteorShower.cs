using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// Thirty meteors fired at the rocky planet within one simulated second, then a second more while the
/// craters, chunks and effects play out: two seconds of the real star system per invocation. Every
/// frame's time is kept, and the worst frame and the p50 / p99 over all invocations are printed at the
/// end (the aim is a worst frame of at most 8 ms). The baseline is the same two seconds with no meteor.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRuntimeConfig))]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(MeasuredRuns)]
public class MeteorShower : IDisposable
{
    public const int Meteors = 30;
    public const int Frames = 120;

    private HeadlessStarSystem _system = null!;
    public const int MeasuredRuns = 20;

    // One list per invocation, so the report can leave out the jitting and warm-up runs before the measured ones.
    private readonly List<double[]> _runs = new(64);
    private readonly List<double[]> _quietRuns = new(64);
    private double[] _times = new double[Frames];

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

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
        Report("30 meteors in one second", _runs);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "two seconds of the star system, no meteor")]
    public void Quiet()
    {
        for (int frame = 0; frame < Frames; frame++) _times[frame] = _system.TimedFrame();
        _quietRuns.Add(_times);
    }

    [Benchmark(Description = "two seconds with 30 meteors fired in the first")]
    public void ThirtyMeteors()
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            // One every other frame for the first second, each aimed at a different point of the rim.
            if (frame % 2 == 0 && frame / 2 < Meteors) Launch(frame / 2);
            _times[frame] = _system.TimedFrame();
        }
        _runs.Add(_times);
    }

    private void Launch(int index)
    {
        float angle = MathF.Tau * index / Meteors;
        var towards = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _system.Fire("meteor", towards * 45f, towards * 20f);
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
