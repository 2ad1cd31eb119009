using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// One frame of the planet killer's beam casts: every live particle's step through the star system, taken
/// from the beam two seconds into its shooting at the rocky planet. The real case is the beam's own cast
/// (nearest solid collider on its layers that is not the planet killer's own); the plain baseline is the
/// engine's line cast of the same steps with nothing passed over. Multiplied by the casts a whole shooting
/// makes (PlanetKillerStrike prints them), it gives what the beam's casts cost over its twelve seconds.
/// </summary>
[MemoryDiagnoser]
public class PlanetKillerBeamCasts : IDisposable
{
    private static readonly Vector2 DragStart = new(-72f, 0f);
    private static readonly Vector2 DragEnd = new(-40f, 0f);

    private HeadlessStarSystem _system = null!;
    private PhysicsWorld _physics = null!;
    private Planet_Killer_Beam _beam = null!;
    private int _layers;
    private readonly List<(Vector2 From, Vector2 To)> _steps = new();
    private readonly RaycastHit2D[] _hits = new RaycastHit2D[Planet_Killer_Beam.CastDepth];

    [GlobalSetup]
    public void SetUp()
    {
        _system = new HeadlessStarSystem();
        _physics = _system.Host.Physics;
        var killer = _system.Fire(PlanetKillerTemplates.Kind, DragStart, DragEnd) as Planet_Killer
            ?? throw new InvalidOperationException("the drag sent in no planet killer");
        for (int i = 0; i < 60 * 10 && killer.Stage != PlanetKillerStage.Shooting; i++) _system.TimedFrame();
        for (int i = 0; i < 120; i++) _system.TimedFrame();
        ParticleEffect effect = killer.shootEffect!;
        _beam = effect.SceneObject.GetBehaviour<Planet_Killer_Beam>()!;
        _layers = effect.CollidesWith;
        float step = (float)HeadlessStarSystem.FrameStep;
        foreach (Particle p in effect.Particles)
        {
            Vector2 to = new(p.Position.X, p.Position.Y);
            _steps.Add((to - new Vector2(p.Velocity.X, p.Velocity.Y) * step, to));
        }
        if (_steps.Count < 10) throw new InvalidOperationException($"the beam holds only {_steps.Count} particles");
        Console.WriteLine($"// {_steps.Count} particles in the beam two seconds into its shooting");
    }

    [GlobalCleanup]
    public void TearDown() => _system.Dispose();

    [Benchmark(Baseline = true, Description = "the same steps as plain line casts")]
    public int PlainCasts()
    {
        int hits = 0;
        for (int i = 0; i < _steps.Count; i++)
        {
            int n = _physics.Linecast(_steps[i].From, _steps[i].To, _hits, _layers);
            hits += n;
            Array.Clear(_hits, 0, n);
        }
        return hits;
    }

    [Benchmark(Description = "one frame of the beam's particle casts")]
    public int BeamCasts()
    {
        int hits = 0;
        for (int i = 0; i < _steps.Count; i++)
            if (_beam.LineCast(_steps[i].From, _steps[i].To, _layers, out _)) hits++;
        return hits;
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
