using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// Base of a ship's states. Besides the state's own updates it runs the ship's sensor (a periodic circle
/// query that finds hostiles and moves the ship between its alert levels) and the evasion check.
/// </summary>
public abstract class AIStateBase : SceneBehaviour
{
    public Ship? _ship;

    public AIStateManager? _aiStateManager;

    /// <summary>Whether the manager may switch away from this state now.</summary>
    public bool _canLeaveState = true;

    public abstract AIState GetStateId();

    /// <summary>The state's work each frame.</summary>
    public virtual void UpdateAIState()
    {
    }

    /// <summary>The state's work each physics step.</summary>
    public virtual void FixedUpdateAIState()
    {
    }

    public virtual void OnEnterState(AIStateBase? previousState) => _canLeaveState = true;

    public virtual void OnExitState(AIStateBase? pendingState)
    {
    }

    protected override void OnCreated()
    {
        _ship = SceneObject.GetBehaviourInParent<Ship>();
        _aiStateManager = SceneObject.GetBehaviourInParent<AIStateManager>();
    }

    public bool CanLeaveState() => _canLeaveState;

    /// <summary>
    /// At ping times: pings, then lets an alert ship calm down to wandering once its alert timer runs out,
    /// or sends an engaged one into a chase.
    /// </summary>
    public void ShouldUpdateSensorPing()
    {
        Ship? ship = _ship;
        AIStateManager? manager = _aiStateManager;
        if (ship == null || manager == null) return;
        float now = Time.Time;
        if (!(now > ship.lastSensorPing + ship.data.sensorPingRate)) return;
        ship.lastSensorPing = now;
        SensorPing();
        if (ship.sensorRange == SensorRange.Medium)
        {
            // One frame's step per ping, so the alert lasts many pings, not the period in seconds.
            ship.alertStateTimer += Time.DeltaTime;
            if (ship.alertStateTimer > ship.data.alertStatePeriod)
            {
                if (manager.GetCurrentState() != AIState.Wander && manager.GetPendingState() != AIState.Wander)
                {
                    ship.sensorRange = SensorRange.Low;
                    manager.SetState(AIState.Wander);
                }
                ship.alertStateTimer = 0f;
            }
        }
        else if (ship.sensorRange == SensorRange.High && manager.GetCurrentState() != AIState.Chase && manager.GetPendingState() != AIState.Chase)
        {
            manager.SetState(AIState.Chase);
        }
    }

    /// <summary>Starts evasion when an obstacle that is not part of this ship lies within the ship's evasion radius.</summary>
    public void ShouldDoEvasiveManeuvers()
    {
        AIStateManager? manager = _aiStateManager;
        if (manager == null) return;
        if (manager.GetCurrentState() == AIState.EvasiveManeuvers || manager.GetPendingState() == AIState.EvasiveManeuvers) return;
        AIStateEvasive? evasive = manager.GetState<AIStateEvasive>();
        if (evasive == null) return;
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = evasive.GetAvoidObstaclesColliders(found);
        bool obstacle = false;
        for (int i = 0; i < n; i++)
        {
            if (!obstacle && found[i] != null && !evasive.IsSameShip(found[i])) obstacle = true;
            found[i] = null!;
        }
        if (obstacle) manager.SetState(AIState.EvasiveManeuvers);
    }

    /// <summary>The ship's target becomes the result: a target means engaged, losing one means alert.</summary>
    public void SetSensorPingResults(SceneObject? result)
    {
        Ship? ship = _ship;
        if (ship == null) return;
        ship.targetDetectedInSensor = result;
        if (result != null) ship.sensorRange = SensorRange.High;
        else if (ship.sensorRange == SensorRange.High) ship.sensorRange = SensorRange.Medium;
    }

    /// <summary>A circle query of the alert level's radius for a hostile; its result becomes the ship's target.</summary>
    public virtual void SensorPing()
    {
        Ship? ship = _ship;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (ship == null || world == null) return;
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(SceneObject.Position2D, (int)ship.sensorRange, found, ship.data.sensorLayers);
        SceneObject? result = n > 0 ? CheckResults(n) : null;
        Array.Clear(found, 0, n);
        SetSensorPingResults(result);
    }

    /// <summary>The first collider among the ping's results that belongs to a hostile faction, by its object; none when there is none.</summary>
    public virtual SceneObject? CheckResults(int count)
    {
        Ship? ship = _ship;
        if (ship == null) return null;
        int own = ship.FactionID;
        Collider2D[] found = PhysicsPool.colliders2D;
        for (int i = 0; i < count; i++)
        {
            Collider2D? collider = found[i];
            if (collider == null) continue;
            SceneObject obj = collider.SceneObject;
            if (ReferenceEquals(obj, ship.SceneObject)) continue;
            int candidate;
            if (obj.GetBehaviour<Ship>() is { } other)
            {
                if (!other.SceneObject.ActiveInHierarchy || ReferenceEquals(other, ship) || other.FactionID == own) continue;
                candidate = other.FactionID;
            }
            else
            {
                Allegiance? allegiance = obj.GetBehaviour<Allegiance>();
                if (allegiance?.faction == null || allegiance.faction.ID == own) continue;
                candidate = allegiance.faction.ID;
            }
            if (AllegianceManager.CheckFactionOpinion(own, candidate) < 0f) return obj;
        }
        return null;
    }
}
