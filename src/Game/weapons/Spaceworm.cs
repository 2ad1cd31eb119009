using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The space worm the player steers: placed at the touched point with a chain of body pieces behind its
/// head, it swims where the stick points (it turns slowly and never backs up) and bites craters into
/// whatever lies at its jaws while Space or the shoot button is held. Hits cost the head and the pieces
/// their hit points; a destroyed piece cuts the worm there and the cut tail hangs on as a loose hinged
/// chain. The worm goes when its head does.
/// </summary>
public sealed partial class Spaceworm : Weapon, ISpacewormHead
{
    /// <summary>The bool of the head's animator that opens and closes the jaws.</summary>
    public const string BiteParameter = "Bite";

    /// <summary>The float of the head's and pieces' materials that shows how hurt they are (0 whole, 1 spent).</summary>
    public const string DamageProperty = "_Damage";

    /// <summary>Seconds between two bites that deal damage.</summary>
    public const float BiteInterval = 0.1f;

    /// <summary>Seconds the bite sound fades over after the last bite that reached a planet.</summary>
    public const float BiteSoundFade = 0.5f;

    /// <summary>Relative speed a contact must pass before it hurts the head.</summary>
    public const float HeadContactSpeed = 25f;

    /// <summary>Length of the stick in the last physics step.</summary>
    public float movement;

    public Animator? animator;

    /// <summary>The centre of the bite, between the jaws.</summary>
    public SceneObject? bitePoint;

    /// <summary>Hit points of the head.</summary>
    public float HP = 300f;

    public Template? destroyEffect;
    public AudioClip? explodeSound;

    /// <summary>A body piece, and the last piece.</summary>
    public Template? snakeBodyObj;
    public Template? snakeTailObj;

    /// <summary>The attached pieces, from the head backwards; a destroyed one stays listed and ends every body step.</summary>
    [NotCloned] public readonly List<SpacewormBody?> snakeBodyObjs = new();

    /// <summary>Spacing of the pieces at placement.</summary>
    public float offset = 5f;

    /// <summary>Pieces made at placement, the last one a tail.</summary>
    public int numOfBodyPieces = 3;

    /// <summary>The point on the head that the first piece follows.</summary>
    public SceneObject? bodyAnchor;

    /// <summary>The gnawing sound, looped through a captured source while bites reach a planet.</summary>
    public AudioClip? bite;

    /// <summary>Played at each bite that reaches a planet.</summary>
    public ParticleEffect? particles;

    public bool destroyed;

    /// <summary>The pieces exist and are driven.</summary>
    public bool bodyObjCreated;

    /// <summary>The captured source playing <see cref="bite"/>, or none.</summary>
    [NotCloned] public AudioSource? source;

    /// <summary>Seconds left before the bite sound is let go.</summary>
    public float releaseSound = BiteSoundFade;

    /// <summary>The head's look, which carries the damage shown.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The head's hit points at placement.</summary>
    public float defaultHP;

    /// <summary>Seconds until the next bite may deal damage.</summary>
    public float damageWait;

    [NotCloned] private InputSystem? _input;

    protected override void OnCreated()
    {
        base.OnCreated();
        _input = Engine.GetSystem<InputSystem>();
    }

