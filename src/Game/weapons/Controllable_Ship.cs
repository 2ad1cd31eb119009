using System.Collections;
using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The ship the player flies: the joystick steers it each physics step, Space or the primary button
/// fires bolts from its muzzles in turn, left Shift or the secondary button its beam (the shield drops
/// while the beam fires). Hits and scraping cost the shield first, then the hull; the hit after the
/// hull is gone destroys it. Gates send it on, at most once in two seconds.
/// </summary>
public sealed class Controllable_Ship : Weapon, IControllableShip, IGateTraveller
{
    /// <summary>Seconds of the teleport cooldown.</summary>
    public const float TeleportCooldownSeconds = 2f;

    /// <summary>At or below this stick length a backwards stick backs the ship up instead of turning it round.</summary>
    public const float ReverseThrustLimit = 1.9f;

    /// <summary>Seconds between two bolts.</summary>
    public const float BoltInterval = 0.1f;

    public readonly List<Vector3> shootPoints = new();

    /// <summary>The bolt, from the pools.</summary>
    public Template? poolableWeapon;

    public Controllable_Ship_Beam? beam;
    /// <summary>Sparks at the muzzle a bolt leaves by.</summary>
    public ParticleEffect? shootEffect;

    /// <summary>The flash on that muzzle, played with the sparks.</summary>
    public ParticleEffect? muzzleGlow;
    public TrailRenderer? trail;
    public Shatterfield.Engine.Audio.AudioClip? destroySound;
    public Template? explodeEffect;
    public bool teleported;
    public float wait;
    public int shootPoint;
    public float thrust;
    public bool fireWeapon;
    public bool fireSecondaryWeapon;
    public Shield? shield;
    public float currentHull;
    [NotCloned] public readonly List<TrailRenderer> trails = new();
    [NotCloned] public readonly List<Collider2D> colliders = new();

    [NotCloned] private InputSystem? _input;
    [NotCloned] private IShipIndicator? _marker;

    protected override void OnCreated()
    {
        base.OnCreated();
        _input = Engine.GetSystem<InputSystem>();
        SceneObject.GetBehavioursInChildren(colliders, includeInactive: true);
        SceneObject.GetBehavioursInChildren(trails, includeInactive: true);
        shield ??= SceneObject.GetBehaviourInChildren<Shield>(includeInactive: true);
        beam ??= SceneObject.GetBehaviourInChildren<Controllable_Ship_Beam>(includeInactive: true);
        if (beam != null) beam.parentWeapon = this;
        _marker = SceneObject.GetBehaviour<IShipIndicator>();
        currentHull = data.maxHull;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        ShowHullAndShieldOnMarker();
    }

    /// <summary>The marker's bars follow the ship's own hull and shield, as an AI ship's do.</summary>
    private void ShowHullAndShieldOnMarker()
    {
        if (_marker == null) return;
        float hull = data.maxHull > 0f ? currentHull / data.maxHull : 0f;
        float shields = shield != null && shield.maxHP > 0f ? shield.shieldHP / shield.maxHP : 0f;
        _marker.SetBars(hull, shields);
    }

