/*
 * Steers a ship from the joystick and fires its guns. The frame step turns the stick into a
 * thrust, blends the body's velocity toward it along the ship's facing, then turns the ship; the
 * physics step fires while a trigger is held. Firing reads the muzzle list, the next muzzle's
 * index and the time gate, and needs the collider list gathered at creation. Contacts push the
 * ship away from whatever it touches.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// A directly steered ship: it flies toward the joystick, backs up when the stick points behind it, and
/// fires a cloned shot from its muzzles in turn while Space or its fire button is held.
/// </summary>
public sealed class Player : SceneBehaviour
{
    /// <summary>Seconds between two shots.</summary>
    public const float ShotInterval = 0.1f;

    public PhysicsBody? rb;
    public readonly List<Vector3> shootPoints = new();

    /// <summary>The shot, cloned per shot; it leaves play by itself (<see cref="PlayerShot"/>).</summary>
    public Template? weapon;

    public ParticleEffect? shootEffect;
    /// <summary>
    /// Game time up to which firing is blocked; each shot moves it on by the shot interval.
    /// </summary>
    public float wait;
    public int shootPoint;
    public float thrust;
    public float acceleration;
    public bool fireWeapon;
    [NotCloned] public readonly List<Collider2D> colliders = new();
    public Shield? shield;

    [NotCloned] private InputSystem? _input;

    protected override void OnCreated()
    {
        rb = SceneObject.GetBehaviour<PhysicsBody>();
        // Inactive children count too, so a collider switched on later is already among those a
        // shot ignores.
        SceneObject.GetBehavioursInChildren(colliders, includeInactive: true);
        shield ??= SceneObject.GetBehaviourInChildren<Shield>(includeInactive: true);
        _input = Engine.GetSystem<InputSystem>();
    }

    /// <summary>For an on-screen fire button.</summary>
    public void FireWeaponBool(bool state) => fireWeapon = state;

    /// <summary>Whether the target lies within 45° of straight behind the ship (or either direction is nothing).</summary>
    public bool FacingTarget(Vector3 target, float ratio = 0f)
    {
        // Points from the target to the ship, so a small angle to the facing means the target is
        // behind: facing (1, 0) with the target at (-1, 0) from the ship gives 0°.
        Vector2 v = SceneObject.Position2D - new Vector2(target.X, target.Y);
        Vector2 facing = SceneObject.Facing;
        float lengths = v.Length() * facing.Length();
        if (lengths < 1e-15f) return true;
        float cos = Math.Clamp(Vector2.Dot(v, facing) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < 45f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Vector2 move = Joystick.MoveAmount;
        Vector3 stickPoint = SceneObject.Position + new Vector3(move, 0f);
        // The sum of both axes, not the stick's length: (0.6, 0.8) gives 1.4.
        float a = MathF.Abs(move.X) + MathF.Abs(move.Y);
        thrust = a;
        acceleration = a - acceleration;
        float k = acceleration <= 3f && FacingTarget(stickPoint) ? -5f : 5f;
        if (rb != null) rb.Velocity += (SceneObject.Facing * (thrust * k) - rb.Velocity) * Math.Clamp(dt, 0f, 1f);

        if (rb != null) rb.AngularVelocity *= 1f - Math.Clamp(5f * dt, 0f, 1f);
        Vector2 aim = move;
        // While backing up, the nose turns away from the stick, so the ship reverses toward it
        // instead of swinging round.
        if (thrust <= 2f && FacingTarget(stickPoint)) aim = -move;
        if (aim.LengthSquared() <= 0f) return;
        float goal = MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI);
        float current = SceneObject.AngleZ;
        // Wraps the difference into -180 to 180 for the shorter turn; adding 540 keeps the second
        // remainder's operand positive. Goal 170 and current -170: 340, 880, 160, then -20.
        float turn = ((goal - current) % 360f + 540f) % 360f - 180f;
        SceneObject.AngleZ = current + turn * Math.Clamp(dt * thrust * 2f, 0f, 1f);
    }

    protected override void OnPhysicsStep()
    {
        bool space = _input != null && _input.State.GetKey(Key.Space);
        if (space || fireWeapon) Fire();
    }

    private void Fire()
    {
        if (Time.Time <= wait || weapon == null || shootPoints.Count == 0) return;
        Vector3 muzzle = SceneObject.TransformPoint(shootPoints[shootPoint]);
        SceneObject shot = weapon.Instantiate(Engine, null, muzzle with { Z = 0f }, SceneObject.Rotation);
        if (shootEffect != null)
        {
            shootEffect.SceneObject.Position = muzzle;
            shootEffect.Play();
        }
        // A shot destroys itself on its first contact, so it must ignore the ship's own colliders
        // as it leaves the muzzle.
        if (PhysicsWorld.Of(Engine) is { } world && shot.GetBehaviour<Collider2D>() is { } shotCollider)
            for (int i = 0; i < colliders.Count; i++) world.IgnoreCollision(shotCollider, colliders[i]);
        shootPoint = (shootPoint + 1) % shootPoints.Count;
        wait = Time.Time + ShotInterval;
        rb?.AddForce(SceneObject.Facing * -10f);
    }

    protected override void OnContactBegin(Contact2D contact) => PushOff(contact);

    protected override void OnContactStay(Contact2D contact) => PushOff(contact);

    private void PushOff(Contact2D contact)
    {
        if (rb == null) return;
        // Each contact point pushes from itself toward the ship's centre, harder the farther away
        // it lies: a point 2 units to the right gives (-2, 0).
        for (int i = 0; i < contact.PointCount; i++) rb.AddImpulse(SceneObject.Position2D - contact.GetPoint(i));
    }
}
