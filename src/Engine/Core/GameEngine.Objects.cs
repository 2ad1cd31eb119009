namespace Shatterfield.Engine.Core;

// The scene's objects and roots, builds that hold back callbacks until authored values are in, and the finds.
public sealed partial class GameEngine
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<SceneObject, int> _objectSlots = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneBehaviour> _pendingBuild = new();

    // One batch list per nesting level: a behaviour created at the end of a build may itself build (a spawner
    // instantiating its first piece), and that inner build must not empty the outer batch still being walked.
    private readonly Stack<List<SceneBehaviour>> _buildBatches = new();
    private readonly List<SceneObject> _scratchObjects = new();
    private int _buildDepth;

    /// <summary>Every scene object that exists, active or not (template prototypes excluded).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsBuilding => _buildDepth > 0;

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

    // Sequences stop with the object that runs them.
    internal void OnObjectDeactivated(SceneObject obj) => Sequences.OnObjectDeactivated(obj);

    internal void OnBehaviourAdded(SceneBehaviour behaviour)
    {
        if (IsBuilding) _pendingBuild.Add(behaviour);
        else behaviour.RefreshLive();
    }
}
