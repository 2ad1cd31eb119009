/*
 * Fire launches the bolt, after which OnFrame counts down its lifetime and OnContactBegin handles
 * a strike; both end in OnExitWeapon. While isActive is false the bolt neither ages, strikes nor
 * leaves play.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>The flown ship's bolt: flies along its facing, strikes once, and goes back to its pool after 2 s unstruck.</summary>
public sealed class Controllable_Ship_Weapon : Weapon
{
    /// <summary>Seconds a bolt flies before it leaves play unstruck.</summary>
    public const float Lifetime = 2f;

    /// <summary>
    /// Cleared by the first contact that counts, so further contacts do nothing until the next
    /// Fire.
    /// </summary>
    public bool alive = true;
    public float time = Lifetime;
    public TrailRenderer? trail;

    protected override bool ReturnsToPool => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        BorderPassage.IgnoreBorders(SceneObject.GetBehaviour<Collider2D>());
    }

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
    }

    public override void OnUseWeapon()
    {
    }

    /// <summary>
    /// A pooled bolt carries the state of its last flight, so the strike flag and lifetime are
    /// reset here, and the trail is cleared so that it does not streak from the old place to the
    /// new.
    /// </summary>
    public override void Fire()
    {
        isActive = true;
        if (rb != null) rb.Velocity = SceneObject.Facing * data.Speed;
        alive = true;
        time = Lifetime;
        trail ??= SceneObject.GetBehaviourInChildren<TrailRenderer>(includeInactive: true);
        trail?.Clear();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!isActive) return;
        time -= Time.DeltaTime;
        if (time <= 0f) OnExitWeapon();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (!alive || !isActive || SceneObject.IsDestroyPending) return;
        // Checked before the flag is cleared, so touching the border does not use up the strike.
        if (BorderPassage.IsBorder(contact.OtherObject)) return;
        alive = false;
        FindImpact(contact);
        if (data.ImpactEffect != null)
        {
            SceneObject effect = Poolable.TryGetPoolable(data.ImpactEffect);
            effect.Position = SceneObject.Position;
        }
        OnExitWeapon();
    }

    public override void OnExitWeapon()
    {
        if (!isActive) return;
        base.OnExitWeapon();
    }
}
