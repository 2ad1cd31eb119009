using Shatterfield.Engine.Core;

/// <summary>A pool that fills itself by building instances of one template.</summary>
public class AutoComponentPrefabPool<T> : OstrelComponentPool<T> where T : SceneBehaviour
{
    protected readonly Template m_Prefab;
    protected readonly Action<T>? m_Initialize;
    private bool _retired;

    public AutoComponentPrefabPool(Template prefab) : this(prefab, null, null, 0)
    {
    }

    public AutoComponentPrefabPool(Template prefab, Action<T>? initialize) : this(prefab, initialize, null, 0)
    {
    }

    public AutoComponentPrefabPool(Template prefab, Action<T>? initialize, Action<T>? reset) : this(prefab, initialize, reset, 0)
    {
    }

    public AutoComponentPrefabPool(Template prefab, int initialCapacity) : this(prefab, null, null, initialCapacity)
    {
    }

    public AutoComponentPrefabPool(Template prefab, Action<T>? initialize, Action<T>? reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        m_Prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
        m_Initialize = initialize;
        m_Factory = PrefabFactory;
        if (initialCapacity >= 1) Grow(initialCapacity);
    }

    public Template Prefab => m_Prefab;

    /// <summary>True once the pool manager has forgotten this pool: nothing is handed out from it again.</summary>
    public bool IsRetired => _retired;

    private T PrefabFactory()
    {
        SceneObject clone = m_Prefab.Instantiate();
        T behaviour = clone.GetBehaviour<T>()
            ?? throw new InvalidOperationException($"The template \"{m_Prefab.Name}\" has no {typeof(T).Name} to pool.");
        m_Initialize?.Invoke(behaviour);
        return behaviour;
    }

    /// <summary>
    /// Releases what this pool can never hand out again: its available clones are destroyed now, and
    /// clones still handed out are destroyed when they come back.
    /// </summary>
    public void Retire()
    {
        _retired = true;
        for (int i = m_Available.Count - 1; i >= 0; i--)
        {
            T item = m_Available[i];
            Forget(item);
            if (SceneObject.Exists(item.SceneObject)) SceneObject.Destroy(item.SceneObject);
        }
        for (int i = m_All.Count - 1; i >= 0; i--)
            if (!SceneObject.Exists(m_All[i].SceneObject)) Forget(m_All[i]);
    }

    public override T Get(Action<T>? resetOverride)
    {
        if (_retired) throw new InvalidOperationException($"The pool of \"{m_Prefab.Name}\" was cleared; ask the pool manager for a new one.");
        return base.Get(resetOverride);
    }

    public override void Return(T pooledItem)
    {
        if (!_retired)
        {
            base.Return(pooledItem);
            return;
        }
        if (pooledItem == null || !Contains(pooledItem)) return;
        Forget(pooledItem);
        if (SceneObject.Exists(pooledItem.SceneObject)) SceneObject.Destroy(pooledItem.SceneObject);
    }
}
