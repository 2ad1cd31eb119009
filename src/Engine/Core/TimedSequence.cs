using System.Collections;

namespace Shatterfield.Engine.Core;

/// <summary>A running timed sequence (a C# iterator that yields waits); stop it through its behaviour or here.</summary>
public sealed class TimedSequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal SceneBehaviour? Owner;
    internal Wait.WaitKind WaitKind = Wait.WaitKind.NextFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal int StartedFrame;

    /// <summary>True while the sequence has steps left and has not been stopped.</summary>
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
    }
}
