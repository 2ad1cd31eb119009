using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// An AI ship: a pooled body of a faction that wanders along paths, chases and fires at hostiles, evades
/// obstacles, carries a shield, and leaves the scene when destroyed or when it flies into a gate other
/// than the one it came from. Its state machine decides; the operations here are what the states call.
/// </summary>
public partial class Ship : AIStartPath, IShipHittable
{
    /// <summary>Seconds after a ship starts before gates may teleport it, and of the cooldown after a teleport.</summary>
    public const float GateDelay = 2f;

    /// <summary>Seconds between routine target refreshes.</summary>
    public const float TargetRefreshSeconds = 10f;

    /// <summary>Speed a ship leaves a gate with, along its facing.</summary>
    public const float GateExitSpeed = 30f;

    /// <summary>Distance from a foreign gate's centre inside which the ship leaves the scene through it.</summary>
    public const float GateExitDistance = 5f;

    /// <summary>Turn rate of an EMP-disabled ship, degrees per second.</summary>
    public const float TumbleRate = 20f;

    /// <summary>Trail length, in seconds, a ship gets back when an EMP wears off.</summary>
    public const float RestoredTrailSeconds = 1.5f;

    /// <summary>The ship type drawn when it started.</summary>
    public ShipData data = new();

    /// <summary>Gate the ship came through (set by the spawner).</summary>
    public IGate? parentGate;

    /// <summary>Gate picked for leaving (set by the spawner).</summary>
    public IGate? targetGate;

    public Allegiance? allegiance;

    /// <summary>The hostile the ship is after, or none.</summary>
    public SceneObject? targetDetectedInSensor;

    /// <summary>The target remembered while breaking off an attack.</summary>
    public SceneObject? targetDetectedInSensorBeforeDisengage;

    /// <summary>Game time of the last sensor ping.</summary>
    public float lastSensorPing = float.NegativeInfinity;

    public float alertStateTimer;

    public Shield? shield;

    public Sensor? sensor;

    /// <summary>Origin of the sight cast.</summary>
    public SceneObject? eyes;

    public AudioClip? destroySound;

    public AudioClip? warpIn;

    /// <summary>Set by the spawner; kept across lives.</summary>
    public bool isBattleship;

    public FindNewRandomTarget? findNewRandomTarget;

    /// <summary>Sensor radius and alert level; kept across lives.</summary>
    public SensorRange sensorRange = SensorRange.Low;

    public AudioSource? audioSource;

    /// <summary>Every engine trail among the children.</summary>
    public readonly List<TrailRenderer> trails = new();

    /// <summary>The ship's handle on its pool.</summary>
    public Poolable? pool;

    public SpriteRenderer? spriteRenderer;

    public PolygonCollider? polygonCollider;

    /// <summary>On-screen icon and off-screen arrow, when the ship carries one.</summary>
    public IShipIndicator? indicator;

    public AIStateManager? _aiStateManager;

    /// <summary>Leave-the-scene mode: the states do nothing, new path targets lead to <see cref="targetGate"/> and the ship flies itself out through it.</summary>
    public bool exitScene;

    public float currentHealth;

    /// <summary>Effect attached while EMP-disabled.</summary>
    public Template? empDisableEffect;

    /// <summary>Seconds an EMP disables the ship.</summary>
    public float empDisableDuration = 5f;

    /// <summary>The disable wait of the current life, taken from <see cref="empDisableDuration"/> when it starts.</summary>
    public float waitForSecondsDisable;

    /// <summary>True from two seconds after the ship started; before that gates do not teleport it.</summary>
    public bool enteredScene;

    /// <summary>True for two seconds after a gate teleport.</summary>
    public bool teleported;

    /// <summary>Muzzle flash.</summary>
    public ParticleEffect? shootEffect;

    /// <summary>Every collider of the ship and its children.</summary>
    public readonly List<Collider2D> colliders = new();

    /// <summary>Index of the next muzzle point.</summary>
    public int shootPoint;

    /// <summary>Number of the next shot within the current burst, from 1.</summary>
    public int burstShots = 1;

    /// <summary>Game time after which the next burst may start.</summary>
    public float lastFired;

    /// <summary>Game time from which the next shot of a burst may fire.</summary>
    public float lastFiredBurst;

    /// <summary>Whether the ship was counted in at its arrival gate; it gives its place back when its life ends.</summary>
    public bool countedIn;

    /// <summary>Game time at which the ship's stay is over and it heads for its way out; never for a ship the player placed.</summary>
    public float departureTime = float.PositiveInfinity;

    [NotCloned] private Action? _refreshTarget;
    [NotCloned] private AllegianceManager.FactionOpinionChanged? _opinionHandler;
    private bool _subscribed;
    private bool _ended = true;

