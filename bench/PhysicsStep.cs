using BenchmarkDotNet.Attributes;
using Shatterfield.Bench.Scene;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench;

/// <summary>
/// One physics step of 500 moving circles packed in a box and always in contact, against the same number
/// of circles that never touch. Each benchmarked frame owes exactly one fixed step and has no per-frame
/// behaviours, so it is the step, its write-back to the objects and its contact dispatch.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStep : IDisposable
{
    private GameEngine _engine = null!;
    private float _step;

    [GlobalSetup(Target = nameof(NotInContact))]
    public void SetUpScattered() => SetUp(BodyField.BuildScattered);

    [GlobalSetup(Target = nameof(InContact))]
    public void SetUpPacked() => SetUp(BodyField.BuildPacked);

    [GlobalCleanup]
    public void TearDown() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "500 bodies, none in contact")]
    public void NotInContact() => _engine.RunFrame(_step);

    [Benchmark(Description = "500 bodies packed in contact")]
    public void InContact() => _engine.RunFrame(_step);

    private void SetUp(Action<GameEngine> build)
    {
        Log.WriteToStandardError = false;
        _engine = new GameEngine();
        _engine.AddSystem(new PhysicsWorld());
        _step = _engine.Time.FixedDeltaTime;
        build(_engine);
        // Two seconds of simulation let the packed pile find its churning steady state.
        for (int i = 0; i < 100; i++) _engine.RunFrame(_step);
        if (_engine.LastFrame.FixedSteps != 1) throw new InvalidOperationException($"A benchmark frame ran {_engine.LastFrame.FixedSteps} fixed steps, not one.");
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
