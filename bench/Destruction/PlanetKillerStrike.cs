using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// The planet killer sent at the star system's 256 x 256 rocky planet as a drag sends it: its arrival, the
/// twelve seconds of its beam (every particle's step a line cast) that crater the planet and shatter it,
/// the turn and the departure. Each invocation plays its whole life in a fresh star system; the frame in
/// which the planet cracks into its pieces, the p99 of the three seconds after it, and the p50 / p99 of the
/// shooting are printed at the end (the aims: a shatter frame inside 16 ms, the three seconds after it at
/// most 8 ms at p99), with the beam's line casts. The baseline plays the same frames of the star system untouched.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRuntimeConfig))]
[InvocationCount(1)]
[WarmupCount(1)]
[IterationCount(MeasuredRuns)]
public class PlanetKillerStrike : IDisposable
{
    public const int MeasuredRuns = 7;
    public const int FramesAfterShatter = 180;

    /// <summary>Its whole life: arrival, braking and the blades' pause (3 s), the beam (12 s), the turn, the pause and the departure (6 s), with a margin.</summary>
    public const int LifeFrames = 60 * 22;

    // Left of the planet, dragged toward it, as the tests send it.
    private static readonly Vector2 DragStart = new(-72f, 0f);
    private static readonly Vector2 DragEnd = new(-40f, 0f);

    private HeadlessStarSystem _system = null!;
    private readonly List<Run> _strikes = new();
    private readonly List<Run> _quiet = new();
    private readonly List<VoxelObject> _pieces = new();

    private sealed record Run(double ShatterFrame, double[] After, double[] Shooting, double[] All, long LineCasts, long Strikes, int Pieces);

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [IterationSetup]
    public void FreshStarSystem() => _system.Reload();

    [GlobalCleanup]
    public void TearDown()
    {
        Report("star system untouched", _quiet);
        Report("planet killer at the rocky planet", _strikes);
        _system.Dispose();
    }

    [Benchmark(Baseline = true, Description = "star system untouched, the same 22 s")]
    public void Untouched() => _quiet.Add(Play(strike: false));

    [Benchmark(Description = "planet killer's life: arrival, 12 s beam, shatter, departure")]
    public void Strike() => _strikes.Add(Play(strike: true));

    private Run Play(bool strike)
    {
        Planet_Killer? killer = strike ? _system.Fire(PlanetKillerTemplates.Kind, DragStart, DragEnd) as Planet_Killer : null;
        if (strike && killer == null) throw new InvalidOperationException("the drag sent in no planet killer");
        Planet_Killer_Beam? beam = killer?.shootEffect?.SceneObject.GetBehaviour<Planet_Killer_Beam>();
        int whole = RockyPieces();
        var all = new double[LifeFrames];
        var shooting = new List<double>(60 * 12);
        double shatterFrame = 0;
        int shatteredAt = -1;
        for (int i = 0; i < all.Length; i++)
        {
            bool firing = killer != null && killer.Stage == PlanetKillerStage.Shooting;
            all[i] = _system.TimedFrame();
            if (firing) shooting.Add(all[i]);
            if (shatteredAt < 0 && strike && RockyPieces() > whole)
            {
                shatteredAt = i;
                shatterFrame = all[i];
            }
        }
        if (strike && shatteredAt < 0) throw new InvalidOperationException("the beam did not shatter the planet");
        if (strike && SceneBehaviour.Exists(killer!) && !killer!.SceneObject.IsDestroyPending) throw new InvalidOperationException("the planet killer did not leave");
        int from = shatteredAt < 0 ? all.Length / 2 : shatteredAt + 1;
        double[] after = all.Skip(from).Take(FramesAfterShatter).ToArray();
        if (!strike) shatterFrame = all[from - 1];
        return new Run(shatterFrame, after, shooting.Count > 0 ? shooting.ToArray() : all, all, beam?.LineCasts ?? 0, beam?.Collisions ?? 0, RockyPieces());
    }

    private int RockyPieces()
    {
        _pieces.Clear();
        _system.Engine.FindBehaviours(_pieces);
        int n = 0;
        foreach (VoxelObject p in _pieces)
            if (!p.IsRemoved && p.spawner?.BodyName == PlanetBodies.RockyPlanet.Name) n++;
        return n;
    }

    private static void Report(string what, List<Run> runs)
    {
        if (runs.Count == 0) return;
        List<Run> measured = runs.Skip(Math.Max(0, runs.Count - MeasuredRuns)).ToList();
        double[] shatter = measured.Select(r => r.ShatterFrame).Order().ToArray();
        double[] after = measured.SelectMany(r => r.After).Order().ToArray();
        // The frame after the crack is the first physics step of the new pieces: their shapes join the broad phase there.
        double[] first = measured.Select(r => r.After[0]).Order().ToArray();
        double[] shooting = measured.SelectMany(r => r.Shooting).Order().ToArray();
        double[] all = measured.SelectMany(r => r.All).Order().ToArray();
        double[] casts = measured.Select(r => (double)r.LineCasts).Order().ToArray();
        double[] strikes = measured.Select(r => (double)r.Strikes).Order().ToArray();
        Console.WriteLine(
            $"// {what}: {measured.Count} runs, {measured[^1].Pieces} pieces; shatter frame median {Percentile(shatter, 0.5):0.000} ms, worst {shatter[^1]:0.000} ms; " +
            $"the frame after it median {Percentile(first, 0.5):0.000} ms, worst {first[^1]:0.000} ms; 3 s after it p50 {Percentile(after, 0.5):0.000} ms, p99 {Percentile(after, 0.99):0.000} ms, worst {after[^1]:0.000} ms; " +
            $"shooting p50 {Percentile(shooting, 0.5):0.000} ms, p99 {Percentile(shooting, 0.99):0.000} ms; whole life p50 {Percentile(all, 0.5):0.000} ms, worst {all[^1]:0.000} ms; " +
            $"beam line casts median {Percentile(casts, 0.5):0} over 12 s, particles that struck {Percentile(strikes, 0.5):0}");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
