namespace Shatterfield.Engine.Core;

// The behaviours' callback lists and first-frame queue, and the guarded walks that call them.
public sealed partial class GameEngine
{
    private readonly BehaviourList _frameList = new(BehaviourCallbacks.Frame);
    private readonly BehaviourList _physicsList = new(BehaviourCallbacks.PhysicsStep);
    private readonly BehaviourList _afterFrameList = new(BehaviourCallbacks.AfterFrame);
    private readonly List<SceneBehaviour> _firstFrameQueue = new();
    private readonly List<SceneBehaviour> _firstFrameRunning = new();

    internal static void Guard(SceneBehaviour behaviour, Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            ReportFailure(behaviour, what, e);
        }
    }

    internal static void ReportFailure(SceneBehaviour behaviour, string what, Exception e)
    {
        string owner = behaviour.SceneObject.IsDestroyed ? behaviour.SceneObject.Name + " (destroyed)" : behaviour.SceneObject.Name;
        Log.Error($"{behaviour.GetType().Name}.{what} on \"{owner}\" failed: {e}");
    }

    /// <summary>
    /// Walks one callback list. The handler sits outside the walk, in its own method: a try inside the
    /// per-behaviour loop keeps the loop's locals on the stack. A failing behaviour is reported and the
    /// walk resumes after it.
    /// </summary>
    private static void RunList(BehaviourList list, BehaviourCallbacks which)
    {
        list.Walking = true;
        list.WalkEnd = list.Count;
        list.Cursor = 0;
        while (true)
        {
            try
            {
                if (which == BehaviourCallbacks.Frame) WalkFrame(list);
                else if (which == BehaviourCallbacks.PhysicsStep) WalkPhysicsStep(list);
                else WalkAfterFrame(list);
                break;
            }
            catch (Exception e)
            {
                SceneBehaviour? failed = list.Items[list.Cursor];
                if (failed != null) ReportFailure(failed, which == BehaviourCallbacks.Frame ? "OnFrame" : which == BehaviourCallbacks.PhysicsStep ? "OnPhysicsStep" : "OnAfterFrame", e);
                list.Cursor++;
            }
        }
        list.Walking = false;
        list.Compact();
    }

    // Behaviours enabled during the walk may grow the array, so it is read afresh for each item.
    private static void WalkFrame(BehaviourList list)
    {
        int end = list.WalkEnd;
        for (int i = list.Cursor; i < end; i++)
        {
            SceneBehaviour? b = list.Items[i];
            if (b == null) continue;
            list.Cursor = i;
            b.InvokeFrame();
        }
    }

    private static void WalkPhysicsStep(BehaviourList list)
    {
        int end = list.WalkEnd;
        for (int i = list.Cursor; i < end; i++)
        {
            SceneBehaviour? b = list.Items[i];
            if (b == null) continue;
            list.Cursor = i;
            b.InvokePhysicsStep();
        }
    }

    private static void WalkAfterFrame(BehaviourList list)
    {
        int end = list.WalkEnd;
        for (int i = list.Cursor; i < end; i++)
        {
            SceneBehaviour? b = list.Items[i];
            if (b == null) continue;
            list.Cursor = i;
            b.InvokeAfterFrame();
        }
    }

    private void RunStartQueue()
    {
        if (_firstFrameQueue.Count == 0) return;
        _firstFrameRunning.Clear();
        _firstFrameRunning.AddRange(_firstFrameQueue);
        _firstFrameQueue.Clear();
        for (int i = 0; i < _firstFrameRunning.Count; i++)
        {
            SceneBehaviour b = _firstFrameRunning[i];
            if (b._started) continue;
            if (!b._live)
            {
                // Disabled before its first frame: it gets the callback once it is enabled again.
                continue;
            }
            try
            {
                b.InvokeFirstFrame();
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnFirstFrame", e);
            }
            // Per-frame callbacks begin only once the first-frame callback has run.
            if (b._live) AddToLists(b);
        }
        _firstFrameRunning.Clear();
    }

    internal void RegisterLive(SceneBehaviour b)
    {
        if (b._started) AddToLists(b);
        else _firstFrameQueue.Add(b);
    }

    private void AddToLists(SceneBehaviour b)
    {
        BehaviourCallbacks mask = b._callbacks;
        if ((mask & BehaviourCallbacks.Frame) != 0) _frameList.Add(b);
        if ((mask & BehaviourCallbacks.PhysicsStep) != 0) _physicsList.Add(b);
        if ((mask & BehaviourCallbacks.AfterFrame) != 0) _afterFrameList.Add(b);
    }

    internal void UnregisterLive(SceneBehaviour b)
    {
        _frameList.Remove(b);
        _physicsList.Remove(b);
        _afterFrameList.Remove(b);
    }
}
