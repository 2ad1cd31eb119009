using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Bench.Destruction;
using Shatterfield.Content.Worlds;
using Quarrin.Weapons;

namespace Shatterfield.Bench.Worlds;

/// <summary>
/// A world switch as the player feels it: the frame in which a busy star system (meteors in flight and
/// cratering, charges laid, rocks broken into debris) is swapped for the next world, against a plain
/// frame of the same busy system as the baseline. <see cref="WorldSwitchGrowth"/> swaps fifty times.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(20)]
public class WorldSwitch : IDisposable
{
    private HeadlessStarSystem _system = null!;
    private readonly List<double> _switchFrames = new();
    private readonly List<double> _nextFrames = new();

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [IterationSetup]
    public void BusySystem()
    {
        _system.Reload();
        MakeBusy(_system);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        Report("the swap frame", _switchFrames);
        // The new world's scenery is strewn on its first frame, the one after the swap.
        Report("the frame after it", _nextFrames);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "a frame of the busy star system")]
    public double BusyFrame() => _system.TimedFrame();

    [Benchmark(Description = "the two frames that swap the busy star system for the next world")]
    public double SwitchFrames()
    {
        long start = Stopwatch.GetTimestamp();
        GameSceneController.ChangeScene(FrostReach.Template);
        _system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
        double swap = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double next = _system.TimedFrame();
        _switchFrames.Add(swap);
        _nextFrames.Add(next);
        return swap + next;
    }

    private static void Report(string what, List<double> times)
    {
        if (times.Count == 0) return;
        // The last twenty are the measured runs; the ones before are jitting and warm-up.
        double[] sorted = times.Skip(Math.Max(0, times.Count - 20)).ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"// {what} over {sorted.Length} runs: p50 {sorted[sorted.Length / 2]:0.000} ms, worst {sorted[^1]:0.000} ms");
    }

    /// <summary>A second of play: meteors at the biggest body from all round, a charge laid, rocks broken.</summary>
    public static void MakeBusy(HeadlessStarSystem system)
    {
        var bodies = new List<VoxelSpawner>();
        GameSceneController.ActiveScene!.GetBehavioursInChildren(bodies);
        VoxelSpawner target = bodies.OrderByDescending(b => b.sizeX * b.SceneObject.LocalScale.X).First();
        Vector2 centre = target.SceneObject.Position2D;
        float reach = 0.5f * target.sizeX * target.SceneObject.LocalScale.X;
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame % 4 == 0)
            {
                float angle = MathF.Tau * frame / 60f;
                var towards = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                system.Fire("meteor", centre + towards * (reach + 25f), centre + towards * reach * 0.8f);
            }
            if (frame == 10)
            {
                WeaponController.SelectWeapon(system.Palette["c4"]);
                HeadlessStarSystem.Place(centre + new Vector2(0f, -reach * 0.7f));
            }
            system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
        }
        var rocks = new List<Asteroid>();
        GameSceneController.ActiveScene!.GetBehavioursInChildren(rocks);
        foreach (Asteroid rock in rocks.Take(8)) rock.DamageObject(100f);
        system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
