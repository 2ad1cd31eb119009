using BenchmarkDotNet.Attributes;
using Shatterfield.Bench.Scene;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench;

/// <summary>
/// One frame of 10,000 behaviours that only have a per-frame callback, against a plain loop doing the
/// same work on the same objects. The engine's frame should cost at most twice the plain loop.
/// </summary>
[MemoryDiagnoser]
public class BehaviourFrame : IDisposable
{
    private const int BehaviourCount = 10_000;

    // A zero step runs every per-frame callback but owes no fixed step, so only the frame phase is timed.
    private const double FrameStep = 0.0;

    private GameEngine _engine = null!;
    private FrameCounter[] _counters = null!;
    private ICounted[] _counted = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _engine = new GameEngine();
        _counters = new FrameCounter[BehaviourCount];
        _counted = new ICounted[BehaviourCount];
        for (int i = 0; i < BehaviourCount; i++)
        {
            var obj = new SceneObject(_engine, "Counter");
            _counters[i] = obj.AddBehaviour<FrameCounter>();
            _counted[i] = _counters[i];
        }
        // The first frame hands out the first-frame callbacks; every later frame is steady.
        _engine.RunFrame(FrameStep);
        if (_engine.LastFrame.FixedSteps != 0) throw new InvalidOperationException("The benchmark frame step ran a fixed step.");
    }

    [GlobalCleanup]
    public void TearDown() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "plain loop, direct call")]
    public void PlainLoop()
    {
        FrameCounter[] counters = _counters;
        for (int i = 0; i < counters.Length; i++) counters[i].Accumulate();
    }

    [Benchmark(Description = "plain loop, interface call")]
    public void PlainLoopThroughInterface()
    {
        ICounted[] counted = _counted;
        for (int i = 0; i < counted.Length; i++) counted[i].Step();
    }

    [Benchmark(Description = "engine frame, OnFrame callbacks")]
    public void EngineFrame() => _engine.RunFrame(FrameStep);

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
