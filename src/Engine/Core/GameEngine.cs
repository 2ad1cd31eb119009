using System.Diagnostics;

namespace Shatterfield.Engine.Core;

/// <summary>
/// Owns the scene and runs the frame: 1 poll input; 2 fixed steps (physics-step callbacks, physics,
/// contacts); 3 first-frame callbacks, per-frame callbacks, due sequences and named calls; 4 after-frame
/// callbacks; 5 end-of-frame waits, deferred destructions and scene loads; 6 render.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<SceneObject, int> _objectSlots = new(ReferenceEqualityComparer.Instance);
    private readonly BehaviourList _frameList = new(BehaviourCallbacks.Frame);
    private readonly BehaviourList _physicsList = new(BehaviourCallbacks.PhysicsStep);
    private readonly BehaviourList _afterFrameList = new(BehaviourCallbacks.AfterFrame);
    private readonly List<SceneBehaviour> _firstFrameQueue = new();
    private readonly List<SceneBehaviour> _firstFrameRunning = new();
    private readonly List<SceneBehaviour> _pendingBuild = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Target, float At)> _delayedDestroys = new();
    private readonly List<SceneBehaviour> _behaviourRemovals = new();
    // One batch list per nesting level: a behaviour created at the end of a build may itself build (a spawner
    // instantiating its first piece), and that inner build must not empty the outer batch still being walked.
    private readonly Stack<List<SceneBehaviour>> _buildBatches = new();
    private readonly List<SceneObject> _scratchObjects = new();
    private int _buildDepth;
    private string? _pendingScene;
    private bool _disposed;

    public GameEngine()
    {
        Time = new GameTime();
        Sequences = new SequenceRunner(this);
        Scenes = new SceneLibrary();
        Current = this;
    }

    /// <summary>The engine most recently created and not yet disposed; static game code reaches the scene through it.</summary>
    [NotGameState("kept by the engines themselves: set when one is made, cleared when it is disposed, so a fixture's reset never leaves a live engine unreachable")]
    public static GameEngine? Current { get; private set; }

    public GameTime Time { get; }

    public SequenceRunner Sequences { get; }

    public SceneLibrary Scenes { get; }

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Set to end the run after the current frame (window close, quit button).</summary>
    public bool QuitRequested { get; private set; }

    public FrameTimings LastFrame { get; private set; }

    /// <summary>Every scene object that exists, active or not (template prototypes excluded).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsBuilding => _buildDepth > 0;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Adds a platform system; systems are driven in the order added.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    /// <summary>The system of type T, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T found) return found;
        return null;
    }

    /// <summary>Runs one whole frame, render included, for a real step in seconds.</summary>
    public void RunFrame(double realStepSeconds)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Time.BeginFrame(realStepSeconds);

        for (int i = 0; i < _systems.Count; i++) _systems[i].OnPollInput();

        long physicsStart = Stopwatch.GetTimestamp();
        int steps = Time.TakeFixedSteps();
        float stepStartTime = Time.Time - Time.DeltaTime;
        for (int s = 0; s < steps; s++)
        {
            Time.SetFixedTime(stepStartTime + s * Time.FixedDeltaTime);
            RunStartQueue();
            RunList(_physicsList, BehaviourCallbacks.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(Time.FixedDeltaTime);
        }
        double physicsMs = Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

        RunStartQueue();
        RunList(_frameList, BehaviourCallbacks.Frame);
        Sequences.RunFrame();

        RunList(_afterFrameList, BehaviourCallbacks.AfterFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrame();

        Sequences.RunEndOfFrame();
        CarryOutDestructions();
        if (_pendingScene != null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            _settleHeapAtEndOfFrame &= !(LoadSceneNow(name) && CollectAfterLoads);
        }
        if (_settleHeapAtEndOfFrame)
        {
            _settleHeapAtEndOfFrame = false;
            SettleHeap();
        }
        double updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        long renderStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnRender();
        double renderMs = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;

        LastFrame = new FrameTimings
        {
            UpdateMilliseconds = updateMs,
            PhysicsMilliseconds = physicsMs,
            RenderMilliseconds = renderMs,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
            FixedSteps = steps,
        };
    }

    /// <summary>Asks for a scene to be loaded at the end of the frame; an unknown name is an error and nothing changes.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Unknown scene \"{name}\": the current scene stays.");
            return false;
        }
        _pendingScene = name;
        return true;
    }

    /// <summary>Replaces every object not kept across loads by the named scene, now.</summary>
    public bool LoadSceneNow(string name)
    {
        bool loaded = SwapScene(name);
        if (loaded && CollectAfterLoads) SettleHeap();
        return loaded;
    }

    // Kept out of line so that nothing of the old scene is left in this frame's locals when the heap settles.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool SwapScene(string name)
    {
        if (!Scenes.TryGet(name, out Action<GameEngine> build))
        {
            Log.Error($"Unknown scene \"{name}\": the current scene stays.");
            return false;
        }
        _scratchObjects.Clear();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].KeptAcrossLoads) _scratchObjects.Add(_roots[i]);
        for (int i = 0; i < _scratchObjects.Count; i++) _scratchObjects[i].DestroyNow();
        _scratchObjects.Clear();
        CarryOutDestructions(warnSystems: false);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded();
        // What died with the old scene is put back before the new one registers anything of its own.
        StaticState.Reset(StaticScope.Scene);
        ActiveSceneName = name;
        BeginBuild();
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene \"{name}\" failed: {e}");
        }
        finally
        {
            EndBuild();
        }
        SceneLoaded?.Invoke(name);
        return true;
    }

    /// <summary>
    /// Whether a scene load ends with a full garbage collection (on by default). The new scene's objects
    /// are promoted while the load hides it, instead of by the first collection during play, which would
    /// copy the whole scene out of the young generation in the middle of a frame.
    /// </summary>
    public bool CollectAfterLoads { get; set; } = true;

    /// <summary>Asks for a full garbage collection at the end of this frame, once its destructions are done (a world swap asks for one).</summary>
    public void RequestHeapSettle() => _settleHeapAtEndOfFrame = true;

    private bool _settleHeapAtEndOfFrame;

    private static void SettleHeap() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>Holds back created/enabled callbacks until the outermost build ends, so authored values are in place first.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        List<SceneBehaviour> batch = _buildBatches.Count > 0 ? _buildBatches.Pop() : new List<SceneBehaviour>();
        batch.AddRange(_pendingBuild);
        _pendingBuild.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            SceneBehaviour b = batch[i];
            if (!b._destroyed && !b.SceneObject.IsDestroyed) b.RefreshLive();
        }
        batch.Clear();
        _buildBatches.Push(batch);
    }

    /// <summary>The first behaviour of type T on any active object, or null.</summary>
    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? found = _roots[i].GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every behaviour of type T in the scene.</summary>
    public void FindBehaviours<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetBehavioursInChildren(results, includeInactive);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].ActiveInHierarchy && _objects[i].Tag == tag) return _objects[i];
        return null;
    }

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].Name == name) return _roots[i];
        return null;
    }

    /// <summary>Destroys every object (kept ones too) and forgets pending work; the engine stays usable.</summary>
    public void ClearScene()
    {
        _scratchObjects.Clear();
        _scratchObjects.AddRange(_roots);
        for (int i = 0; i < _scratchObjects.Count; i++) _scratchObjects[i].DestroyNow();
        _scratchObjects.Clear();
        CarryOutDestructions(warnSystems: false);
        Sequences.Clear();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded();
        _pendingScene = null;
        ActiveSceneName = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ClearScene();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try
            {
                _systems[i].OnShutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Shutting down {_systems[i].GetType().Name} failed: {e.Message}");
            }
        }
        if (Current == this) Current = null;
    }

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

    internal void Register(SceneObject obj)
    {
        _objectSlots[obj] = _objects.Count;
        _objects.Add(obj);
        _roots.Add(obj);
    }

    internal void Unregister(SceneObject obj)
    {
        if (!_objectSlots.Remove(obj, out int slot)) return;
        int last = _objects.Count - 1;
        if (slot != last)
        {
            SceneObject moved = _objects[last];
            _objects[slot] = moved;
            _objectSlots[moved] = slot;
        }
        _objects.RemoveAt(last);
    }

    /// <summary>Takes a built tree out of the scene's lists (template prototypes).</summary>
    internal void Detach(SceneObject root)
    {
        _scratchObjects.Clear();
        CollectTree(root, _scratchObjects);
        foreach (SceneObject obj in _scratchObjects)
        {
            obj.IsDetached = true;
            Unregister(obj);
            for (int i = 0; i < obj.Behaviours.Count; i++) _pendingBuild.Remove(obj.Behaviours[i]);
        }
        _roots.Remove(root);
        _scratchObjects.Clear();
    }

    private static void CollectTree(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        for (int i = 0; i < node.Children.Count; i++) CollectTree(node.Children[i], into);
    }

    internal void OnRootChanged(SceneObject obj, bool isRoot)
    {
        if (obj.IsDetached) return;
        if (isRoot) _roots.Add(obj);
        else _roots.Remove(obj);
    }

    internal void OnBehaviourAdded(SceneBehaviour behaviour)
    {
        if (IsBuilding) _pendingBuild.Add(behaviour);
        else behaviour.RefreshLive();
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

    internal void OnObjectDeactivated(SceneObject obj) => Sequences.OnObjectDeactivated(obj);

    internal void OnObjectDestroyed(SceneObject obj)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnObjectDestroyed(obj);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void QueueDelayedDestroy(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Time.Time + delay));

    internal void QueueBehaviourRemoval(SceneBehaviour b) => _behaviourRemovals.Add(b);

    private void CarryOutDestructions(bool warnSystems = true)
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject target, float at) = _delayedDestroys[i];
            if (target.IsDestroyed) _delayedDestroys.RemoveAt(i);
            else if (Time.Time >= at)
            {
                _delayedDestroys.RemoveAt(i);
                SceneObject.Destroy(target);
            }
        }
        for (int i = 0; i < _behaviourRemovals.Count; i++)
        {
            SceneBehaviour b = _behaviourRemovals[i];
            if (b._destroyed) continue;
            if (warnSystems)
            {
                for (int s = 0; s < _systems.Count; s++) _systems[s].OnBehaviourRemoving(b);
                if (b._destroyed) continue;
            }
            b.RunDestroyed();
            b.SceneObject.RemoveBehaviourEntry(b);
        }
        _behaviourRemovals.Clear();
        // Destroyed callbacks may destroy more; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject doomed = _destroyQueue[i];
            if (doomed.IsDestroyed) continue;
            // Systems see the object whole one last time: a contact with it ends while its partner can still read it.
            if (warnSystems)
                for (int s = 0; s < _systems.Count; s++) _systems[s].OnObjectDestroying(doomed);
            doomed.DestroyNow();
        }
        _destroyQueue.Clear();
    }
}
