using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The planet killer: a huge ship the player sends in with a drag. It warps in from off screen to the
/// drag's start, brakes, opens its blades, spins up and fires its beam for twelve seconds, then turns
/// about and warps out along its facing. It carries a shield and a hull of its own, shows a marker like an
/// enemy ship's, and ships fight it; hits wear the shield first, and once the spin has knocked its own
/// shield down they reach the hull.
/// </summary>
public sealed partial class Planet_Killer : Weapon, IPlanetKillerHittable
{
    /// <summary>The "_Warp" property of the hull's material: 0 in plain sight, 1 warped away.</summary>
    public const string WarpProperty = "_Warp";

    /// <summary>Animator parameters: the blades open while true, and turn at the float's speed.</summary>
    public const string OpenBladesParameter = "OpenBlades";
    public const string SpinSpeedParameter = "SpinSpeed";

    /// <summary>Seconds the beam fires.</summary>
    public const float ShootingSeconds = 12f;

    /// <summary>The spin the shooting starts at, how fast it rises (per second), and the range the animator is given.</summary>
    public const float StartSpin = 0.2f;
    public const float SpinRisePerSecond = 0.2f;
    public const float LeastShownSpin = 0.3f;
    public const float MostShownSpin = 3f;

    /// <summary>From this spin on the blades knock the planet killer's own shield down with hits of <see cref="SelfShieldHit"/>.</summary>
    public const float ShieldBreakingSpin = 1.5f;
    public const float SelfShieldHit = 1000f;

    /// <summary>The turn before leaving: half a circle in three seconds, then a second's pause.</summary>
    public const float TurnSeconds = 3f;
    public const float PauseBeforeLeaving = 1f;

    /// <summary>The departure: it travels this far along its facing in one second, then waits out one more.</summary>
    public const float DepartureDistance = 1000f;
    public const float DepartureSeconds = 2f;

    /// <summary>Seconds of braking after the arrival.</summary>
    public float timeToSlowDown = 1f;

    public Animator? animator;

    /// <summary>The hull's sprite; its material carries "_Warp".</summary>
    public SpriteRenderer? rend;

    /// <summary>The hull's collider, which the play-area border never touches.</summary>
    public Collider2D? _col;

    /// <summary>The beam; its child carries the <see cref="Planet_Killer_Beam"/>.</summary>
    public ParticleEffect? shootEffect;

    /// <summary>Played at departure; optional.</summary>
    public ParticleEffect? warpEffect;

    /// <summary>Gives the marker its look and the wreck left where the planet killer is destroyed.</summary>
    public ShipData? shipType;

    public AudioClip? warp;

    /// <summary>The charge-up and beam, played through a captured source during the shooting.</summary>
    public AudioClip? sequence;

    public AudioClip? destroySound;

    public bool reachedDestination;

    /// <summary>Arrival progress, 0 to 1.</summary>
    public float pos;

    public float maxHealth = 100f;

    public float currentHealth;

    /// <summary>Where the arrival ends.</summary>
    public Vector3 movePos;

    public ObjectIndicator? indicator;

    public Shield? shield;

    public AudioSource? audioSource;

    /// <summary>Set at launch, cleared when braking starts.</summary>
    public bool isMoving;

    public float delayBeforeShooting = 1f;

    /// <summary>Seconds of shooting left.</summary>
    public float remainingTimeA;

    /// <summary>Where the planet killer is in its life.</summary>
    public PlanetKillerStage Stage { get; private set; } = PlanetKillerStage.Arriving;

    /// <summary>The planet killer was destroyed rather than leaving on its own.</summary>
    public bool WasDestroyed { get; private set; }

    private bool _used;

    protected override void OnCreated()
    {
        isActive = true;
        base.OnCreated();
        _col = SceneObject.GetBehaviour<Collider2D>();
        rend ??= SceneObject.GetBehaviour<SpriteRenderer>();
        indicator = SceneObject.GetBehaviour<ObjectIndicator>();
        shield ??= SceneObject.GetBehaviourInChildren<Shield>(includeInactive: true);
        animator ??= SceneObject.GetBehaviour<Animator>();
        if (_col != null && PhysicsWorld.Of(Engine) is { } world)
            for (int i = 0; i < Borders.colliders.Count; i++) world.IgnoreCollision(_col, Borders.colliders[i]);
        currentHealth = maxHealth;
        Planet_Killer_Beam? beam = shootEffect?.SceneObject.GetBehaviourInChildren<Planet_Killer_Beam>(includeInactive: true);
        if (beam != null) beam.parentWeapon = this;
        SetWarp(1f);
    }

