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
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(20)]
public class MeteorShower
{
    public const int Meteors = 30;
    public const int Frames = 120;

    private HeadlessStarSystem _system = null!;
    private readonly List<double> _frameTimes = new();
    private readonly List<double> _quietFrameTimes = new();

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [IterationSetup]
    public void FreshSystem() => _system.Reload();

    [GlobalCleanup]
    public void TearDown()
    {
        Report("quiet star system", _quietFrameTimes);
        Report("30 meteors in one second", _frameTimes);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "two seconds of the star system, no meteor")]
    public void Quiet()
    {
        for (int frame = 0; frame < Frames; frame++) _quietFrameTimes.Add(_system.TimedFrame());
    }

    [Benchmark(Description = "two seconds with 30 meteors fired in the first")]
    public void ThirtyMeteors()
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            // One every other frame for the first second, each aimed at a different point of the rim.
            if (frame % 2 == 0 && frame / 2 < Meteors) Launch(frame / 2);
            _frameTimes.Add(_system.TimedFrame());
        }
    }

    private void Launch(int index)
    {
        float angle = MathF.Tau * index / Meteors;
        var towards = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _system.Fire("meteor", towards * 45f, towards * 20f);
    }

    private static void Report(string what, List<double> times)
    {
        if (times.Count == 0) return;
        double[] sorted = times.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"// {what}: {sorted.Length} frames, p50 {Percentile(sorted, 0.50):0.000} ms, p99 {Percentile(sorted, 0.99):0.000} ms, worst {sorted[^1]:0.000} ms");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
