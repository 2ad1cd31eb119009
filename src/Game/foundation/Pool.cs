/// <summary>
/// A pool of reusable items: hands out the last returned item first, grows one at a time when empty,
/// never shrinks and never destroys what it made.
/// </summary>
public class Pool<T> where T : class
{
    protected Func<T> m_Factory;
    protected readonly Action<T>? m_Reset;
    protected readonly List<T> m_Available;
    protected readonly List<T> m_All;
    private readonly HashSet<T> _availableSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _allSet = new(ReferenceEqualityComparer.Instance);

    public Pool(Func<T> factory) : this(factory, null, 0)
    {
    }

    public Pool(Func<T> factory, int initialCapacity) : this(factory, null, initialCapacity)
    {
    }

    public Pool(Func<T> factory, Action<T>? reset, int initialCapacity)
    {
        m_Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        m_Reset = reset;
        m_Available = new List<T>();
        m_All = new List<T>();
        if (initialCapacity > 0) Grow(initialCapacity);
    }

    /// <summary>Items ready to be handed out, last one first.</summary>
    public IReadOnlyList<T> Available => m_Available;

    /// <summary>Every item this pool made, in creation order.</summary>
    public IReadOnlyList<T> All => m_All;

    public virtual T Get() => Get(m_Reset);

    public virtual T Get(Action<T>? resetOverride)
    {
        if (m_Available.Count == 0) Grow(1);
        if (m_Available.Count == 0) throw new InvalidOperationException("Failed to grow pool");
        int last = m_Available.Count - 1;
        T item = m_Available[last];
        m_Available.RemoveAt(last);
        _availableSet.Remove(item);
        resetOverride?.Invoke(item);
        return item;
    }

    /// <summary>Whether this pool made the item, handed out or not.</summary>
    public virtual bool Contains(T pooledItem) => pooledItem != null && _allSet.Contains(pooledItem);

    /// <summary>Gives an item back; a foreign item or one already available is ignored.</summary>
    public virtual void Return(T pooledItem)
    {
        if (pooledItem == null || !_allSet.Contains(pooledItem) || _availableSet.Contains(pooledItem)) return;
        ReturnToPoolInternal(pooledItem);
    }

    public virtual void ReturnAll() => ReturnAll(null);

    /// <summary>Gives back every handed-out item, running <paramref name="preReturn"/> on each first.</summary>
    public virtual void ReturnAll(Action<T>? preReturn)
    {
        for (int i = 0; i < m_All.Count; i++)
        {
            T item = m_All[i];
            if (_availableSet.Contains(item)) continue;
            preReturn?.Invoke(item);
            ReturnToPoolInternal(item);
        }
    }

    /// <summary>Makes <paramref name="amount"/> new items at once, all available.</summary>
    public void Grow(int amount)
    {
        for (int i = 0; i < amount; i++) AddNewElement();
    }

    protected virtual void ReturnToPoolInternal(T element)
    {
        m_Available.Add(element);
        _availableSet.Add(element);
    }

    protected virtual T AddNewElement()
    {
        T item = m_Factory();
        m_All.Add(item);
        _allSet.Add(item);
        m_Available.Add(item);
        _availableSet.Add(item);
        return item;
    }

    /// <summary>Drops an item the pool can never hand out again (its object is gone).</summary>
    protected void Forget(T item)
    {
        m_All.Remove(item);
        _allSet.Remove(item);
        if (_availableSet.Remove(item)) m_Available.Remove(item);
    }

    protected static T DummyFactory() => null!;
}
