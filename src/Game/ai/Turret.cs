using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// A self-aiming gun on a child object of its carrier, fighting for the carrier's faction. After an
/// activation delay it scans at a fixed rate, prefers hostile ships and the space worm, otherwise takes the
/// first other weapon target in range (unless it only attacks ships), turns toward its target and fires
/// volleys: one shot from each muzzle in turn, then a pause.
/// </summary>
public class Turret : SceneBehaviour
{
    /// <summary>Muzzles, fired in order.</summary>
    public readonly List<SceneObject> shootPoints = new();

    /// <summary>The pooled weapon fired per shot.</summary>
    public Template? shootObj;

    /// <summary>Current target.</summary>
    public SceneObject? target;

    /// <summary>Only ships and the space worm are targeted.</summary>
    public bool onlyAttackShips;

    /// <summary>Whether the turret works.</summary>
    public bool TurretActivated;

    /// <summary>Seconds until the turret starts working.</summary>
    public float TurretActivationTime = 5f;

    /// <summary>The carrier's sound source.</summary>
    public AudioSource? audioSource;

    /// <summary>The carrier's faction holder, found on the turret or its ancestors.</summary>
    public Allegiance? allegiance;

    /// <summary>The carrier's colliders, which the turret's shots never touch.</summary>
    public readonly List<Collider2D> colliders = new();

    /// <summary>Seconds between scans.</summary>
    public float scanRate = 0.5f;

    /// <summary>Game time of the last scan.</summary>
    public float lastScan = float.NegativeInfinity;

    /// <summary>Scan radius and the largest firing distance.</summary>
    public float scanRadius = 60f;

    /// <summary>Extra pause between volleys, seconds.</summary>
    public float fireRate;

    /// <summary>End of the last volley plus the weapon's fire rate.</summary>
    public float lastFired = float.NegativeInfinity;

    /// <summary>Scan results; a scan sees at most this many colliders.</summary>
    public readonly Collider2D[] scanColliders = new Collider2D[40];

    /// <summary>Largest angle off the turret's facing at which a target counts as in its sights.</summary>
    public float fireAngle = 45f;

    /// <summary>Turning rate factor.</summary>
    public float rotationSpeed = 10f;

    /// <summary>Next muzzle.</summary>
    public int shootPoint;

    /// <summary>Seconds between the shots of one volley.</summary>
    public float secondaryFireRate = 0.2f;

    /// <summary>Shots leave in a random direction chosen by the weapon.</summary>
    public bool randomDir;

    /// <summary>Game time from which the next shot of a volley may fire.</summary>
    public float lastFiredSecondary = float.NegativeInfinity;

    private SceneObject? _carrier;

    /// <summary>The turret's faction: its carrier's, or −1 without one.</summary>
    public int FactionID => allegiance?.FactionID ?? -1;

    /// <summary>The object the turret is mounted on.</summary>
    public SceneObject? Carrier => _carrier;

    protected override void OnCreated()
    {
        TurretActivated = false;
        allegiance = SceneObject.GetBehaviourInParent<Allegiance>();
        _carrier = SceneObject.Parent;
        colliders.Clear();
        if (_carrier != null)
        {
            _carrier.GetBehavioursInChildren(colliders, includeInactive: true);
            audioSource = _carrier.GetBehaviourInChildren<AudioSource>(includeInactive: true);
        }
    }

    protected override void OnFrame()
    {
        // Once active, active for good: a carrier back from its pool keeps its turrets working.
        if (!TurretActivated)
        {
            TurretActivationTime -= Time.DeltaTime;
            if (TurretActivationTime <= 0f) TurretActivated = true;
        }
        if (!TurretActivated) return;
        float now = Time.Time;
        if (now > lastScan + scanRate)
        {
            lastScan = now;
            Scan();
        }
        SceneObject? aim = target;
        if (aim == null || aim.IsDestroyed) return;
        try
        {
            Turn(aim.Position2D);
            Fire(aim, now);
        }
        catch (DestroyedObjectException)
        {
            // Something the shot refers to went away this frame; the shot is simply not made.
        }
    }

