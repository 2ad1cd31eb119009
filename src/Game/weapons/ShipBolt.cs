using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The energy bolt AI ships fire: flies straight along its facing at its data's speed and strikes the
/// first thing it touches (hulls through the weapon's hit routing, shields through their own contact,
/// planets with a small crater), then goes back to its pool. Unstruck, it fades after its data's duration.
/// </summary>
public sealed class ShipBolt : Weapon
{
    /// <summary>Sparks placed where the bolt strikes.</summary>
    public Template? sparks;

    public TrailRenderer? trail;

    private float _lifeLeft;

    protected override void OnCreated()
    {
        base.OnCreated();
        trail = SceneObject.GetBehaviourInChildren<TrailRenderer>(includeInactive: true);
        BorderPassage.IgnoreBorders(SceneObject.GetBehaviour<Collider2D>());
    }

    public override void OnInitialiseWeapon(PlacementHit hit) =>
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, 0f);

    public override void OnUseWeapon() => Fire();

    /// <summary>Launches the bolt from where the shooter placed it, along its facing.</summary>
    public override void Fire()
    {
        isActive = true;
        _lifeLeft = data.Duration > 0f ? data.Duration : timeToWaitForRemoval;
        trail?.Clear();
        if (rb != null)
        {
            Vector2 carried = firedBy?.GetBehaviour<PhysicsBody>()?.Velocity ?? Vector2.Zero;
            rb.Velocity = SceneObject.Facing * data.Speed + carried;
            rb.AngularVelocity = 0f;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!isActive) return;
        _lifeLeft -= Time.DeltaTime;
        if (_lifeLeft <= 0f) OnExitWeapon();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (!isActive || SceneObject.IsDestroyPending) return;
        SceneObject other = contact.OtherObject;
        if (BorderPassage.IsBorder(other)) return;
        if (firedBy != null && SceneObject.Exists(firedBy) && firedBy.IsSelfOrDescendant(other)) return;
        // A shield takes the bolt's intensity through its own contact; routing the hit to the ship as well would count it twice.
        if (other.Tag != WeaponTags.ShipShield) FindImpact(contact);
        if (sparks != null)
        {
            SceneObject burst = Poolable.TryGetPoolable(sparks);
            Vector2 back = -SceneObject.Facing;
            burst.SetPlacement(new Vector3(contact.Point0, -0.5f), SceneObject.FromAngleZ(MathF.Atan2(back.Y, back.X) * (180f / MathF.PI)));
        }
        OnExitWeapon();
    }

    /// <summary>
    /// Leaves play by going back to its pool rather than through the weapon controller, which would
    /// destroy it: ship shots are pooled and never counted among the player's weapons.
    /// </summary>
    public override void OnExitWeapon()
    {
        if (!isActive) return;
        isActive = false;
        randomDir = false;
        if (rb != null) rb.Velocity = Vector2.Zero;
        if (data.impactedAudio != null && _lifeLeft > 0f) AudioController.PlaySound3D(data.impactedAudio, SceneObject.Position);
        Poolable.TryPool(SceneObject);
    }
}
