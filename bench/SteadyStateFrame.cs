using BenchmarkDotNet.Attributes;
using Shatterfield.Bench.Scene;

namespace Shatterfield.Bench;

/// <summary>
/// A steady frame of a busy 1,000-object scene: per-frame behaviours, sparks handed out and given back to
/// the pools every frame, beacons waiting on timed sequences, physics rocks in contact and sentries
/// querying around them. It must allocate nothing; the baseline is the same number of objects with their
/// per-frame behaviours only, and the middle case leaves the physics out.
/// </summary>
[MemoryDiagnoser]
public class SteadyStateFrame
{
    private BusyScene _scene = null!;

    [GlobalSetup(Target = nameof(BehavioursOnly))]
    public void SetUpBehavioursOnly() => _scene = BusyScene.Build(poolsAndSequences: false, physics: false);

    [GlobalSetup(Target = nameof(PoolsAndSequences))]
    public void SetUpPoolsAndSequences() => _scene = BusyScene.Build(poolsAndSequences: true, physics: false);

    [GlobalSetup(Target = nameof(FullScene))]
    public void SetUpFullScene() => _scene = BusyScene.Build(poolsAndSequences: true, physics: true);

    [GlobalCleanup]
    public void TearDown() => _scene.Dispose();

    [Benchmark(Baseline = true, Description = "behaviours only")]
    public void BehavioursOnly() => _scene.RunFrame();

    [Benchmark(Description = "behaviours, pools, sequences")]
    public void PoolsAndSequences() => _scene.RunFrame();

    [Benchmark(Description = "behaviours, pools, sequences, physics, queries")]
    public void FullScene() => _scene.RunFrame();
}
