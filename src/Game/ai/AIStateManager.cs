using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// A ship's state machine: holds the ship's state behaviours, switches between them when the running
/// state allows it, and hands the ship's per-frame and physics-step updates to the running state.
/// </summary>
public sealed class AIStateManager : SceneBehaviour
{
    /// <summary>Every state behaviour on the ship and its children.</summary>
    public readonly List<AIStateBase> _states = new();

    /// <summary>The running state; none until the first switch.</summary>
    public AIStateBase? _currentState;

    /// <summary>The requested state, entered at the next update that allows it.</summary>
    public AIStateBase? _pendingState;

    protected override void OnCreated()
    {
        _states.Clear();
        SceneObject.GetBehavioursInChildren(_states, includeInactive: true);
        SetState(AIState.Wander);
    }

    /// <summary>Requests a switch, replacing any earlier request; asking for the running state re-enters it.</summary>
    public void SetState(AIState state)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].GetStateId() != state) continue;
            _pendingState = _states[i];
            return;
        }
        Log.Error(state + " not defined");
    }

    /// <summary>The running state's frame work, then the pending switch when the running state may be left.</summary>
    public void UpdateAI()
    {
        _currentState?.UpdateAIState();
        if (_pendingState != null && (_currentState == null || _currentState._canLeaveState)) Enter(_pendingState);
    }

    public void FixedUpdateAI() => _currentState?.FixedUpdateAIState();

    /// <summary>The running state, or no value before the first switch.</summary>
    public AIState? GetCurrentState() => _currentState?.GetStateId();

    /// <summary>The requested state, or no value when no switch is pending.</summary>
    public AIState? GetPendingState() => _pendingState?.GetStateId();

    public bool HasPendingStateChange() => _pendingState != null;

    /// <summary>The first state whose type is exactly <typeparamref name="T"/>, or none.</summary>
    public T? GetState<T>() where T : AIStateBase
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].GetType() == typeof(T)) return (T)_states[i];
        return null;
    }

    private void Enter(AIStateBase next)
    {
        AIStateBase? previous = _currentState;
        _currentState = next;
        previous?.OnExitState(next);
        next.OnEnterState(previous);
        _pendingState = null;
    }
}
