namespace Quarrin.AI;

/// <summary>The states of a ship's state machine.</summary>
public enum AIState
{
    Wander = 0,
    EvasiveManeuvers = 1,
    Chase = 2,
}
