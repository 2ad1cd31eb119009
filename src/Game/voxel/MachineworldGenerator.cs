using System.Numerics;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

/// <summary>
/// The machine world's generator: two gyroscopes spinning inside a drifting core that keeps easing back to
/// the world's centre. Every hit lashes out with a beam in a random direction; once its health is gone it
/// explodes.
/// </summary>
public sealed class MachineworldGenerator : SceneBehaviour, IMachineworldGeneratorHittable
{
    /// <summary>Degrees per second each gyroscope turns about its own x, y and z axes; the second turns the other way on x and z.</summary>
    public static readonly Vector3 GyroSpin = new(270f, 300f, 330f);

    /// <summary>Farthest offset the pull home grows with: beyond it the generator is drawn back no faster.</summary>
    public const float PullReach = 2f;

    /// <summary>Speed home per unit of offset (up to <see cref="PullReach"/>), in units per second.</summary>
    public const float PullSpeed = 100f / 60f;

    /// <summary>Share of the gap to the homeward speed closed per second, as a rate: the drift settles in about a second.</summary>
    public const float PullRate = 1f;

    public float health = 100f;

    /// <summary>Created where the generator explodes.</summary>
    public Template? destroyEffect;

    /// <summary>Played where the generator explodes.</summary>
    public AudioClip? destroySound;

    /// <summary>The two spinning parts.</summary>
    public SceneObject?[] gyros = new SceneObject?[2];

    /// <summary>Fired on every hit, the fatal one too.</summary>
    public Template? beamWeapon;

    public PhysicsBody? rb;

    public bool alive = true;

    public Collider2D? collider2d;

    protected override void OnFirstFrame()
    {
        rb = SceneObject.GetBehaviour<PhysicsBody>();
        collider2d = SceneObject.GetBehaviour<Collider2D>();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Spin(gyros.Length > 0 ? gyros[0] : null, GyroSpin * dt);
        Spin(gyros.Length > 1 ? gyros[1] : null, new Vector3(-GyroSpin.X, GyroSpin.Y, -GyroSpin.Z) * dt);
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        rb.Velocity = PulledVelocity(SceneObject.Position2D, rb.Velocity, Time.FixedDeltaTime);
    }

    /// <summary>
    /// The velocity after <paramref name="dt"/> seconds of easing toward the homeward speed. The ease is
    /// exponential in time, so the drift home is the same at any step length.
    /// </summary>
    public static Vector2 PulledVelocity(Vector2 position, Vector2 velocity, float dt)
    {
        Vector2 home = -position;
        float length = home.Length();
        if (length > PullReach) home *= PullReach / length;
        Vector2 target = home * PullSpeed;
        return target + (velocity - target) * MathF.Exp(-PullRate * MathF.Max(dt, 0f));
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (collider2d != null && contact.OwnCollider != collider2d) return;
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        float damage = weapon != null ? weapon.data.Intensity : contact.RelativeVelocity.Length();
        if (health > 0f) Damage(damage);
    }

    /// <summary>A hit: costs the health, fires a beam in a random direction, and at no health left explodes.</summary>
    public void Damage(float amount)
    {
        health -= amount;
        FireBeam();
        if (health > 0f || !alive) return;
        alive = false;
        if (destroyEffect != null) destroyEffect.Instantiate(Engine, null, SceneObject.Position, SceneObject.Rotation);
        if (destroySound != null) AudioController.PlaySound3D(destroySound, SceneObject.Position);
        SceneObject.Destroy(SceneObject);
    }

    private void FireBeam()
    {
        if (beamWeapon == null) return;
        SceneObject shot = Poolable.TryGetPoolable(beamWeapon);
        Weapon? weapon = shot.GetBehaviour<Weapon>();
        if (weapon == null)
        {
            Log.Error($"{Name}: the generator's beam '{beamWeapon.Name}' carries no weapon.");
            Poolable.TryPool(shot);
            return;
        }
        Vector3 at = SceneObject.Position;
        shot.Position = new Vector3(at.X, at.Y, 0f);
        weapon.randomDir = true;
        weapon.weaponFaction = -1;
        weapon.firedBy = SceneObject;
        if (collider2d != null && shot.GetBehaviour<Collider2D>() is { } shotCollider && PhysicsWorld.Of(Engine) is { } world)
            world.IgnoreCollision(shotCollider, collider2d);
        weapon.Fire();
    }

    private static void Spin(SceneObject? gyro, Vector3 degrees)
    {
        if (!SceneObject.Exists(gyro)) return;
        const float toRadians = MathF.PI / 180f;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRadians);
        gyro!.LocalRotation = Quaternion.Normalize(gyro.LocalRotation * turn);
    }
}
