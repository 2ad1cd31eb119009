using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// One piece of the space worm's body: the head drives it after the piece before it, weapons and hard
/// knocks cost it hit points (shown on its look), and once below 0 it breaks up. A piece the worm has
/// lost hangs on where it was cut, hinged to the pieces behind it, until the world changes.
/// </summary>
public sealed class SpacewormBody : SceneBehaviour, ISpacewormBodyHittable
{
    /// <summary>Relative speed a contact must pass before it hurts a piece.</summary>
    public const float ContactSpeed = 15f;

    /// <summary>The worm's head, set at spawn.</summary>
    public Spaceworm? spacewormHead;

    public Template? destroyEffect;

    public float HP = 100f;

    /// <summary>The piece's own body, which the head drives.</summary>
    public PhysicsBody? rb;

    public AudioClip? explodeSound;

    /// <summary>Hit points at spawn.</summary>
    public float defaultHP;

    /// <summary>The piece's look, which carries the damage shown.</summary>
    public SpriteRenderer? spriteRenderer;

    public bool destroyed;

    /// <summary>The joint to the piece behind, once the worm has been cut in front of this one.</summary>
    public HingeJoint? Hinge { get; private set; }

    protected override void OnCreated() => rb ??= SceneObject.GetBehaviour<PhysicsBody>();

    /// <summary>Joins the worm behind its head.</summary>
    public void OnSpawn(Spaceworm head)
    {
        defaultHP = HP;
        spacewormHead = head;
        spriteRenderer ??= SceneObject.GetBehaviourInChildren<SpriteRenderer>();
    }

    /// <summary>A hit: it shows on the look, and the piece breaks up once below 0.</summary>
    public void BodyPartHit(float damage)
    {
        if (destroyed) return;
        HP -= damage;
        Spaceworm.ShowDamage(spriteRenderer, damage / defaultHP);
        if (HP < 0f) Destroy();
    }

    /// <summary>The piece breaks up; the head notices the gap at its next body step.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        destroyEffect?.Instantiate(Engine, null, SceneObject.Position, SceneObject.Rotation);
        if (explodeSound != null) AudioController.PlaySound3D(explodeSound, SceneObject.Position);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Hinges this piece to the one behind it, about the point halfway between them.</summary>
    public void HingeTo(SpacewormBody behind)
    {
        ArgumentNullException.ThrowIfNull(behind);
        if (behind.rb == null || !Exists(behind)) return;
        Vector2 midway = (SceneObject.Position2D + behind.SceneObject.Position2D) * 0.5f;
        Vector3 local = SceneObject.InverseTransformPoint(new Vector3(midway, 0f));
        var anchor = new Vector2(local.X, local.Y);
        if (Hinge != null && Exists(Hinge))
        {
            Hinge.Anchor = anchor;
            Hinge.ConnectedBody = behind.rb;
            return;
        }
        Hinge = SceneObject.AddBehaviour<HingeJoint>(h =>
        {
            h.Anchor = anchor;
            h.ConnectedBody = behind.rb;
        });
    }

    /// <summary>A weapon's contact costs its intensity; anything else what its speed passes <see cref="ContactSpeed"/> by.</summary>
    protected override void OnContactBegin(Contact2D contact) => BodyPartHit(Spaceworm.ContactDamage(contact, ContactSpeed));
}
