using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench.Scene;

/// <summary>
/// Scans around itself every frame the way turrets and AI look for targets: a circle overlap, a sweeping
/// ray and a circle cast, all into buffers it made once.
/// </summary>
public sealed class Sentry : SceneBehaviour
{
    public float ScanRadius { get; set; } = 12f;

    public float RayLength { get; set; } = 60f;

    /// <summary>Degrees per second the ray sweeps.</summary>
    public float SweepRate { get; set; } = 120f;

    public int Seen { get; set; }

    private readonly Collider2D[] _overlaps = new Collider2D[32];
    private readonly RaycastHit2D[] _hits = new RaycastHit2D[16];
    private PhysicsWorld _world = null!;
    private float _sweep;

    protected override void OnCreated() => _world = PhysicsWorld.Of(Engine)
        ?? throw new InvalidOperationException("A sentry needs a physics world in its engine.");

    protected override void OnFrame()
    {
        Vector2 origin = SceneObject.Position2D;
        _sweep = (_sweep + SweepRate * Time.DeltaTime) % 360f;
        float radians = _sweep * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        int found = _world.OverlapCircle(origin, ScanRadius, _overlaps);
        int hits = _world.Raycast(origin, direction, RayLength, _hits);
        bool cast = _world.CircleCast(origin, 0.5f, -direction, RayLength, out _);
        Seen = found + hits + (cast ? 1 : 0);
    }
}