    /// <summary>
    /// Whether the target is in the turret's sights: nothing but the carrier lies between them, and it is
    /// at most <see cref="fireAngle"/> off the turret's facing.
    /// </summary>
    public bool IsTargetInSights()
    {
        SceneObject? aim = target;
        if (aim == null || aim.IsDestroyed) return false;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        Vector2 from = SceneObject.Position2D;
        Vector2 to = aim.Position2D;
        if (world != null)
        {
            RaycastHit2D[] hits = PhysicsPool.hits2D;
            int n = world.Linecast(from, to, hits);
            bool blocked = false, decided = false;
            for (int i = 0; i < n; i++)
            {
                SceneObject? other = hits[i].SceneObject;
                hits[i] = default;
                if (decided || other == null || IsCarrierPart(other)) continue;
                decided = true;
                blocked = !aim.IsSelfOrDescendant(other);
            }
            if (blocked) return false;
        }
        Vector2 offset = to - from;
        if (offset.LengthSquared() <= 0f) return true;
        float cos = Vector2.Dot(SceneObject.Facing, Vector2.Normalize(offset));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        return angle <= fireAngle;
    }

    /// <summary>Looks for a target: the first hostile ship or worm part in range, else the first other target.</summary>
    public void Scan()
    {
        target = null;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        int n = world.OverlapCircle(SceneObject.Position2D, scanRadius, scanColliders, CollisionController.WeaponTargetLayers);
        int own = FactionID;
        SceneObject? fallback = null;
        for (int i = 0; i < n; i++)
        {
            SceneObject other = scanColliders[i].SceneObject;
            scanColliders[i] = null!;
            if (target != null || other.IsDestroyed) continue;
            if (_carrier != null && (ReferenceEquals(other, _carrier) || ReferenceEquals(other.Parent, _carrier))) continue;
            if (other.Layer is WeaponTags.ShipLayer or WeaponTags.SpacewormLayer)
            {
                Allegiance? theirs = other.GetBehaviour<Allegiance>();
                if (theirs == null || (theirs.FactionID != own && AllegianceManager.CheckFactionOpinion(own, theirs.FactionID) < 0f)) target = other;
                continue;
            }
            if (fallback != null || onlyAttackShips) continue;
            // Its own side's shots in flight are no target for it.
            if (other.GetBehaviour<Weapon>() is { } weapon && weapon.weaponFaction == own) continue;
            fallback = other;
        }
        target ??= fallback;
    }

    private void Turn(Vector2 point)
    {
        Vector2 at = SceneObject.Position2D;
        float angle = MathF.Atan2(point.Y - at.Y, point.X - at.X) * (180f / MathF.PI);
        float share = Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f);
        SceneObject.Rotation = Quaternion.Slerp(SceneObject.Rotation, SceneObject.FromAngleZ(angle), share);
    }

    private void Fire(SceneObject aim, float now)
    {
        if (!(now > lastFired + fireRate) || now < lastFiredSecondary) return;
        if (shootPoints.Count == 0 || shootObj == null) return;
        if (Vector2.Distance(SceneObject.Position2D, aim.Position2D) > scanRadius) return;
        if (shootPoint >= shootPoints.Count) shootPoint = 0;

        SceneObject shot = Poolable.TryGetPoolable(shootObj);
        Weapon? weapon = shot.GetBehaviour<Weapon>();
        if (weapon == null)
        {
            Log.Error($"{Name}: the turret's shot '{shootObj.Name}' carries no weapon.");
            Poolable.TryPool(shot);
            return;
        }
        Vector3 muzzle = shootPoints[shootPoint].Position;
        shot.Position = new Vector3(muzzle.X, muzzle.Y, 0f);
        if (randomDir)
        {
            weapon.randomDir = true;
        }
        else
        {
            Vector2 goal = aim.Layer == VoxelSpawner.VoxelLayer && aim.GetBehaviourInParent<PhysicsBody>() is { } body ? body.WorldCenterOfMass : aim.Position2D;
            Vector2 offset = goal - shot.Position2D;
            shot.Rotation = offset.LengthSquared() > 0f ? SceneObject.FromAngleZ(MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI)) : SceneObject.Rotation;
        }
        weapon.weaponFaction = FactionID;
        weapon.TargetT = aim;
        weapon.firedBy = SceneObject;
        // Before the shot moves, so it never touches the carrier that fired it.
        if (shot.GetBehaviour<Collider2D>() is { } shotCollider) ShotPassage.FireFrom(shotCollider, colliders);
        weapon.Fire();
        AudioClip? sound = weapon.data.instantiatedAudio;
        if (sound != null) AudioController.PlaySound3D(sound, shot.Position);

        if (shootPoint < shootPoints.Count - 1)
        {
            lastFiredSecondary = now + secondaryFireRate;
            shootPoint++;
        }
        else
        {
            shootPoint = 0;
            lastFiredSecondary = 0f;
            lastFired = now + weapon.data.FireRate;
        }
    }

    private bool IsCarrierPart(SceneObject other) =>
        _carrier != null ? _carrier.IsSelfOrDescendant(other) : SceneObject.IsSelfOrDescendant(other);
}
