using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

/// <summary>
/// A rigid rock with hit points. Contacts wear it down (a weapon body by its intensity, anything else
/// by how hard it strikes); at zero it breaks into its debris effect and sound and is gone.
/// </summary>
public sealed class Asteroid : SceneBehaviour, Quarrin.Weapons.IAsteroidHittable
{
    /// <summary>The physics layer asteroids lie on, where hit routing finds them.</summary>
    public const int AsteroidLayer = 7;

    /// <summary>The least a contact costs, so rocks resting against each other still wear down.</summary>
    public const float MinimumContactDamage = 0.05f;

    /// <summary>Played where the asteroid breaks; may be empty.</summary>
    public AudioClip? explodeSound;

    /// <summary>Created where the asteroid breaks, unrotated; its debris carries <see cref="AsteroidShatter"/>. May be empty.</summary>
    public Template? destroyedEffect;

    public float Health { get; set; } = 10f;

    private bool _broken;

    /// <summary>True once the asteroid has broken; its object goes at the end of the frame.</summary>
    public bool IsBroken => _broken;

    /// <summary>Lowers <see cref="Health"/> and breaks the asteroid when it reaches zero.</summary>
    public void DamageObject(float damage)
    {
        Health -= damage;
        if (Health <= 0f) Destroy();
    }

    /// <summary>Breaks the asteroid: its effect and sound where it was, then its object goes.</summary>
    public void Destroy()
    {
        // Hit routing and a contact in the same frame must not leave two sets of debris.
        if (_broken) return;
        _broken = true;
        SceneObject rock = SceneObject;
        if (destroyedEffect != null) destroyedEffect.Instantiate(Engine, null, rock.Position, Quaternion.Identity);
        if (explodeSound != null) AudioController.PlaySound3D(explodeSound, rock.Position);
        SceneObject.Destroy(rock);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (_broken) return;
        IWeaponBody? weapon = contact.OtherObject.GetBehaviour<IWeaponBody>();
        float damage = weapon != null
            ? weapon.Intensity
            : MathF.Max(2f * Time.DeltaTime * contact.RelativeVelocity.Length(), MinimumContactDamage);
        DamageObject(damage);
    }
}
