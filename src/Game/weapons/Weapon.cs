using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// Base of every weapon: placed ones the controller initialises and uses, projectiles a shooter fires.
/// Keeps the list of live weapons, leaves play, aims from a drag and hands damage to what it hits.
/// </summary>
public abstract partial class Weapon : SceneBehaviour, IWeaponBody
{
    /// <summary>Every weapon that currently exists, in order of creation.</summary>
    public static readonly List<Weapon> _weapons = new();

    static Weapon() => StaticState.Register(StaticScope.World, typeof(Weapon), DestroyWeapons, nameof(_weapons));

    /// <summary>The weapon that launched this one, if any.</summary>
    public Weapon? parentWeapon;

    /// <summary>Set by a shooter before firing: the projectile picks its own random direction.</summary>
    public bool randomDir;

    /// <summary>The shooter, where a kind draws from it.</summary>
    public SceneObject? firedBy;

    public WeaponType type;

    /// <summary>The kind's tuning; templates always set it.</summary>
    public WeaponData data = new();

    /// <summary>What one contact of this weapon costs an asteroid.</summary>
    public float Intensity => data.Intensity;

    /// <summary>The play-area border pushes a weapon back only while it is not in use and its data allows it.</summary>
    public bool IsPushedByBorders => !isActive && data.IsImpactedByBorders;

    /// <summary>The weapon is live; each kind sets and reads it.</summary>
    public bool isActive;

    public IWeaponIndicatorIcon? indicatorIcon;

    /// <summary>Off-screen arrow belonging to the weapon; destroyed with it.</summary>
    public SceneObject? indicatorArrow;

    /// <summary>The weapon's own physics body, found when created; may be none.</summary>
    public PhysicsBody? rb;

    /// <summary>Faction of whoever fired it: 0 the player's side, −1 none.</summary>
    public int weaponFaction;

    public Vector2 Target { get; set; }

    /// <summary>The shooter's target, for kinds that steer toward one.</summary>
    public SceneObject? TargetT { get; set; }

    public PlacementHit Hit { get; set; }

    /// <summary>World point where the aiming drag began, copied when the weapon is created.</summary>
    public Vector2 startArrow;

    /// <summary>World point where the aiming drag ended, copied when the weapon is created.</summary>
    public Vector2 endArrow;

    /// <summary>Seconds that <see cref="TimedRemoval"/> waits; some kinds count it down as a lifetime.</summary>
    public float timeToWaitForRemoval = 2f;

    /// <summary>The removal wait as it was when the weapon was created.</summary>
    public float waitForSeconds;

    private bool _listed;

    protected override void OnCreated()
    {
        rb = SceneObject.GetBehaviour<PhysicsBody>();
        waitForSeconds = timeToWaitForRemoval;
        startArrow = InputController.startMousePosition;
        endArrow = InputController.endMousePosition;
        _weapons.Add(this);
        _listed = true;
    }

    protected override void OnDestroyed()
    {
        if (_listed) _weapons.Remove(this);
        _listed = false;
    }

    /// <summary>Positions and prepares a placed weapon at the placement hit.</summary>
    public abstract void OnInitialiseWeapon(PlacementHit hit);

    /// <summary>Does the kind's work: launch, explode, steer or fire.</summary>
    public abstract void OnUseWeapon();

    /// <summary>Fires a projectile a shooter has placed and configured; placed weapons do nothing.</summary>
    public virtual void Fire()
    {
    }

    /// <summary>
    /// Leaves play: the weapon goes inactive, its impact sound plays, and every type but hold-to-fire is removed.
    /// Kinds that override it call this.
    /// </summary>
    public virtual void OnExitWeapon()
    {
        isActive = false;
        randomDir = false;
        if (data.impactedAudio != null) AudioController.PlaySound3D(data.impactedAudio, SceneObject.Position);
        if (type == WeaponType.HOLD_TO_FIRE) return;
        if (ReturnsToPool && IsPooledInstance)
        {
            Poolable.TryPool(SceneObject);
            return;
        }
        RemoveWeapon();
    }

    /// <summary>
    /// A projectile kind that answers true goes back to its pool when it leaves play, when it came from one:
    /// shooters fire them all the time, and a destroyed instance would only be replaced by a new one.
    /// </summary>
    protected virtual bool ReturnsToPool => false;

    /// <summary>The weapon was handed out by a pool that can take it back.</summary>
    public bool IsPooledInstance =>
        SceneObject.GetBehaviour<Poolable>() is { pool: not null } && ObjectPoolManager.instanceExists;

    /// <summary>Ends the weapon's life through the controller, with its indicator objects.</summary>
    public void RemoveWeapon()
    {
        if (indicatorIcon != null) SceneObject.Destroy(indicatorIcon.SceneObject);
        if (indicatorArrow != null) SceneObject.Destroy(indicatorArrow);
        WeaponController.RemoveWeapon(this);
    }

    /// <summary>A timed sequence: waits the removal delay, then leaves play.</summary>
    public IEnumerator TimedRemoval()
    {
        yield return Wait.Seconds(waitForSeconds);
        OnExitWeapon();
    }

    /// <summary>
    /// Destroys every weapon (a world change) and empties the list. A steered weapon among them is
    /// removed as the controller removes one, so its stick, HUD and exit button go down with it.
    /// </summary>
    public static void DestroyWeapons()
    {
        bool steeredGone = false;
        for (int i = 0; i < _weapons.Count; i++)
        {
            Weapon weapon = _weapons[i];
            weapon._listed = false;
            if (!SceneBehaviour.Exists(weapon)) continue;
            if (weapon.type == WeaponType.CONTROLLABLE && !weapon.SceneObject.IsDestroyPending) steeredGone = true;
            SceneObject.Destroy(weapon.SceneObject);
        }
        _weapons.Clear();
        if (!steeredGone) return;
        WeaponController._controllableShip = null;
        if (WeaponController.instanceExists) WeaponController.instance!.ClearActiveWeapons();
        CameraControl.SetShip(null, false);
        WeaponController.RaiseControllableWeaponRemoved();
    }

    protected override void OnFrame()
    {
        if (indicatorIcon != null) indicatorIcon.FactionRotation = SceneObject.Rotation;
    }

    /// <summary>The launch point of an aimed weapon: beyond the drag's start, away from its end, off screen.</summary>
    public Vector2 GetAimPosition()
    {
        Vector2 back = startArrow - endArrow;
        if (back.LengthSquared() <= 0f) return startArrow;
        float halfHeight = CameraControl._camera?.OrthographicSize ?? 0f;
        return startArrow + Vector2.Normalize(back) * (halfHeight + 50f);
    }

    /// <summary>Launches toward the drag's end: velocity is the offset times the kind's speed, facing along it.</summary>
    public void AimRotateMove()
    {
        Vector2 v = endArrow - SceneObject.Position2D;
        if (rb != null) rb.Velocity = v * data.Speed;
        if (v.LengthSquared() > 0f) SceneObject.Rotation = SceneObject.FromAngleZ(MathF.Atan2(v.Y, v.X) * (180f / MathF.PI));
    }

    /// <summary>The base contact: a world piece touched is cratered at the weapon's position.</summary>
    protected override void OnContactBegin(Contact2D contact)
    {
        VoxelObject? piece = contact.OtherObject.GetBehaviour<VoxelObject>();
        if (piece != null) ImpactVoxelObject(piece, SceneObject.Position, true);
    }
}
