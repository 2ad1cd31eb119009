using System.Numerics;

namespace Quarrin.AI;

/// <summary>Wandering between random points: follow the path, ping for hostiles, pick a new point near the old one.</summary>
public sealed class AIStateWander : AIStateBase
{
    /// <summary>Distance from the path target at which a calm ship picks the next one.</summary>
    public const float ArrivalDistance = 10f;

    public override AIState GetStateId() => AIState.Wander;

    public override void UpdateAIState()
    {
        Ship? ship = _ship;
        if (ship == null || !ship.IsEnabled || ship.exitScene) return;
        ShouldDoEvasiveManeuvers();
        if (_aiStateManager!.HasPendingStateChange()) return;
        ship.NavigatePath();
        ShouldUpdateSensorPing();
        if (!ship.HasTarget && ship.sensorRange == SensorRange.Low && Vector2.Distance(ship.SceneObject.Position2D, ship.target) < ArrivalDistance)
            ship.GetNewTargetPosition();
    }
}
