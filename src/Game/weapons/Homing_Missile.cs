using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// A pooled missile that flies along its facing, speeding up from a slow start, and turns toward its target
/// with a turning power that fades over its flight. It strikes through the projectile hit routing on its
/// first contact, or bursts where it is when its lifetime runs out.
/// </summary>
public class Homing_Missile : Weapon
{
    /// <summary>Weakest turning power a missile keeps, however long it flies.</summary>
    public const float MinimumRotationSpeed = 10f;

    /// <summary>Seconds a detached trail is left to fade before it is removed.</summary>
    public const float TrailFadeSeconds = 1.5f;

    /// <summary>The missile may still strike.</summary>
    public bool alive = true;

    /// <summary>Seconds of flight left.</summary>
    public float time;

    /// <summary>The smoke trail, found under the missile at its first launch.</summary>
    public TrailRenderer? trail;

    /// <summary>The target's body, when it has one.</summary>
    public PhysicsBody? targetRb;

    /// <summary>Turning power at launch.</summary>
    public float rotationSpeed = 200f;

    /// <summary>Turning power now.</summary>
    public float currentRotSpeed;

    private bool _ended;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
    }

    public override void OnUseWeapon()
    {
    }

    protected override bool ReturnsToPool => true;

    public override void Fire()
    {
        currentRotSpeed = rotationSpeed;
        if (randomDir) SceneObject.Rotation = SceneObject.FromAngleZ(GameRandom.Range(-180, 180));
        if (rb != null)
        {
            rb.Velocity = SceneObject.Facing * data.Speed * 0.25f;
            rb.AngularVelocity = 0f;
        }
        alive = true;
        _ended = false;
        time = timeToWaitForRemoval;
        trail ??= SceneObject.GetBehaviourInChildren<TrailRenderer>();
        if (trail != null)
        {
            trail.Clear();
            trail.Emitting = true;
        }
        SceneObject? target = TargetT;
        targetRb = target != null && SceneObject.Exists(target) ? target.GetBehaviourInParent<PhysicsBody>() : null;
    }

    protected override void OnFrame()
    {
        if (_ended) return;
        float dt = Time.DeltaTime;
        time -= dt;
        if (time <= 0f)
        {
            Destroy();
            return;
        }
        currentRotSpeed = MathF.Max(currentRotSpeed - dt * rotationSpeed / 10f, MinimumRotationSpeed);
    }

    protected override void OnPhysicsStep()
    {
        if (_ended || rb == null) return;
        float step = Time.FixedDeltaTime;
        Vector2 facing = SceneObject.Facing;
        SceneObject? target = TargetT;
        // A target that was destroyed outright is no target; one only returned to its pool is still chased.
        if (target != null && SceneObject.Exists(target))
        {
            Vector2 goal = targetRb != null && SceneBehaviour.Exists(targetRb) ? targetRb.WorldCenterOfMass : target.Position2D;
            Vector2 offset = goal - SceneObject.Position2D;
            Vector2 d = offset.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(offset);
            float sine = facing.X * d.Y - facing.Y * d.X;
            rb.AngularVelocity = 0.5f * rb.AngularVelocity + 0.5f * currentRotSpeed * sine;
        }
        else
        {
            rb.AngularVelocity *= 1f - Math.Clamp(2f * step, 0f, 1f);
        }
        Vector2 velocity = rb.Velocity;
        rb.Velocity = velocity + (facing * data.Speed - velocity) * Math.Clamp(step, 0f, 1f);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (!alive || _ended) return;
        alive = false;
        FindImpact(contact);
        Destroy();
    }

    /// <summary>The missile's end: its impact effect where it is, its trail left to fade, and it leaves play.</summary>
    public void Destroy()
    {
        if (_ended) return;
        _ended = true;
        alive = false;
        if (data.ImpactEffect != null) Poolable.TryGetPoolable(data.ImpactEffect).Position = SceneObject.Position;
        else Log.Error($"{Name}: the missile has no impact effect to show where it ended.");
        // A pooled missile keeps its trail for its next flight; any other leaves it to fade where it ended.
        if (!IsPooledInstance) ReleaseTrail();
        else if (trail != null && SceneBehaviour.Exists(trail)) trail.Emitting = false;
        OnExitWeapon();
    }

    private void ReleaseTrail()
    {
        TrailRenderer? line = trail;
        if (line == null || !SceneBehaviour.Exists(line)) return;
        SceneObject carrier = line.SceneObject;
        // A trail on the missile's own object goes with it; one on a child lingers and fades.
        if (ReferenceEquals(carrier, SceneObject) || carrier.IsDestroyPending) return;
        line.Emitting = false;
        trail = null;
        carrier.SetParent(null, keepWorldPlacement: true);
        SceneObject.Destroy(carrier, TrailFadeSeconds);
    }
}
