using Shatterfield.Engine.Core;

namespace Quarrin.Tween;

/// <summary>
/// A panel animation that opens and closes on real time, so menus keep moving while the game is paused
/// or slowed. It rests in <see cref="CurrentState.Idle"/> and steps itself each frame while it runs.
/// </summary>
public abstract class Tween : SceneBehaviour
{
    public enum CurrentState
    {
        Expand = 0,
        Idle = 1,
        Shrink = 2,
    }

    /// <summary>Real seconds the first transition waits before it starts; later ones start at once.</summary>
    public float delayTransition;

    /// <summary>Starts opening or closing; ignored while the tween runs.</summary>
    public abstract void TriggerTransition(bool close);

    /// <summary>One frame's step of a running transition.</summary>
    public abstract void CheckTween();

    /// <summary>Whether the tween is at rest.</summary>
    public virtual bool CheckIdle() => false;

    /// <summary>Whether the tween is open or opening.</summary>
    public virtual bool CheckOpen() => false;

    /// <summary>Real seconds of this frame: the game's scaled step undone, without ever dividing by a paused time scale.</summary>
    protected float RealStep
    {
        get
        {
            float step = Time.RealDeltaTime;
            return float.IsFinite(step) && step > 0f ? step : 0f;
        }
    }

    /// <summary>Runs authored callbacks in order; a failing one is reported and the rest still run.</summary>
    protected void RunCallbacks(List<Action>? callbacks, string what)
    {
        if (callbacks == null) return;
        for (int i = 0; i < callbacks.Count; i++)
        {
            try
            {
                callbacks[i]?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"{GetType().Name} on \"{Name}\": a callback {what} failed: {e}");
            }
        }
    }
}
