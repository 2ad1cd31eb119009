using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shatterfield.Bench.Destruction;
using Shatterfield.Content.Worlds;

namespace Shatterfield.Bench.Worlds;

/// <summary>
/// Fifty world swaps through the game's worlds in turn, each after a second of heavy play and followed by two
/// seconds of the new world, in one long run. After each swap the live objects and the managed memory
/// (after a full collection) are kept, and first, last and highest are printed at the end, so any growth
/// from swap to swap shows. The baseline does the same rounds but reloads the whole game scene instead
/// of swapping its world.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class WorldSwitchGrowth : IDisposable
{
    public const int Switches = 50;
    public const int SettleFrames = 120;

    private HeadlessStarSystem _system = null!;
    private readonly List<(int Objects, long Bytes)> _swaps = new();
    private readonly List<(int Objects, long Bytes)> _reloads = new();

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [IterationSetup]
    public void FreshScene() => _system.Reload();

    [GlobalCleanup]
    public void TearDown()
    {
        Report("fifty swaps", _swaps);
        Report("fifty scene reloads", _reloads);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "fifty reloads of the whole game scene with play in each")]
    public int FiftySceneReloads() => Rounds(_reloads, swap: false);

    [Benchmark(Description = "fifty swaps through the worlds in turn with play in each")]
    public int FiftySwaps() => Rounds(_swaps, swap: true);

    private int Rounds(List<(int Objects, long Bytes)> into, bool swap)
    {
        into.Clear();
        IReadOnlyList<GameWorld> worlds = GameWorlds.All;
        for (int i = 0; i < Switches; i++)
        {
            WorldSwitch.MakeBusy(_system);
            if (swap) GameSceneController.ChangeScene(worlds[(i + 1) % worlds.Count].Template);
            else _system.Reload();
            for (int f = 0; f < SettleFrames; f++) _system.Engine.RunFrame(HeadlessStarSystem.FrameStep);
            into.Add((_system.Engine.Objects.Count, GC.GetTotalMemory(forceFullCollection: true)));
        }
        return into[^1].Objects;
    }

    private static void Report(string what, List<(int Objects, long Bytes)> rounds)
    {
        if (rounds.Count == 0) return;
        (int objects, long bytes) first = rounds[0], last = rounds[^1];
        Console.WriteLine($"// {what}: live objects first {first.objects}, last {last.objects}, highest {rounds.Max(g => g.Objects)}; " +
            $"managed memory first {Mib(first.bytes)}, last {Mib(last.bytes)}, highest {Mib(rounds.Max(g => g.Bytes))}");
        Console.WriteLine($"// {what}, live objects after each: " + string.Join(" ", rounds.Select(g => g.Objects)));
        Console.WriteLine($"// {what}, MiB after each: " + string.Join(" ", rounds.Select(g => (g.Bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
    }

    private static string Mib(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MiB";

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
