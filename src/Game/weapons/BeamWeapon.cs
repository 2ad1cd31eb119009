using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// A short flash of a straight or jagged beam that ships, turrets and the machine world fire. For its visible
/// time it re-aims every frame from its shooter, draws to the first thing in its way and damages that thing
/// once; it leaves play when the time is up or the shooter is gone. The player never places it.
/// </summary>
public class BeamWeapon : Weapon
{
    /// <summary>How far ahead of the beam's own position it aims.</summary>
    public const float AimReach = 80f;

    /// <summary>Length of the ray cast from in front of the shooter.</summary>
    public const float RayLength = 100f;

    /// <summary>The drawn beam; found on the beam's object when not set.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Seconds the beam lives.</summary>
    public float visibleTime = 0.3f;

    /// <summary>Draw a jagged line, kinked about every two units, instead of a straight one.</summary>
    public bool distortion;

    /// <summary>Seconds since the beam was fired.</summary>
    public float timeVisible;

    /// <summary>The beam has dealt its damage.</summary>
    public bool damagedTarget;

    // The shooter's own body: a ray that starts inside a ship or its carrier must not stop there.
    private PhysicsBody? _shooterBody;
    private SceneObject? _shooterOfBody;

    protected override void OnCreated()
    {
        base.OnCreated();
        lineRenderer ??= SceneObject.GetBehaviour<LineRenderer>();
        if (lineRenderer != null) lineRenderer.UseWorldSpace = true;
    }

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
    }

    public override void OnUseWeapon()
    {
    }

    protected override bool ReturnsToPool => true;

    public override void Fire()
    {
        if (randomDir) SceneObject.Rotation = SceneObject.FromAngleZ(GameRandom.Range(-180, 180));
        timeVisible = 0f;
        damagedTarget = false;
        _shooterOfBody = null;
        _shooterBody = null;
        // A beam back from its pool still holds its last line; it stays folded up until the first aim.
        if (lineRenderer != null && SceneBehaviour.Exists(lineRenderer))
            for (int i = 0; i < lineRenderer.PositionCount; i++) lineRenderer.SetPosition(i, SceneObject.Position);
    }

    protected override void OnFrame()
    {
        if (SceneObject.IsDestroyPending) return;
        if (timeVisible > visibleTime) OnExitWeapon();
        else ActivateBeam();
        timeVisible += Time.DeltaTime;
    }

    /// <summary>Re-aims from the shooter, draws to what the ray meets (or the aim point) and damages it once.</summary>
    public void ActivateBeam()
    {
        SceneObject? shooter = firedBy;
        // A shooter back in its pool is as gone as a destroyed one: nothing is left to draw the beam from.
        if (shooter == null || !SceneObject.Exists(shooter) || shooter.IsDestroyPending || !shooter.ActiveInHierarchy)
        {
            OnExitWeapon();
            return;
        }
        Vector2 from = shooter.Position2D;
        Vector2 aim = SceneObject.Position2D + SceneObject.Facing * AimReach;
        Vector2 offset = aim - from;
        Vector2 direction = offset.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(offset);

        Vector2 end = aim;
        if (FirstHit(shooter, from + shooter.Facing, direction, out RaycastHit2D hit))
        {
            end = hit.Point;
            if (!damagedTarget) DamageTarget(hit.SceneObject!, new Vector3(end, 0f));
        }
        Draw(shooter.Position, end);
    }

    /// <summary>Deals the beam's damage to what it hit, through the hit router, with a spark there; only once per beam.</summary>
    public void DamageTarget(SceneObject target, Vector3 point)
    {
        damagedTarget = true;
        if (data.ImpactEffect != null) Poolable.TryGetPoolable(data.ImpactEffect).Position = point;
        CollisionController.CheckCollisionObject(target, point, data.Intensity);
    }

    private bool FirstHit(SceneObject shooter, Vector2 origin, Vector2 direction, out RaycastHit2D first)
    {
        first = default;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null || direction == Vector2.Zero) return false;
        PhysicsBody? own = ShooterBody(shooter);
        RaycastHit2D[] hits = PhysicsPool.hits2D;
        int n = world.Raycast(origin, direction, RayLength, hits, CollisionController.WeaponTargetLayers);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (!found && !IsOwn(hits[i], shooter, own))
            {
                first = hits[i];
                found = true;
            }
            hits[i] = default;
        }
        return found;
    }

    private bool IsOwn(in RaycastHit2D hit, SceneObject shooter, PhysicsBody? own)
    {
        SceneObject? other = hit.SceneObject;
        if (other == null || other.IsDestroyed) return true;
        if (SceneObject.IsSelfOrDescendant(other) || shooter.IsSelfOrDescendant(other)) return true;
        return own != null && ReferenceEquals(hit.Body, own);
    }

    private PhysicsBody? ShooterBody(SceneObject shooter)
    {
        if (!ReferenceEquals(_shooterOfBody, shooter))
        {
            _shooterOfBody = shooter;
            _shooterBody = shooter.GetBehaviourInParent<PhysicsBody>();
        }
        return _shooterBody != null && SceneBehaviour.Exists(_shooterBody) ? _shooterBody : null;
    }

    private void Draw(Vector3 start, Vector2 end)
    {
        LineRenderer? line = lineRenderer;
        if (line == null || !SceneBehaviour.Exists(line)) return;
        Vector3 last = new(end, 0f);
        if (distortion)
        {
            float g = Vector2.Distance(new Vector2(start.X, start.Y), end) * 0.5f;
            line.PositionCount = Math.Max((int)MathF.Floor(g), 2);
            line.SetPosition(0, start);
            for (int i = 1; i < g - 1f; i++)
            {
                Vector3 along = Vector3.Lerp(start, last, Math.Clamp(i / g, 0f, 1f));
                Vector2 jitter = GameRandom.InsideUnitCircle;
                line.SetPosition(i, new Vector3(along.X + jitter.X, along.Y + jitter.Y, 0f));
            }
        }
        else
        {
            // A straight beam keeps its authored points, spread evenly so none is left behind.
            if (line.PositionCount < 2) line.PositionCount = 2;
            line.SetPosition(0, start);
            int count = line.PositionCount;
            for (int i = 1; i < count - 1; i++) line.SetPosition(i, Vector3.Lerp(start, last, i / (float)(count - 1)));
        }
        line.SetPosition(line.PositionCount - 1, last);
    }
}