    /// <summary>The controller steers this worm now; placing another weapon leaves it frozen where it is.</summary>
    public bool IsSteered => isActive && !destroyed && WeaponController.instanceExists && ReferenceEquals(WeaponController.instance!._instantiatedWeapon, this);

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        animator ??= SceneObject.GetBehaviourInChildren<Animator>();
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, 0f);
        Vector2 toOrigin = -SceneObject.Position2D;
        if (toOrigin.LengthSquared() > 0f) SceneObject.Rotation = SceneObject.FromAngleZ(AngleOf(toOrigin));
        SceneObject.Position = MoveOutsideObstacle(SceneObject.Position);
        isActive = true;
        SpawnBody();
        if (Joystick.instanceExists) Joystick.instance!.ShowSecondaryBtn(false);
        UIShipIndicators.ShowShipUI(false);
        if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, SceneObject.Position);
        defaultHP = HP;
        spriteRenderer ??= SceneObject.GetBehaviourInChildren<SpriteRenderer>();
    }

    /// <summary>The head reads the shoot button itself each physics step.</summary>
    public override void OnUseWeapon()
    {
    }

    protected override void OnPhysicsStep()
    {
        if (!IsSteered) return;
        float step = Time.FixedDeltaTime;
        Swim(step);
        if (bodyObjCreated) MoveBody(step);
        bool biting = (_input != null && _input.State.GetKey(Key.Space)) || WeaponController._joystickIsDown;
        if (biting) BiteAttack();
        else animator?.SetBool(BiteParameter, false);
        FadeBiteSound(step);
    }

    private void Swim(float step)
    {
        Vector2 move = Joystick.MoveAmount;
        movement = move.Length();
        if (rb != null)
        {
            Vector2 goal = SceneObject.Facing * (movement * data.Speed * 0.5f);
            rb.Velocity += (goal - rb.Velocity) * Math.Clamp(step, 0f, 1f);
            rb.AngularVelocity *= 1f - Math.Clamp(5f * step, 0f, 1f);
        }
        if (movement <= 0f) return;
        Quaternion goalRotation = SceneObject.FromAngleZ(AngleOf(move));
        SceneObject.Rotation = Quaternion.Slerp(SceneObject.Rotation, goalRotation, Math.Min(step * movement * 0.5f, 1f));
    }

    private void FadeBiteSound(float step)
    {
        if (source == null) return;
        releaseSound -= step;
        source.Volume = Math.Max(2f * releaseSound, 0f);
        if (releaseSound > 0f) return;
        AudioController.ReleaseAudioSource(source);
        source = null;
    }

    /// <summary>A hit on the head: it shows on the look, and the head is destroyed once below 0.</summary>
    public void BodyPartHit(float damage)
    {
        if (destroyed) return;
        HP -= damage;
        ShowDamage(spriteRenderer, damage / defaultHP);
        if (HP < 0f) Destroy();
    }

    /// <summary>Adds to the "_Damage" a look shows.</summary>
    internal static void ShowDamage(SpriteRenderer? look, float share)
    {
        if (look == null || !Exists(look) || !float.IsFinite(share)) return;
        Material? own = look.OwnMaterial;
        own?.SetFloat(DamageProperty, own.GetFloat(DamageProperty) + share);
    }

    /// <summary>The head is gone, and the whole worm with it: each attached piece breaks up on its own.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        destroyEffect?.Instantiate(Engine, null, SceneObject.Position, SceneObject.Rotation);
        if (explodeSound != null) AudioController.PlaySound3D(explodeSound, SceneObject.Position);
        for (int i = 0; i < snakeBodyObjs.Count; i++)
        {
            SpacewormBody? piece = snakeBodyObjs[i];
            if (Exists(piece)) piece!.Destroy();
        }
        OnExitWeapon();
    }

    /// <summary>Lets go of the worm: its bite sound stops, its attached pieces go with it, and it leaves play.</summary>
    public override void OnExitWeapon()
    {
        if (source != null)
        {
            AudioController.ReleaseAudioSource(source);
            source = null;
        }
        for (int i = 0; i < snakeBodyObjs.Count; i++)
        {
            SpacewormBody? piece = snakeBodyObjs[i];
            if (Exists(piece)) SceneObject.Destroy(piece!.SceneObject);
        }
        base.OnExitWeapon();
    }

    /// <summary>What touches the head is cratered if it is a planet; anything striking hard enough (or any weapon) hurts it.</summary>
    protected override void OnContactBegin(Contact2D contact)
    {
        SceneObject other = contact.OtherObject;
        VoxelObject? piece = other.GetBehaviour<VoxelObject>();
        if (piece != null) ImpactVoxelObject(piece, SceneObject.Position, true);
        BodyPartHit(ContactDamage(contact, HeadContactSpeed));
    }

    /// <summary>A weapon's contact costs its intensity; anything else what its speed passes the limit by.</summary>
    internal static float ContactDamage(Contact2D contact, float harmlessSpeed)
    {
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        if (weapon != null) return weapon.data.Intensity;
        return Math.Max(contact.RelativeVelocity.Length() - harmlessSpeed, 0f);
    }

    internal static float AngleOf(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
}
