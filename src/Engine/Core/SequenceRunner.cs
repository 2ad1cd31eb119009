/*
 * Runs enumerator routines and named delayed calls on behalf of behaviours. Start takes a routine
 * to its first wait; after that RunFrame checks the waits, resumes what is due and then runs due
 * calls, while RunEndOfFrame resumes the sequences that asked for that phase. Advance does the
 * stepping and keeps nested routines on a stack. Cancelling a call only flags it, and ended
 * entries stay listed until Compact runs after the loops, so indices hold while user code runs.
 */
using System.Collections;

namespace Shatterfield.Engine.Core;

/// <summary>Runs the engine's timed sequences and calls scheduled by name, on the frame loop.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Entries are reused through _spareCalls, so Schedule must set every field or a value from the
    /// previous use would leak in.
    /// </summary>
    private sealed class ScheduledCall
    {
        public SceneBehaviour Owner = null!;
        public string Name = "";
        /// <summary>
        /// Game time in seconds at which the call is next due.
        /// </summary>
        public double DueAt;
        /// <summary>
        /// Seconds between repeats; zero or less means the call runs once.
        /// </summary>
        public float Interval;
        public Action Call = null!;
        public bool Cancelled;
    }

    private readonly GameEngine _engine;
    private readonly List<TimedSequence> _sequences = new();
    private readonly List<TimedSequence> _endOfFrame = new();
    private readonly List<ScheduledCall> _calls = new();
    private readonly Stack<ScheduledCall> _spareCalls = new();

    internal SequenceRunner(GameEngine engine) => _engine = engine;

    /// <summary>Sequences currently running.</summary>
    public int RunningCount
    {
        // Checks the flag rather than using the list's size, since ended sequences remain listed
        // until Compact.
        get
        {
            int n = 0;
            for (int i = 0; i < _sequences.Count; i++) if (_sequences[i].IsRunning) n++;
            return n;
        }
    }

    internal TimedSequence Start(SceneBehaviour owner, IEnumerator routine)
    {
        var sequence = new TimedSequence();
        sequence.Owner = owner;
        sequence.IsRunning = true;
        sequence.Stack.Clear();
        sequence.Stack.Push(routine);
        sequence.StartedFrame = _engine.Time.FrameCount;
        // Listed before its first step, so a routine that calls StopAll for its owner during that
        // step also finds itself. A routine that never waits is already finished when Start
        // returns.
        _sequences.Add(sequence);
        // A sequence runs up to its first wait at once, as a call would.
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(SceneBehaviour owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
            if (_sequences[i].Owner == owner) _sequences[i].Stop();
    }

    internal void Schedule(SceneBehaviour owner, string name, float delay, float interval, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        ScheduledCall entry = _spareCalls.Count > 0 ? _spareCalls.Pop() : new ScheduledCall();
        entry.Owner = owner;
        entry.Name = name;
        // A negative delay counts as zero. Even then the call is not made here but in a later pass
        // of RunDueCalls.
        entry.DueAt = _engine.Time.Time + Math.Max(0f, delay);
        entry.Interval = interval;
        entry.Call = call;
        entry.Cancelled = false;
        _calls.Add(entry);
    }

    internal void Cancel(SceneBehaviour owner, string name)
    {
        // Several calls may share an owner and name, and all of them are cancelled.
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner && _calls[i].Name == name) _calls[i].Cancelled = true;
    }

    internal void CancelAll(SceneBehaviour owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner) _calls[i].Cancelled = true;
    }

    internal bool IsScheduled(SceneBehaviour owner, string name)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (!_calls[i].Cancelled && _calls[i].Owner == owner && _calls[i].Name == name) return true;
        return false;
    }

    /// <summary>Stops what belongs to an object that went inactive (its sequences and scheduled calls).</summary>
    internal void OnObjectDeactivated(SceneObject obj)
    {
        // Matches this object alone. Descendants that go inactive with it are reported separately
        // by SceneObject.
        for (int i = 0; i < _sequences.Count; i++)
        {
            TimedSequence s = _sequences[i];
            if (s.IsRunning && s.Owner != null && s.Owner.SceneObject == obj) s.Stop();
        }
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner.SceneObject == obj) _calls[i].Cancelled = true;
    }

    /// <summary>Frame phase: resumes due sequences and runs due calls.</summary>
    internal void RunFrame()
    {
        // The count is fixed up front: a sequence started during this loop has already run to its
        // first wait and is not looked at until the next frame.
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            TimedSequence s = _sequences[i];
            // A wait never ends in the frame it began, whatever its length.
            if (!s.IsRunning || s.StartedFrame == _engine.Time.FrameCount || s.WaitKind == Wait.WaitKind.EndOfFrame) continue;
            if (IsDue(s)) Advance(s);
        }
        // Calls run after the sequences, so they see what the sequences changed this frame.
        RunDueCalls();
        Compact();
    }

    /// <summary>End of frame: resumes sequences that waited for it.</summary>
    internal void RunEndOfFrame()
    {
        // Works from a snapshot, because a resumed sequence may wait for the end of the frame
        // again; it must then resume next frame, not in this same pass.
        _endOfFrame.Clear();
        for (int i = 0; i < _sequences.Count; i++)
            if (_sequences[i].IsRunning && _sequences[i].WaitKind == Wait.WaitKind.EndOfFrame) _endOfFrame.Add(_sequences[i]);
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            TimedSequence s = _endOfFrame[i];
            // A sequence resumed earlier in this loop may have stopped this one.
            if (!s.IsRunning) continue;
            s.WaitKind = Wait.WaitKind.NextFrame;
            s.StartedFrame = _engine.Time.FrameCount;
            Advance(s);
        }
        _endOfFrame.Clear();
        Compact();
    }

    internal void Clear()
    {
        for (int i = 0; i < _sequences.Count; i++) _sequences[i].Stop();
        _sequences.Clear();
        _calls.Clear();
    }

    private bool IsDue(TimedSequence s)
    {
        switch (s.WaitKind)
        {
            case Wait.WaitKind.GameSeconds: return _engine.Time.Time >= s.ResumeAt;
            case Wait.WaitKind.RealSeconds: return _engine.Time.RealTimeSinceStart >= s.ResumeAt;
            // The condition is user code: if it throws, the error is logged and only this sequence
            // stops.
            case Wait.WaitKind.Until:
                try
                {
                    return s.Condition!();
                }
                catch (Exception e)
                {
                    Log.Error($"A timed sequence's condition failed on \"{s.Owner?.SceneObject.Name}\": {e}");
                    s.Stop();
                    return false;
                }
            default: return true;
        }
    }

    /// <summary>
    /// Steps the innermost routine until it waits, fails, is stopped or the stack is empty. If an
    /// outer routine yields an inner one, the inner starts at once; when it ends it is popped and
    /// the outer goes on in the same call, with no frame lost.
    /// </summary>
    private void Advance(TimedSequence s)
    {
        while (s.IsRunning && s.Stack.Count > 0)
        {
            IEnumerator top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A timed sequence failed on \"{s.Owner?.SceneObject.Name}\": {e}");
                s.Stop();
                return;
            }
            // The routine may have stopped its own sequence during MoveNext, in which case the
            // yielded value must not set up a new wait.
            if (!s.IsRunning) return;
            if (!moved)
            {
                s.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    s.WaitKind = Wait.WaitKind.NextFrame;
                    s.StartedFrame = _engine.Time.FrameCount;
                    return;
                case Wait wait:
                    s.WaitKind = wait.Kind;
                    s.StartedFrame = _engine.Time.FrameCount;
                    s.Condition = wait.Condition;
                    // A two-second wait begun at game time 10 resumes in the first frame whose
                    // time is 12 or more.
                    if (wait.Kind == Wait.WaitKind.GameSeconds) s.ResumeAt = _engine.Time.Time + wait.Duration;
                    else if (wait.Kind == Wait.WaitKind.RealSeconds) s.ResumeAt = _engine.Time.RealTimeSinceStart + wait.Duration;
                    // What the sequence needs has been copied by now; the wait is not read after
                    // this.
                    wait.Recycle();
                    // A condition that already holds lets the routine carry on without waiting a
                    // frame.
                    if (s.WaitKind == Wait.WaitKind.Until && IsDue(s)) continue;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just as null does.
                default:
                    s.WaitKind = Wait.WaitKind.NextFrame;
                    s.StartedFrame = _engine.Time.FrameCount;
                    return;
            }
        }
        s.IsRunning = false;
    }

    private void RunDueCalls()
    {
        int count = _calls.Count;
        double now = _engine.Time.Time;
        for (int i = 0; i < count; i++)
        {
            ScheduledCall c = _calls[i];
            if (c.Cancelled || now < c.DueAt) continue;
            if (c.Interval > 0)
            {
                // Adding to the old due time keeps repeats on their rhythm: interval 1, due at 5
                // and run at 5.2 gives 6. If that has passed too, say at 7.5, the missed runs are
                // dropped and the next is due at 8.5.
                c.DueAt += c.Interval;
                if (c.DueAt <= now) c.DueAt = now + c.Interval;
            }
            else c.Cancelled = true;
            GameEngine.Guard(c.Owner, c.Call, c.Name);
        }
    }

    /// <summary>
    /// Walks backwards so that RemoveAt does not shift entries still to be checked. Owner and
    /// delegate references are cleared so that kept handles and pooled entries do not hold them in
    /// memory.
    /// </summary>
    private void Compact()
    {
        for (int i = _sequences.Count - 1; i >= 0; i--)
        {
            TimedSequence s = _sequences[i];
            if (s.IsRunning) continue;
            _sequences.RemoveAt(i);
            s.Owner = null;
        }
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            ScheduledCall c = _calls[i];
            if (!c.Cancelled) continue;
            _calls.RemoveAt(i);
            c.Call = null!;
            c.Owner = null!;
            _spareCalls.Push(c);
        }
    }
}
