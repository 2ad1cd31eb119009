using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.UI.Menu;

/// <summary>
/// Runs its callbacks when Escape goes down, but only once the panel it sits on has been open for a
/// moment, so the Escape that opened or closed something else does not also close this.
/// </summary>
public class EscapeKeyTriggerEvent : SceneBehaviour
{
    /// <summary>Run when Escape goes down while listening.</summary>
    public List<Action> OnEscapeEvent = new();

    private float _delayEnableKeyListening = 0.6f;
    private bool _startListeningKeys;
    [NotCloned] private readonly RealTimeDelay _listenLater;

    public EscapeKeyTriggerEvent() => _listenLater = new RealTimeDelay(this, EnableListeningKeys);

    /// <summary>Real seconds after each enabling before Escape is listened to.</summary>
    public float DelayEnableKeyListening
    {
        get => _delayEnableKeyListening;
        set => _delayEnableKeyListening = value;
    }

    /// <summary>Escape is being listened to.</summary>
    public bool IsListening => _startListeningKeys;

    public void StopListeningKeys() => _startListeningKeys = false;

    /// <summary>Activates this object and listens again after the delay.</summary>
    public void EnableListeningKeysDelay()
    {
        SceneObject.SetActive(true);
        _listenLater.Start(_delayEnableKeyListening);
    }

    protected override void OnEnabled()
    {
        _startListeningKeys = false;
        _listenLater.Start(_delayEnableKeyListening);
    }

    protected override void OnDisabled()
    {
        _startListeningKeys = false;
        _listenLater.Cancel();
    }

    protected override void OnFrame()
    {
        if (!_startListeningKeys) return;
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (input == null || !input.State.GetKeyDown(Key.Escape)) return;
        for (int i = 0; i < OnEscapeEvent.Count; i++)
        {
            try
            {
                OnEscapeEvent[i]?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"An Escape callback on \"{Name}\" failed: {e}");
            }
        }
    }

    private void EnableListeningKeys() => _startListeningKeys = true;
}
