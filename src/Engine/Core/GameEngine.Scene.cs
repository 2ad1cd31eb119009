namespace Shatterfield.Engine.Core;

// Scene loading: the swap that keeps only objects kept across loads, clearing the scene, and settling the heap after a load.
public sealed partial class GameEngine
{
    private string? _pendingScene;
    private bool _settleHeapAtEndOfFrame;

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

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

    // A scene asked for during the frame is built once its destructions are done; the heap settles once, after the load if there was one.
    private void CarryOutSceneLoad()
    {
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
    }

    /// <summary>
    /// Whether a scene load ends with a full garbage collection (on by default). The new scene's objects
    /// are promoted while the load hides it, instead of by the first collection during play, which would
    /// copy the whole scene out of the young generation in the middle of a frame.
    /// </summary>
    public bool CollectAfterLoads { get; set; } = true;

    /// <summary>Asks for a full garbage collection at the end of this frame, once its destructions are done (a world swap asks for one).</summary>
    public void RequestHeapSettle() => _settleHeapAtEndOfFrame = true;

    private static void SettleHeap() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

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
}
