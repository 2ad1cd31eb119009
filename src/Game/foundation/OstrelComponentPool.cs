/*
 * Ties each scene object's active state to the base pool's bookkeeping: building and returning
 * switch it off, handing out switches it on.
 */
using Shatterfield.Engine.Core;

/// <summary>A pool of behaviours whose scene objects are active exactly while they are handed out.</summary>
public class OstrelComponentPool<T> : Pool<T> where T : SceneBehaviour
{
    public OstrelComponentPool(Func<T> factory) : base(factory)
    {
    }

    public OstrelComponentPool(Func<T> factory, int initialCapacity) : base(factory, initialCapacity)
    {
    }

    /// <summary>
    /// A positive capacity runs the factory inside the base constructor, before a subclass's
    /// constructor body.
    /// </summary>
    public OstrelComponentPool(Func<T> factory, Action<T>? reset, int initialCapacity) : base(factory, reset, initialCapacity)
    {
    }

    public override T Get(Action<T>? resetOverride)
    {
        // The reset runs inside this call, before the item is activated.
        T item = base.Get(resetOverride);
        item.SceneObject.SetActive(true);
        return item;
    }

    protected override void ReturnToPoolInternal(T element)
    {
        // ReturnAll also lands here, and the object may have been destroyed while handed out.
        if (SceneObject.Exists(element.SceneObject)) element.SceneObject.SetActive(false);
        base.ReturnToPoolInternal(element);
    }

    protected override T AddNewElement()
    {
        // When Get finds the pool empty, the new item is switched off here, then reset and
        // activated.
        T item = base.AddNewElement();
        if (item != null) item.SceneObject.SetActive(false);
        return item!;
    }
}
