using Quarrin.Utilities;
using Shatterfield.Engine.Core;

/// <summary>The scene's pools, one per pooled template, keyed by the template itself.</summary>
public class ObjectPoolManager : Singleton<ObjectPoolManager>
{
    /// <summary>Templates whose pools are built on the manager's first frame; entries may be null.</summary>
    public List<Template?> poolables = new();

    private readonly Dictionary<Template, AutoComponentPrefabPool<Poolable>> m_Pools = new();

    /// <summary>How many pools the manager currently keeps.</summary>
    public int PoolCount => m_Pools.Count;

    protected override void OnFirstFrame()
    {
        // Pools a world prewarmed before this first frame are kept, not replaced.
        for (int i = 0; i < poolables.Count; i++)
        {
            Template? template = poolables[i];
            if (template == null || m_Pools.ContainsKey(template)) continue;
            m_Pools.Add(template, BuildPool(template));
        }
    }

    /// <summary>An active instance of the template, with its pool set.</summary>
    public Poolable GetPoolable(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!m_Pools.TryGetValue(template, out AutoComponentPrefabPool<Poolable>? pool))
        {
            pool = BuildPool(template);
            m_Pools.Add(template, pool);
        }
        Poolable instance = pool.Get();
        instance.pool = pool;
        return instance;
    }

    /// <summary>
    /// Builds the template's pool now, full to its authored capacity, if it has none yet: a world does this as
    /// it comes alive for what it will pool, so the first ship through a gate takes one from a filled pool
    /// instead of building the template and its pool inside a frame of play. False for a template that is not pooled.
    /// </summary>
    public bool Prewarm(Template? template)
    {
        if (template == null || template.Prototype.GetBehaviour<Poolable>() == null) return false;
        if (!m_Pools.ContainsKey(template)) m_Pools.Add(template, BuildPool(template));
        return true;
    }

    /// <summary>Deactivates an instance and gives it back to its pool; one without a pool is only deactivated.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Callers return through the live manager, as they take from it.")]
    public void ReturnPoolable(Poolable poolable)
    {
        if (poolable == null || !SceneObject.Exists(poolable.SceneObject)) return;
        poolable.SceneObject.SetActive(false);
        poolable.pool?.Return(poolable);
    }

    /// <summary>
    /// Forgets every pool (the active world changed). Instances handed out earlier may still be returned
    /// to their old pool; what can never be handed out again is released instead of kept for ever.
    /// </summary>
    public void Clear()
    {
        foreach (AutoComponentPrefabPool<Poolable> pool in m_Pools.Values) pool.Retire();
        m_Pools.Clear();
    }

    /// <summary>The pool for a template, if the manager has one.</summary>
    public bool TryGetPool(Template template, out AutoComponentPrefabPool<Poolable> pool) => m_Pools.TryGetValue(template, out pool!);

    private AutoComponentPrefabPool<Poolable> BuildPool(Template template)
    {
        Poolable? authored = template.Prototype.GetBehaviour<Poolable>();
        int capacity = authored?.initialPoolCapacity ?? 10;
        // The clones come alive as they are built, and a ship picks its first target then, which it picks again
        // when it is handed out. Those draws are given back, so filling a pool while a world loads or at its
        // first use leaves the seeded run where it was.
        (uint, uint, uint, uint) random = GameRandom.State;
        try
        {
            return new AutoComponentPrefabPool<Poolable>(template, Initialize, null, capacity);
        }
        finally
        {
            GameRandom.Restore(random);
        }
    }

    private void Initialize(Poolable poolable) => poolable.SceneObject.SetParent(SceneObject, keepWorldPlacement: false);
}
