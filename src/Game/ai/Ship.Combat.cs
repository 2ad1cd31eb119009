using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

public partial class Ship
{
    /// <summary>Damage: the shield takes the whole hit while it has points, the hull otherwise.</summary>
    public void ImpactShip(Vector2 point, float force)
    {
        if (_ended) return;
        if (shield != null && shield.shieldHP > 0f) shield.ImpactShield(new Vector3(point, 0f), force);
        else if (currentHealth > 0f) currentHealth -= force;
        if (currentHealth <= 0f) DestroyShip();
    }

    /// <summary>An EMP switches the AI off for a while; battleships ignore it.</summary>
    public void EMPDisableShip()
    {
        if (isBattleship || _ended) return;
        StartSequence(DisableShip());
    }

    /// <summary>Ends the ship's life by destruction; a ship that came through a gate frees its place there.</summary>
    public void DestroyShip()
    {
        if (_ended) return;
        _ended = true;
        FleetTally.shipsDestroyed += 1;
        Vector3 at = SceneObject.Position;
        if (data.destroyedEffect != null)
        {
            SceneObject effect = Poolable.TryGetPoolable(data.destroyedEffect);
            effect.SetPlacement(at, SceneObject.Rotation);
        }
        if (destroySound != null) AudioController.PlaySound3D(destroySound, at);
        LeavePlay();
    }

    /// <summary>Ends the ship's life by leaving through a gate: its place is free for a new ship.</summary>
    public void RecoverShip()
    {
        if (_ended) return;
        _ended = true;
        FleetTally.gateDepartures += 1;
        LeavePlay();
    }

    /// <summary>One shot of the ship type's weapon from the next muzzle point, paced by the weapon's bursts.</summary>
    public virtual void FireWeapon()
    {
        float now = Time.Time;
        if (!(now > lastFired) || data.shootPoints.Count == 0 || now < lastFiredBurst) return;
        if (data.fireObject == null)
        {
            Log.Error("weapon obj missing");
            return;
        }
        try
        {
            Fire(now, data.fireObject);
        }
        catch (DestroyedObjectException)
        {
            // Something the shot refers to went away this frame; the shot is simply not made.
        }
    }

    private void Fire(float now, Template fireObject)
    {
        SceneObject shot = Poolable.TryGetPoolable(fireObject);
        Weapon? weapon = shot.GetBehaviour<Weapon>();
        if (weapon == null)
        {
            Log.Error("weapon obj missing");
            Poolable.TryPool(shot);
            return;
        }
        if (shootPoint >= data.shootPoints.Count)
        {
            Log.Error("shoot point is " + shootPoint + " shoot points are " + data.shootPoints.Count);
            Poolable.TryPool(shot);
            return;
        }
        Vector3 muzzle = SceneObject.TransformPoint(new Vector3(data.shootPoints[shootPoint], 0f));
        muzzle.Z = 0f;
        shot.SetPlacement(muzzle, SceneObject.Rotation);
        weapon.weaponFaction = FactionID;
        weapon.TargetT = Target;
        weapon.firedBy = SceneObject;
        // Before the shot moves, so it never touches the ship that fired it.
        if (weapon.SceneObject.GetBehaviour<Collider2D>() is { } shotCollider) ShotPassage.FireFrom(shotCollider, colliders);
        weapon.Fire();
        if (weapon.data.instantiatedAudio != null) AudioController.PlaySound3D(weapon.data.instantiatedAudio, shot.Position);
        if (shootEffect != null)
        {
            shootEffect.SceneObject.Position = muzzle;
            shootEffect.Play();
        }
        shootPoint++;
        if (shootPoint >= data.shootPoints.Count) shootPoint = 0;
        if (burstShots < weapon.data.bursts)
        {
            lastFiredBurst = now + weapon.data.burstDelay;
            burstShots++;
        }
        else
        {
            burstShots = 1;
            lastFiredBurst = 0f;
            lastFired = now + weapon.data.FireRate;
        }
    }

    /// <summary>Teleports the ship to a gate, unless it is entering, cooling down from a teleport or disabled.</summary>
    public void SetNewGateLocation(IGate? gate)
    {
        // A leaving ship flies out through the gate it is headed for rather than being sent on by the gates it passes.
        if (!IsEnabled || !enteredScene || teleported || exitScene || gate == null || !SceneObject.Exists(gate.SceneObject)) return;
        teleported = true;
        Vector3 at = gate.SceneObject.Position;
        SceneObject.SetPlacement(new Vector3(at.X, at.Y, 0f), gate.SceneObject.Rotation);
        if (rb != null) rb.Velocity = SceneObject.Facing * GateExitSpeed;
        gate.PlayGateEffect(SceneObject.Position);
        foreach (var trail in trails) trail.Clear();
        StartSequence(TeleportationCooldown());
    }

    /// <summary>A foreign gate close to its centre takes the ship out of the scene.</summary>
    protected override void OnTriggerBegin(Collider2D other)
    {
        if (_ended || !SceneObject.Exists(other.SceneObject)) return;
        IGate? gate = other.SceneObject.GetBehaviour<IGate>();
        if (gate == null || ReferenceEquals(gate, parentGate)) return;
        if (Vector2.Distance(SceneObject.Position2D, gate.SceneObject.Position2D) >= GateExitDistance) return;
        gate.PlayGateEffect(SceneObject.Position);
        RecoverShip();
    }

    /// <summary>A foreign faction's weapon touching the ship lowers the two factions' opinion, in two steps.</summary>
    protected override void OnContactBegin(Contact2D contact)
    {
        if (_ended || allegiance?.faction == null) return;
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        if (weapon == null || weapon.weaponFaction == FactionID) return;
        AllegianceManager.UpdateOpinion(FactionID, weapon.weaponFaction, -1f);
        FleetCounters.FactionAttacked(FactionID, weapon.weaponFaction);
    }

    private void ReturnToPool()
    {
        IsEnabled = false;
        Poolable.TryPool(SceneObject);
    }

    private IEnumerator DisableShip()
    {
        SceneObject? effect = null;
        if (empDisableEffect != null)
        {
            effect = empDisableEffect.Instantiate(Engine, SceneObject, null, null);
            effect.LocalPosition = Vector3.Zero;
            _empEffects.Add(effect);
        }
        IsEnabled = false;
        int life = _life;
        yield return Wait.Seconds(waitForSecondsDisable);
        // A sequence that outlived the life it was started in leaves the next life alone.
        if (life != _life) yield break;
        IsEnabled = true;
        foreach (var trail in trails) trail.Time = RestoredTrailSeconds;
        if (effect != null)
        {
            _empEffects.Remove(effect);
            if (SceneObject.Exists(effect)) SceneObject.Destroy(effect);
        }
    }

    private IEnumerator TeleportationCooldown()
    {
        yield return Wait.Seconds(GateDelay);
        teleported = false;
    }
}