    /// <summary>The controller flies this ship now.</summary>
    public bool IsFlown => ReferenceEquals(WeaponController._controllableShip, this) && isActive;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        if (Joystick.instanceExists) Joystick.instance!.ShowSecondaryBtn(true);
        // The space worm hides the HUD for itself; a ship flown after it brings it back.
        UIShipIndicators.ShowShipUI(true);
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, 0f);
        currentHull = data.maxHull;
        Vector2 toOrigin = -SceneObject.Position2D;
        if (toOrigin.LengthSquared() > 0f) SceneObject.Rotation = SceneObject.FromAngleZ(MathF.Atan2(toOrigin.Y, toOrigin.X) * (180f / MathF.PI));
        if (WeaponController.instanceExists) SceneObject.Position = WeaponController.instance!.MoveOutsideObstacle(SceneObject, SceneObject.Position);
        isActive = true;
        if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, SceneObject.Position);
    }

    public override void OnUseWeapon()
    {
        fireWeapon = WeaponController._joystickIsDown;
        fireSecondaryWeapon = WeaponController._secondaryJoystickIsDown;
    }

    protected override void OnPhysicsStep()
    {
        if (!IsFlown) return;
        InputState? keys = _input?.State;
        if ((keys != null && keys.GetKey(Key.Space)) || fireWeapon) FireWeapon();
        if ((keys != null && keys.GetKey(Key.LeftShift)) || fireSecondaryWeapon)
        {
            FireSecondaryWeapon();
        }
        else
        {
            if (beam != null && beam.fire) beam.Stop();
            if (shield != null && !shield.shieldActive) shield.SetShieldState(true);
        }
        ThrustShip();
        RotateShip();
    }

    private bool Reversing(Vector2 move) =>
        thrust <= ReverseThrustLimit && FacingTarget(SceneObject.Position + new Vector3(move, 0f));

    private void ThrustShip()
    {
        Vector2 move = Joystick.MoveAmount;
        thrust = move.Length();
        float step = Math.Clamp(Time.FixedDeltaTime, 0f, 1f);
        Vector2 goal = SceneObject.Facing * (thrust * data.Speed * 0.5f);
        if (Reversing(move)) goal = -goal;
        if (rb != null) rb.Velocity += (goal - rb.Velocity) * step;
        if (trail != null) trail.Time += (thrust / 3f - trail.Time) * step;
    }

    private void RotateShip()
    {
        float step = Time.FixedDeltaTime;
        if (rb != null) rb.AngularVelocity *= 1f - Math.Clamp(5f * step, 0f, 1f);
        Vector2 d = Joystick.MoveAmount;
        if (d.LengthSquared() <= 0f) return;
        if (Reversing(d)) d = -d;
        Quaternion goal = SceneObject.FromAngleZ(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
        SceneObject.Rotation = Quaternion.Slerp(SceneObject.Rotation, goal, Math.Min(step * thrust * 2f, 1f));
    }

    /// <summary>Whether the target lies behind the ship, within 45° of its rear (or either direction is nothing).</summary>
    public bool FacingTarget(Vector3 target)
    {
        Vector2 v = SceneObject.Position2D - new Vector2(target.X, target.Y);
        Vector2 facing = SceneObject.Facing;
        float lengths = v.Length() * facing.Length();
        if (lengths < 1e-15f) return true;
        float cos = Math.Clamp(Vector2.Dot(v, facing) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < 45f;
    }

    /// <summary>True while the ship is backing toward the stick.</summary>
    public bool IsThrustReverse() => Reversing(Joystick.MoveAmount);

    private void FireWeapon()
    {
        if (Time.Time <= wait || poolableWeapon == null || shootPoints.Count == 0) return;
        SceneObject bolt = Poolable.TryGetPoolable(poolableWeapon);
        Vector3 muzzle = SceneObject.TransformPoint(shootPoints[shootPoint]);
        bolt.SetPlacement(muzzle with { Z = 0f }, SceneObject.Rotation);
        if (bolt.GetBehaviour<Controllable_Ship_Weapon>() is { } shot)
        {
            shot.parentWeapon = this;
            shot.weaponFaction = 0;
            shot.Fire();
            if (shot.data.instantiatedAudio != null) AudioController.PlaySound3D(shot.data.instantiatedAudio, bolt.Position);
        }
        PlayAtMuzzle(shootEffect, muzzle);
        PlayAtMuzzle(muzzleGlow, muzzle);
        if (bolt.GetBehaviour<Collider2D>() is { } boltCollider) ShotPassage.FireFrom(boltCollider, colliders);
        shootPoint = (shootPoint + 1) % shootPoints.Count;
        wait = Time.Time + BoltInterval;
        rb?.AddForce(-SceneObject.Facing * 10f);
    }

    private static void PlayAtMuzzle(ParticleEffect? effect, Vector3 muzzle)
    {
        if (effect == null) return;
        effect.SceneObject.Position = muzzle;
        // Bolts leave every tenth of a second, sooner than a flash dies away: each shot starts its own.
        effect.Stop();
        effect.Play();
    }

    private void FireSecondaryWeapon()
    {
        if (beam == null || beam.fire || beam.disabled) return;
        beam.Fire();
        shield?.SetShieldState(false);
    }

    public void StopFiringSecondary() => beam?.Stop();

    /// <summary>A hit: pushes the ship; the shield takes it while up, else the hull, and a hit on no hull destroys the ship.</summary>
    public void DamageShip(Vector2 point, float intensity)
    {
        if (!Exists(this) || SceneObject.IsDestroyPending) return;
        rb?.AddImpulse(SceneObject.Position2D - point);
        if (shield == null || shield.shieldHP <= 0f)
        {
            if (currentHull <= 0f)
            {
                explodeEffect?.Instantiate(Engine, null, SceneObject.Position, Quaternion.Identity);
                if (destroySound != null) AudioController.PlaySound3D(destroySound, SceneObject.Position);
                OnExitWeapon();
                return;
            }
            currentHull -= intensity;
            return;
        }
        shield.ImpactShield(new Vector3(point, 0f), intensity);
    }

    protected override void OnContactStay(Contact2D contact)
    {
        if (contact.OtherObject.GetBehaviour<Weapon>() != null) return;
        DamageShip(contact.Point0, contact.RelativeVelocity.Length());
    }

    /// <summary>A gate sends the ship on: it leaves the gate along its facing, and no gate takes it for two seconds.</summary>
    public void SetNewGateLocation(Gate? gate)
    {
        if (teleported || gate == null || !Exists(gate)) return;
        teleported = true;
        SceneObject.SetPlacement(gate.SceneObject.Position with { Z = 0f }, gate.SceneObject.Rotation);
        if (rb != null) rb.Velocity = SceneObject.Facing * 30f;
        gate.PlayGateEffect(SceneObject.Position);
        for (int i = 0; i < trails.Count; i++) trails[i].Clear();
        StartSequence(TeleportationCooldown());
    }

    private IEnumerator TeleportationCooldown()
    {
        yield return Wait.Seconds(TeleportCooldownSeconds);
        teleported = false;
    }

    public override void OnExitWeapon()
    {
        beam?.Stop();
        base.OnExitWeapon();
    }
}
