using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench;

/// <summary>
/// One physics step of a planet cracked in two, its halves drifting together with debris turning through them on
/// a layer they never meet, against the same halves drifting far apart. Side by side, their circles keep about
/// two thousand pairs across the crack whose boxes overlap without touching; this is what made a long soak's
/// steps cost hundreds of milliseconds.
/// </summary>
[MemoryDiagnoser]
public class CrackedPlanetStep : IDisposable
{
    private const float Radius = 20f;
    private const float Spacing = 0.5f;
    private const float CircleRadius = 0.35f;
    private const int PieceLayer = 3;
    private const int DebrisLayer = 4;

    private GameEngine _engine = null!;
    private float _step;

    [GlobalSetup(Target = nameof(HalvesApart))]
    public void SetUpApart() => SetUp(30f);

    [GlobalSetup(Target = nameof(HalvesSideBySide))]
    public void SetUpSideBySide() => SetUp(0.9f);

    [GlobalCleanup]
    public void TearDown() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "two halves of a planet drifting far apart")]
    public void HalvesApart() => _engine.RunFrame(_step);

    [Benchmark(Description = "the same halves drifting side by side, a crack apart")]
    public void HalvesSideBySide() => _engine.RunFrame(_step);

    private void SetUp(float gap)
    {
        Log.WriteToStandardError = false;
        _engine = new GameEngine();
        PhysicsWorld world = _engine.AddSystem(new PhysicsWorld());
        world.SetLayersCollide(PieceLayer, DebrisLayer, false);
        _step = _engine.Time.FixedDeltaTime;
        var drift = new Vector2(12f, 6f);
        // The debris comes first, as a world's older pieces do: Aether walks the contact list of a pair's newer body.
        Piece("debris", HalfDisc(+1f, 0f), DebrisLayer, drift * 0.5f, -10f);
        Piece("north half", HalfDisc(+1f, gap), PieceLayer, drift, 0f);
        Piece("south half", HalfDisc(-1f, gap), PieceLayer, drift, 0f);
        for (int i = 0; i < 20; i++) _engine.RunFrame(_step);
        if (_engine.LastFrame.FixedSteps != 1) throw new InvalidOperationException($"A benchmark frame ran {_engine.LastFrame.FixedSteps} fixed steps, not one.");
    }

    private static Vector2[] HalfDisc(float side, float gap)
    {
        var centres = new List<Vector2>();
        for (float y = gap / 2f; y <= Radius; y += Spacing)
            for (float x = -Radius; x <= Radius; x += Spacing)
                if (x * x + y * y <= Radius * Radius) centres.Add(new Vector2(x, side * y));
        return centres.ToArray();
    }

    private void Piece(string name, Vector2[] centres, int layer, Vector2 velocity, float spin)
    {
        var obj = new SceneObject(_engine, name) { Layer = layer };
        obj.AddBehaviour<PhysicsBody>(b =>
        {
            b.Velocity = velocity;
            b.AngularVelocity = spin;
        });
        obj.AddBehaviour<CircleGroupCollider>().SetCircles(centres, CircleRadius);
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engine allows a second call.</summary>
    public void Dispose()
    {
        _engine?.Dispose();
        GC.SuppressFinalize(this);
    }
}
