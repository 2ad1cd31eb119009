using System.Collections;
using Shatterfield.Engine.Core;

namespace Quarrin.UI.Menu;

/// <summary>
/// A call made once after a number of real seconds, cancellable, for the menus' small delays: menus keep
/// real time, so a paused or slowed game never holds back a highlight or the Escape key.
/// </summary>
internal sealed class RealTimeDelay
{
    private readonly SceneBehaviour _owner;
    private readonly Action _call;
    private TimedSequence? _running;

    public RealTimeDelay(SceneBehaviour owner, Action call)
    {
        _owner = owner;
        _call = call;
    }

    public bool IsPending => _running != null && _running.IsRunning;

    /// <summary>Cancels a pending call and schedules a new one; on an inactive object nothing is scheduled.</summary>
    public void Start(float seconds)
    {
        Cancel();
        if (!_owner.IsActiveAndEnabled) return;
        _running = _owner.StartSequence(After(seconds));
    }

    public void Cancel()
    {
        if (_running != null) _owner.StopSequence(_running);
        _running = null;
    }

    private IEnumerator After(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) yield return Wait.RealSeconds(seconds);
        _running = null;
        try
        {
            _call();
        }
        catch (Exception e)
        {
            Log.Error($"{_owner.GetType().Name} on \"{_owner.Name}\" failed in a delayed call: {e}");
        }
    }
}