    /// <summary>The ship's faction number, or −1 before it has one.</summary>
    public int FactionID => allegiance?.faction?.ID ?? -1;

    /// <summary>The current target, while it is still in play.</summary>
    public SceneObject? Target => IsInPlay(targetDetectedInSensor) ? targetDetectedInSensor : null;

    /// <summary>Whether the ship has a target still in play.</summary>
    public bool HasTarget => IsInPlay(targetDetectedInSensor);

    /// <summary>True between the start of a life and its end by destruction or a gate.</summary>
    public bool IsInLife => !_ended;

    /// <summary>An object counts as in play while it exists and is active (a pooled ship that ended is inactive).</summary>
    public static bool IsInPlay(SceneObject? obj) => SceneObject.Exists(obj) && obj!.ActiveInHierarchy;

    protected override void OnCreated()
    {
        base.OnCreated();
        pool = SceneObject.GetBehaviour<Poolable>();
        trails.Clear();
        SceneObject.GetBehavioursInChildren(trails, includeInactive: true);
        findNewRandomTarget = SceneObject.GetBehaviourInChildren<FindNewRandomTarget>(includeInactive: true);
        sensor = SceneObject.GetBehaviourInChildren<Sensor>(includeInactive: true);
        colliders.Clear();
        SceneObject.GetBehavioursInChildren(colliders, includeInactive: true);
        shield = SceneObject.GetBehaviourInChildren<Shield>(includeInactive: true);
        allegiance = SceneObject.GetBehaviour<Allegiance>();
        indicator = SceneObject.GetBehaviourInChildren<IShipIndicator>(includeInactive: true);
        spriteRenderer = SceneObject.GetBehaviour<SpriteRenderer>();
        polygonCollider = SceneObject.GetBehaviour<PolygonCollider>();
        _aiStateManager = SceneObject.GetBehaviour<AIStateManager>();
        audioSource = SceneObject.GetBehaviourInChildren<AudioSource>(includeInactive: true);
        _authoredTrailSeconds.Clear();
        foreach (TrailRenderer trail in trails) _authoredTrailSeconds.Add(trail.Time);
    }