    protected override void OnFirstFrame()
    {
        Faction? faction = SceneObject.GetBehaviour<Allegiance>()?.faction;
        if (faction != null)
        {
            indicator?.SetUIEnemyWeapon(faction);
            MakeEveryFactionHostile(faction);
        }
        indicator?.SetBars(currentHealth / maxHealth, 0f);
    }

    // Every fleet takes the planet killer for an enemy: its own faction stands against all the others.
    private static void MakeEveryFactionHostile(Faction own)
    {
        List<Faction> factions = AllegianceManager.allFactions;
        for (int i = 0; i < factions.Count; i++)
        {
            int other = factions[i].ID;
            if (other == own.ID) continue;
            float opinion = AllegianceManager.CheckFactionOpinion(own.ID, other);
            if (opinion > AllegianceManager.LowestOpinion) AllegianceManager.UpdateOpinion(own.ID, other, AllegianceManager.LowestOpinion - opinion);
        }
    }

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        currentHealth = maxHealth;
        if (InputController._aimDirectionProvided) SceneObject.Position = new Vector3(GetAimPosition(), 0f);
    }

    public override void OnUseWeapon()
    {
        // The controller uses a placed planet killer once; a second launch would restart its arrival.
        if (_used) return;
        _used = true;
        AimRotateMove();
        isMoving = true;
        movePos = MoveOutsideObstacle(new Vector3(startArrow, 0f));
        movePos -= new Vector3(SceneObject.Facing, 0f);
        if (warp != null) AudioController.PlaySound3D(warp, movePos);
    }

    protected override void OnFrame()
    {
        float shieldShare = shield != null && shield.maxHP > 0f ? shield.shieldHP / shield.maxHP : 0f;
        indicator?.SetBars(currentHealth / maxHealth, shieldShare);
        if (reachedDestination || !_used) return;
        pos = MathF.Min(pos + Time.DeltaTime, 1f);
        SetWarp(Math.Clamp(1f - 3f * pos, 0f, 1f));
        Vector3 here = SceneObject.Position;
        Vector3 next = here + pos * (movePos - here);
        SceneObject.Position = next with { Z = 0f };
        if (pos > 0.5f && rb != null && !rb.Simulated)
        {
            rb.Simulated = true;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        if (pos >= 1f)
        {
            reachedDestination = true;
            SlowWhenNearDestination();
        }
    }

    /// <summary>A body or a weapon struck the hull: a weapon deals its intensity, anything else its speed.</summary>
    protected override void OnContactBegin(Contact2D contact)
    {
        if (!isActive) return;
        // The shield's own collider takes the hits that land on it; the hull hears of them too and lets them be.
        if (shield != null && ReferenceEquals(contact.OwnCollider, shield.collider)) return;
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        float intensity = weapon != null ? weapon.data.Intensity : contact.RelativeVelocity.Length();
        ImpactShip(new Vector3(contact.Point0, 0f), intensity);
    }

    /// <summary>A hit: the shield takes it while it holds, else the hull; with the hull gone the planet killer is destroyed.</summary>
    public void ImpactShip(Vector3 point, float intensity)
    {
        if (!Exists(this) || SceneObject.IsDestroyPending || WasDestroyed) return;
        if (shield != null && shield.shieldHP > 0f)
        {
            shield.ImpactShield(point, intensity);
            return;
        }
        currentHealth -= intensity;
        if (currentHealth > 0f) return;
        WasDestroyed = true;
        Stage = PlanetKillerStage.Gone;
        ReleaseSequence();
        if (destroySound != null) AudioController.PlaySound3D(destroySound, SceneObject.Position);
        shipType?.destroyedEffect?.Instantiate(Engine, null, SceneObject.Position, SceneObject.Rotation);
        OnExitWeapon();
    }

    private void ReleaseSequence()
    {
        if (audioSource != null) AudioController.ReleaseAudioSource(audioSource);
        audioSource = null;
    }

    private void SetWarp(float amount) => rend?.OwnMaterial?.SetFloat(WarpProperty, amount);

    protected override void OnDestroyed()
    {
        ReleaseSequence();
        base.OnDestroyed();
    }
}
