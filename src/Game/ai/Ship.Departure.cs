using System.Numerics;
using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// When a ship leaves the star system of its own accord, and how it gets out; also what a ship drops at the
/// end of a life so the pool hands out a clean one.
/// </summary>
public partial class Ship
{
    /// <summary>Below this share of its hull, with its shield down, a ship that came through a gate turns for home.</summary>
    public const float RetreatHullShare = 1f / 3f;

    /// <summary>Seconds a ship whose stay is over may keep up a chase before it breaks off and leaves all the same.</summary>
    public const float ChaseGraceSeconds = 60f;

    /// <summary>Seconds a ship that found no gate to leave by waits before it looks again.</summary>
    public const float NoExitRetrySeconds = 20f;

    /// <summary>Inside this distance of its exit gate a leaving ship stops following the path and flies straight in.</summary>
    public const float FinalApproachDistance = 25f;

    /// <summary>Slowest share of its cruise speed a leaving ship drops to on the final approach, so it does not circle the gate.</summary>
    public const float FinalApproachSlowest = 0.35f;

    /// <summary>The ship's stay is over but it found no gate to leave by; it turns for the first gate that opens again, without waiting for its next look.</summary>
    public bool waitingForExit;

    private readonly List<SceneObject> _empEffects = new();
    private readonly List<float> _authoredTrailSeconds = new();
    private int _life;

    /// <summary>
    /// Why a ship leaves: the fleets are passing through, not settling. A ship that came through a gate
    /// stays for the time the gate manager gave it at its arrival, then heads for its way out, unless it is
    /// in the middle of a chase, which holds it at most <see cref="ChaseGraceSeconds"/> longer. One whose
    /// shield is down and whose hull is below <see cref="RetreatHullShare"/> retreats at once, whatever its
    /// stay. Ships the player placed came through no gate and stay until destroyed.
    /// </summary>
    public bool ShouldLeave(float now)
    {
        if (parentGate == null || exitScene) return false;
        bool shieldDown = shield == null || shield.shieldHP <= 0f;
        if (shieldDown && data.maxHealth > 0f && currentHealth < RetreatHullShare * data.maxHealth) return true;
        if (now < departureTime && !(waitingForExit && AnyGateStanding())) return false;
        return _aiStateManager?.GetCurrentState() != AIState.Chase || now >= departureTime + ChaseGraceSeconds;
    }

    /// <summary>
    /// Turns the ship for its exit gate (another one, if that gate is gone): it drops its target, stops
    /// fighting and paths to the gate. With no gate left to leave by it stays a while longer.
    /// </summary>
    /// <returns>Whether the ship is now on its way out.</returns>
    public bool BeginDeparture()
    {
        if (_ended) return false;
        if (exitScene) return true;
        if (!FindExitGate())
        {
            waitingForExit = true;
            departureTime = Time.Time + NoExitRetrySeconds;
            return false;
        }
        waitingForExit = false;
        exitScene = true;
        targetDetectedInSensor = null;
        targetDetectedInSensorBeforeDisengage = null;
        GetNewTargetPosition();
        return true;
    }

    /// <summary>A leaving ship's frame: along the path to its exit gate, straight in at the end, out of play at its centre.</summary>
    private void FlyOut()
    {
        if (_ended) return;
        if (!FindExitGate())
        {
            // The gate went while the ship was on its way and no other stands: it stays and fights on.
            exitScene = false;
            waitingForExit = true;
            departureTime = Time.Time + NoExitRetrySeconds;
            return;
        }
        IGate gate = targetGate!;
        Vector2 gatePosition = gate.SceneObject.Position2D;
        Vector2 offset = gatePosition - SceneObject.Position2D;
        float distance = offset.Length();
        if (distance < GateExitDistance)
        {
            gate.PlayGateEffect(SceneObject.Position);
            RecoverShip();
            return;
        }
        if (target != gatePosition)
        {
            target = gatePosition;
            GetNewTargetPosition();
        }
        if (distance < FinalApproachDistance)
        {
            float share = Math.Clamp(distance / FinalApproachDistance, FinalApproachSlowest, 1f);
            Steer(offset, data.rotationSpeed, SceneObject.Facing * (data.movementSpeed * share));
        }
        else
        {
            NavigatePath();
        }
    }

    /// <summary>Keeps <see cref="targetGate"/> on a standing gate: the one given, else another than the arrival gate, else the arrival gate.</summary>
    private bool FindExitGate()
    {
        if (IsStanding(targetGate)) return true;
        GateManager? gates = GateManager.gateManager;
        targetGate = gates != null && Exists(gates) ? gates.GetRandomExitGate(parentGate as Gate) : null;
        if (!IsStanding(targetGate)) targetGate = IsStanding(parentGate) ? parentGate : null;
        return targetGate != null;
    }

    private static bool AnyGateStanding() => GateManager.gateManager is { } gates && Exists(gates) && gates.gates.Count > 0;

    private static bool IsStanding(IGate? gate) =>
        gate != null && SceneObject.Exists(gate.SceneObject) && gate.SceneObject.ActiveInHierarchy && !(gate is Gate g && g._destroyCalled);

    /// <summary>The end of a life, destroyed or gone through a gate: the place at the gate is free, nothing of this life stays on the ship.</summary>
    private void LeavePlay()
    {
        if (countedIn)
        {
            countedIn = false;
            FleetCounters.shipsCurrentlyOnScene -= 1;
        }
        FleetCounters.RemoveShip(this);
        StopEmpEffects();
        exitScene = false;
        ReturnToPool();
    }

    /// <summary>What a ship drawn from the pool must not bring from its last life: the EMP's crackle, shrunken trails, a tumble, a departure.</summary>
    private void StartClean()
    {
        _life++;
        StopEmpEffects();
        for (int i = 0; i < trails.Count && i < _authoredTrailSeconds.Count; i++) trails[i].Time = _authoredTrailSeconds[i];
        if (rb != null) rb.AngularVelocity = 0f;
        departureTime = float.PositiveInfinity;
        exitScene = false;
        waitingForExit = false;
    }

    private void StopEmpEffects()
    {
        for (int i = 0; i < _empEffects.Count; i++)
            if (SceneObject.Exists(_empEffects[i])) SceneObject.Destroy(_empEffects[i]);
        _empEffects.Clear();
    }
}