    protected override void OnEnabled()
    {
        GetNewTargetPosition();
        if (!_subscribed)
        {
            AllegianceManager.onFactionOpinionChangeE += _opinionHandler ??= FactionAttacked;
            _subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        CancelAllScheduled();
        StopEmpEffects();
        if (_subscribed)
        {
            AllegianceManager.onFactionOpinionChangeE -= _opinionHandler;
            _subscribed = false;
        }
    }

    protected override void OnDestroyed()
    {
        StopEmpEffects();
        if (!_subscribed) return;
        AllegianceManager.onFactionOpinionChangeE -= _opinionHandler;
        _subscribed = false;
    }

    /// <summary>Prepares a ship drawn from the pool for a new life with a faction, or one the fleet manager draws.</summary>
    public void InitialiseShip(IFleetManager? manager, Faction? faction)
    {
        StartClean();
        _aiStateManager?.SetState(AIState.Wander);
        enteredScene = false;
        targetDetectedInSensor = null;
        targetDetectedInSensorBeforeDisengage = null;
        faction ??= manager?.RetrieveFaction();
        if (faction == null || faction.shipData.Count == 0)
        {
            // A ship without a faction has no type to fly as; it goes straight back to its pool.
            Log.Error(faction == null
                ? $"{Name}: no faction was given or drawn, so the ship cannot start."
                : $"{Name}: faction {faction.ID} has no ship types, so the ship cannot start.");
            ReturnToPool();
            return;
        }
        if (allegiance != null) allegiance.faction = faction;
        data = faction.shipData[GameRandom.Range(0, faction.shipData.Count)];
        _ended = false;
        indicator?.SetUIDetails(this);
        if (spriteRenderer != null) spriteRenderer.Sprite = data.shipSprite;
        if (polygonCollider != null && data.polygonPoints.Count >= 3) polygonCollider.SetPoints(data.polygonPoints);
        ConfigureTrails();
        exitScene = false;
        waitForSecondsDisable = empDisableDuration;
        shootPoint = 0;
        burstShots = 1;
        IsEnabled = true;
        currentHealth = data.maxHealth;
        shield?.InitialiseShield(this);
        if (warpIn != null) Quarrin.Audio.AudioController.PlaySound3D(warpIn, SceneObject.Position);
        GetNewTargetPosition();
        StartSequence(EnterScene());
    }

    /// <summary>Switches every trail off, then on again for each of the ship type's trail points.</summary>
    public void ConfigureTrails()
    {
        foreach (TrailRenderer trail in trails)
        {
            trail.Clear();
            trail.SceneObject.SetActive(false);
        }
        for (int j = 0; j < data.trailPoints.Count && j < trails.Count; j++)
        {
            TrailRenderer trail = trails[j];
            trail.SceneObject.SetActive(true);
            trail.SceneObject.LocalPosition = new Vector3(data.trailPoints[j], 0f);
            trail.ColourGradient = data.trailColour;
            trail.Clear();
        }
    }

    protected override void OnFrame()
    {
        if (IsEnabled && exitScene)
        {
            FlyOut();
        }
        else if (IsEnabled)
        {
            // A ship that finds no gate to leave by goes on as before.
            if (_ended || !ShouldLeave(Time.Time) || !BeginDeparture()) _aiStateManager?.UpdateAI();
        }
        else
        {
            float k = Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
            foreach (TrailRenderer trail in trails) trail.Time += (0f - trail.Time) * k;
            if (rb != null) rb.AngularVelocity = TumbleRate;
        }
        if (indicator != null)
        {
            float health = data.maxHealth > 0f ? currentHealth / data.maxHealth : 0f;
            float shields = shield != null && shield.maxHP > 0f ? shield.shieldHP / shield.maxHP : 0f;
            indicator.SetBars(health, shields);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (IsEnabled) _aiStateManager?.FixedUpdateAI();
    }

    /// <summary>Picks the next path target (the hostile, the exit gate or a random point) and asks for a path to it.</summary>
    public void GetNewTargetPosition()
    {
        CancelScheduled(nameof(GetNewTargetPosition));
        if (Target is { } hostile) target = hostile.Position2D;
        else if (exitScene && targetGate != null && SceneObject.Exists(targetGate.SceneObject)) target = targetGate.SceneObject.Position2D;
        else if (findNewRandomTarget != null) target = findNewRandomTarget.ObtainNewTargetPosition();
        seeker?.StartPath(SceneObject.Position2D, target, PathCompleteHandler);
        Schedule(nameof(GetNewTargetPosition), TargetRefreshSeconds, _refreshTarget ??= GetNewTargetPosition);
    }

    /// <summary>Path following with the ship type's speeds.</summary>
    public void NavigatePath() => NavigatePath(data.movementSpeed, data.rotationSpeed, data.repathRate);

    /// <summary>Steers straight toward a direction; may fly backwards when it lies behind the ship.</summary>
    public void ManualMove(Vector2 direction, bool allowReverse, out bool isReversing)
    {
        isReversing = false;
        Vector2 f = SceneObject.Facing;
        Vector2 desired = f * data.movementSpeed;
        if (allowReverse && Vector2.Dot(direction, f) < -0.0001f)
        {
            isReversing = true;
            desired = -desired;
        }
        Steer(direction, data.rotationSpeed, desired);
    }

    /// <summary>
    /// The way to the waypoint counts as clear while chasing or holding a target; otherwise a line from the
    /// ship along its last heading must meet nothing but the ship itself.
    /// </summary>
    public override bool IsPathClear()
    {
        if (_aiStateManager?.GetCurrentState() == AIState.Chase || HasTarget) return true;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return true;
        Vector2 from = SceneObject.Position2D;
        RaycastHit2D[] hits = Quarrin.Utilities.PhysicsPool.hits2D;
        int n = world.Linecast(from, from + heading, hits);
        bool clear = true;
        for (int i = 0; i < n; i++)
        {
            // The ship's own colliders do not block it; leaving them out equals switching them off for the cast.
            if (hits[i].Collider is { } c && !colliders.Contains(c)) clear = false;
            hits[i] = default;
        }
        return clear;
    }

    public bool GetExitScene() => exitScene;

    public void SetSensorRange(SensorRange range) => sensorRange = range;

    public SensorRange GetSensorRange() => sensorRange;

    /// <summary>Heads for the exit gate.</summary>
    public void ActivateExitGate()
    {
        if (targetGate != null && SceneObject.Exists(targetGate.SceneObject)) target = targetGate.SceneObject.Position2D;
    }

    /// <summary>The two opinion steps a foreign weapon's touch makes, for the given faction.</summary>
    public void UpdateAllegiance(int factionID)
    {
        AllegianceManager.UpdateOpinion(FactionID, factionID, -1f);
        FleetCounters.FactionAttacked(FactionID, factionID);
    }

    /// <summary>An opinion of the ship's faction changed sign: its indicator takes the new colours.</summary>
    public void FactionAttacked(int factionID)
    {
        if (factionID == FactionID) indicator?.SetUIDetails(this);
    }

    private System.Collections.IEnumerator EnterScene()
    {
        yield return Wait.Seconds(GateDelay);
        enteredScene = true;
    }
}
