namespace Shatterfield.Engine.Core;

/// <summary>
/// What a timed sequence yields to pause: seconds of game or real time, the next frame, the end of the
/// frame, or a condition. Instances are recycled once read, so waiting allocates nothing in steady state.
/// </summary>
public sealed class Wait
{
    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        GameSeconds,
        RealSeconds,
        Until,
    }

    [NotGameState("recycled waits carry nothing from one use to the next")]
    private static readonly Stack<Wait> _recycled = new();

    /// <summary>Resume on the next frame (yielding null does the same).</summary>
    [NotGameState("a shared marker that is never recycled or changed")]
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, false);

    /// <summary>Resume at the end of this frame, after the after-frame callbacks.</summary>
    [NotGameState("a shared marker that is never recycled or changed")]
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, false);

    internal WaitKind Kind;
    internal double Duration;
    internal Func<bool>? Condition;
    private readonly bool _recyclable;

    private Wait(WaitKind kind, bool recyclable)
    {
        Kind = kind;
        _recyclable = recyclable;
    }

    /// <summary>Resume after this many seconds of game time (paused time does not count).</summary>
    public static Wait Seconds(float seconds) => Take(WaitKind.GameSeconds, seconds, null);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Take(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume on the first frame the condition holds (checked each frame).</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Take(WaitKind.Until, 0, condition);
    }

    private static Wait Take(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Wait wait = _recycled.Count > 0 ? _recycled.Pop() : new Wait(kind, true);
        wait.Kind = kind;
        wait.Duration = seconds;
        wait.Condition = condition;
        return wait;
    }

    internal void Recycle()
    {
        if (!_recyclable) return;
        Condition = null;
        _recycled.Push(this);
    }
}
