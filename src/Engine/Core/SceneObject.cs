namespace Shatterfield.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, physics layer, activation, a parent and children, a placement and
/// its behaviours. Created into the engine that is current; destruction is deferred to the end of the frame.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<SceneBehaviour> _behaviours = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = "Untagged";

    /// <summary>Creates a root object in the current engine.</summary>
    public SceneObject(string name = "Object")
        : this(GameEngine.Current ?? throw new InvalidOperationException("No engine is running: create a GameEngine before scene objects."), name)
    {
    }

    /// <summary>Creates a root object in the given engine.</summary>
    public SceneObject(GameEngine engine, string name = "Object")
    {
        Engine = engine;
        Name = name;
        engine.Register(this);
        _activeInHierarchy = true;
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    /// <summary>Physics layer 0..30 of this object's colliders.</summary>
    public int Layer { get; set; }

    /// <summary>True once the end-of-frame destruction has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from a Destroy call until the end of the frame carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept alive when a scene is loaded (roots only).</summary>
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>Set by templates: the template this object was built from, if any.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>An object that is not in the scene's lists (a template's prototype); never gets callbacks.</summary>
    public bool IsDetached { get; internal set; }

    /// <summary>Whether an object exists: it is not null and has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<SceneBehaviour> Behaviours => _behaviours;

    public SceneObject Root
    {
        get
        {
            SceneObject node = this;
            while (node._parent != null) node = node._parent;
            return node;
        }
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new DestroyedObjectException(Name);
    }

    /// <summary>Turns the object on or off; children follow through their hierarchy activation.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    private void RefreshActivation()
    {
        bool now = _activeSelf && (_parent == null || _parent._activeInHierarchy) && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Parents first on the way in, children first on the way out.
        if (now)
        {
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RefreshLive();
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
        }
        else
        {
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RefreshLive();
            Engine.OnObjectDeactivated(this);
        }
    }

    /// <summary>Re-parents the object; with keepWorldPlacement its world placement stays where it is.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent) return;
        if (parent != null)
        {
            parent.ThrowIfDestroyed();
            if (parent.Engine != Engine) throw new InvalidOperationException("A scene object cannot be parented to an object of another engine.");
            for (SceneObject? p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent.Name}\".");
        }
        System.Numerics.Vector3 worldPosition = default;
        System.Numerics.Quaternion worldRotation = default;
        System.Numerics.Vector3 worldScale = default;
        if (keepWorldPlacement)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }
        bool wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (wasRoot != (parent == null)) Engine.OnRootChanged(this, parent == null);
        if (parent != null) KeptAcrossLoads = false;
        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            SetLossyScale(worldScale);
        }
        MarkPlacementDirty();
        RefreshActivation();
    }

    /// <summary>Keeps this object (made a root) when a scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        if (_parent != null) SetParent(null);
        KeptAcrossLoads = true;
    }

    /// <summary>Adds a behaviour; <paramref name="configure"/> runs before its created callback, as authored values do.</summary>
    public T AddBehaviour<T>(Action<T>? configure = null) where T : SceneBehaviour, new()
    {
        ThrowIfDestroyed();
        var behaviour = new T();
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        configure?.Invoke(behaviour);
        Engine.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    internal void AddClonedBehaviour(SceneBehaviour behaviour)
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
    }

    internal void RemoveBehaviourEntry(SceneBehaviour behaviour) => _behaviours.Remove(behaviour);

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T found) return found;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        T? found = GetBehaviour<T>();
        behaviour = found!;
        return found != null;
    }

    /// <summary>Appends every behaviour of type T on this object to <paramref name="results"/>.</summary>
    public void GetBehaviours<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T found) results.Add(found);
    }

    /// <summary>The first behaviour of type T on this object or its descendants, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetBehaviour<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every behaviour of type T on this object and its descendants.</summary>
    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        if (!includeInactive && !_activeInHierarchy) return;
        GetBehaviours(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetBehavioursInChildren(results, includeInactive);
    }

    /// <summary>The first behaviour of type T on this object or its ancestors.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (SceneObject? node = this; node != null; node = node._parent)
        {
            T? found = node.GetBehaviour<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Whether <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool IsSelfOrDescendant(SceneObject? other)
    {
        for (SceneObject? node = other; node != null; node = node._parent)
            if (node == this) return true;
        return false;
    }

    /// <summary>
    /// A copy of this object and its descendants with their behaviours and values, at the same world
    /// placement, or under <paramref name="parent"/> with the same local placement.
    /// </summary>
    public SceneObject Clone(SceneObject? parent = null)
    {
        ThrowIfDestroyed();
        return SceneCloner.Clone(this, parent);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        obj.Engine.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) Destroy(obj);
        else obj.Engine.QueueDelayedDestroy(obj, delaySeconds);
    }

    /// <summary>Carries out a destruction now: callbacks children first, then unlinks the tree.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RefreshLive();
        if (wasActive) Engine.OnObjectDeactivated(this);
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RunDestroyed();
        Engine.OnObjectDestroyed(this);
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Engine.OnRootChanged(this, false);
        }
        IsDestroyed = true;
        IsDestroyPending = false;
        Engine.Unregister(this);
    }

    /// <summary>Runs created/enabled callbacks that were held back while a template or scene was being built.</summary>
    internal void CollectBehaviours(List<SceneBehaviour> into)
    {
        into.AddRange(_behaviours);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectBehaviours(into);
    }

    internal void InitialiseDetachedState(bool active)
    {
        _activeSelf = active;
        _activeInHierarchy = active && (_parent == null || _parent._activeInHierarchy);
    }
}
