using BenchmarkDotNet.Attributes;

namespace Shatterfield.Bench.Fleets;

/// <summary>
/// "ShipsFight": a hundred ships of three factions fighting around two planets, headless, path finding
/// included. Each invocation plays 300 frames (5 simulated seconds) of an ongoing fight; the fight is set
/// up once and warmed up for 600 frames first, so the figures are those of a running battle. Frame times
/// (p50, p99, worst) over the measured runs, the bytes allocated per frame and how many frames allocated nothing
/// are printed at the end. The
/// baseline is the same fight in open space, which tells the ships' own share from the planets' (whose
/// craters and rebuilds the ships' shots cause).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRuntimeConfig))]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(MeasuredRuns)]
public class ShipsFight : IDisposable
{
    public const int Frames = 300;
    public const int WarmUpFrames = 600;
    public const int MeasuredRuns = 12;

    private FleetBattle _battle = null!;
    private readonly List<double[]> _runs = new(32);
    private readonly List<double> _bytesPerFrame = new(32);
    private readonly List<long[]> _frameBytes = new(32);
    private string _what = "";

    [GlobalSetup(Target = nameof(OpenSpace))]
    public void SetUpOpenSpace() => SetUp(planets: false, "100 ships fighting in open space");

    [GlobalSetup(Target = nameof(AroundTwoPlanets))]
    public void SetUpAroundTwoPlanets() => SetUp(planets: true, "100 ships fighting around two planets");

    private void SetUp(bool planets, string what)
    {
        _what = what;
        _runs.Clear();
        _bytesPerFrame.Clear();
        _frameBytes.Clear();
        _battle = new FleetBattle(planets: planets);
        _battle.Start(WarmUpFrames);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        double[] sorted = _runs.Skip(Math.Max(0, _runs.Count - MeasuredRuns)).SelectMany(r => r).ToArray();
        if (sorted.Length > 0)
        {
            Array.Sort(sorted);
            double bytes = _bytesPerFrame.Skip(Math.Max(0, _bytesPerFrame.Count - MeasuredRuns)).Average();
            long[] frameBytes = _frameBytes.Skip(Math.Max(0, _frameBytes.Count - MeasuredRuns)).SelectMany(r => r).ToArray();
            Array.Sort(frameBytes);
            int quiet = frameBytes.Count(b => b == 0);
            var bodies = _battle.Bodies();
            Console.WriteLine($"// {_what}: {sorted.Length} frames, p50 {Percentile(sorted, 0.50):0.000} ms, p99 {Percentile(sorted, 0.99):0.000} ms, worst {sorted[^1]:0.000} ms, {bytes:0} bytes allocated per frame");
            Console.WriteLine($"// {_what}: {quiet} of {frameBytes.Length} frames ({100.0 * quiet / Math.Max(1, frameBytes.Length):0.0} %) allocated nothing; median {frameBytes[frameBytes.Length / 2]} B, p99 {frameBytes[Math.Clamp((int)Math.Ceiling(0.99 * frameBytes.Length) - 1, 0, frameBytes.Length - 1)]} B, most {frameBytes[^1]} B");
            Console.WriteLine($"// {_what}: bodies simulated {bodies.Simulated}, asleep {bodies.Asleep}; not ships {bodies.NonShips}, of them asleep {bodies.AsleepNonShips}; ships replaced {_battle.Replaced}");
        }
        _battle.Dispose();
    }

    [Benchmark(Baseline = true, Description = "300 frames of 100 ships fighting in open space")]
    public void OpenSpace() => PlayFrames();

    [Benchmark(Description = "300 frames of 100 ships fighting around two planets")]
    public void AroundTwoPlanets() => PlayFrames();

    private void PlayFrames()
    {
        var times = new double[Frames];
        var bytes = new long[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            times[frame] = _battle.TimedFrame();
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _runs.Add(times);
        _frameBytes.Add(bytes);
        _bytesPerFrame.Add(allocated / (double)Frames);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _battle.Dispose();
        GC.SuppressFinalize(this);
    }
}
