using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// Chasing a hostile: steer for it and fire when it is in sight, break off after a short pass inside close
/// range, and turn back once far enough away. A chase cannot be left during its first five seconds.
/// </summary>
public sealed class AIStateChase : AIStateBase
{
    /// <summary>Distance from the remembered target at which a broken-off attack resumes.</summary>
    public float _outOfRangeBeforeReEngage = 19f;

    /// <summary>Distance inside which the disengage countdown runs.</summary>
    public float _inRangeBeforeTimeDisengage = 15f;

    public float _timeInRangeBeforeDisengageRndTimeLower = 1f;

    public float _timeInRangeBeforeDisengageRndTimeUpper = 2f;

    /// <summary>Seconds a chase lasts at least.</summary>
    public float _minimumTimeAtState = 5f;

    /// <summary>The disengage countdown; it starts at 0, so the first close pass breaks off at once.</summary>
    public float _timeLeftBeforeDisengage;

    /// <summary>Game time before which the chase cannot be left.</summary>
    public float _minimumTime;

    public override AIState GetStateId() => AIState.Chase;

    public override void OnEnterState(AIStateBase? previousState)
    {
        _canLeaveState = false;
        _minimumTime = Time.Time + _minimumTimeAtState;
    }

    public override void UpdateAIState()
    {
        Ship? ship = _ship;
        if (ship == null || !ship.IsEnabled || ship.exitScene) return;
        if (Time.Time > _minimumTime)
        {
            _canLeaveState = true;
            ShouldDoEvasiveManeuvers();
        }
        if (_aiStateManager!.HasPendingStateChange()) return;
        ShouldUpdateSensorPing();
        ship.NavigatePath();
        if (ship.isBattleship) return;
        Vector2 position = ship.SceneObject.Position2D;
        if (ship.Target is { } target)
        {
            ship.target = target.Position2D;
            if (IsPlayerInSights()) ship.FireWeapon();
            if (Vector2.Distance(position, target.Position2D) < _inRangeBeforeTimeDisengage)
            {
                _timeLeftBeforeDisengage -= Time.DeltaTime;
                if (_timeLeftBeforeDisengage <= 0f)
                {
                    ship.targetDetectedInSensorBeforeDisengage = target;
                    SetSensorPingResults(null);
                    ship.GetNewTargetPosition();
                }
            }
        }
        else if (Ship.IsInPlay(ship.targetDetectedInSensorBeforeDisengage))
        {
            SceneObject remembered = ship.targetDetectedInSensorBeforeDisengage!;
            if (Vector2.Distance(position, remembered.Position2D) >= _outOfRangeBeforeReEngage)
            {
                SetSensorPingResults(remembered);
                ResetTimeBeforeDisengage();
                ship.targetDetectedInSensorBeforeDisengage = null;
            }
        }
    }

    /// <summary>
    /// Whether to fire now: the nearest object in the line of fire is hostile, or nothing is in the line and
    /// the target lies within range and angle. Never while the weapon is between bursts.
    /// </summary>
    public bool IsPlayerInSights()
    {
        Ship? ship = _ship;
        if (ship == null || Time.Time < ship.lastFired || ship.Target is not { } target) return false;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return false;
        ShipData data = ship.data;
        Vector2 facing = ship.SceneObject.Facing;
        Vector2 from = ship.eyes != null ? ship.eyes.Position2D : ship.SceneObject.Position2D;
        RaycastHit2D[] hits = PhysicsPool.hits2D;
        int n = world.CircleCast(from, 0.2f, facing, data.firingRange, hits, data.sensorLayers);
        if (n == 0)
        {
            if (Vector3.Distance(target.Position, ship.SceneObject.Position) > data.firingRange) return false;
            Vector2 toTarget = target.Position2D - ship.SceneObject.Position2D;
            return AngleBetween(facing, toTarget) <= data.angleBeforeFiring;
        }
        Vector2 shipAt = ship.SceneObject.Position2D;
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            SceneObject? obj = hits[i].SceneObject;
            hits[i] = default;
            if (obj == null) continue;
            float d = Vector2.Distance(shipAt, obj.Position2D);
            if (d < best)
            {
                best = d;
                nearest = obj;
            }
        }
        Allegiance? allegiance = nearest?.GetBehaviourInParent<Allegiance>();
        return allegiance?.faction != null && AllegianceManager.CheckFactionOpinion(ship.FactionID, allegiance.faction.ID) < 0f;
    }

    /// <summary>Draws a new disengage countdown.</summary>
    public void ResetTimeBeforeDisengage() =>
        _timeLeftBeforeDisengage = GameRandom.Range(_timeInRangeBeforeDisengageRndTimeLower, _timeInRangeBeforeDisengageRndTimeUpper);

    /// <summary>Unsigned angle in degrees between two directions; a zero-length one counts as straight ahead.</summary>
    public static float AngleBetween(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la <= 0f || lb <= 0f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
