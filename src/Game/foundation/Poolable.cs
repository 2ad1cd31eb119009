using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>Marks a template as pooled; a pooled particle effect returns itself once its particles have stopped.</summary>
public class Poolable : SceneBehaviour
{
    /// <summary>Clones made at once when the template's pool is built.</summary>
    public int initialPoolCapacity = 10;

    /// <summary>The pool this instance was last handed out from; null on a template.</summary>
    public Pool<Poolable>? pool;

    private ParticleEffect? ps;

    protected override void OnCreated()
    {
        ps = SceneObject.GetBehaviour<ParticleEffect>();
        if (ps != null) ps.Stopped += OnParticleSystemStopped;
    }

    protected override void OnAfterFrame()
    {
        if (ps != null && ps.IsStopped && ObjectPoolManager.instanceExists) ObjectPoolManager.instance!.ReturnPoolable(this);
    }

    protected override void OnDestroyed()
    {
        if (ps != null) ps.Stopped -= OnParticleSystemStopped;
    }

    private void OnParticleSystemStopped(ParticleEffect effect)
    {
        if (ObjectPoolManager.instanceExists && SceneObject.ActiveInHierarchy) ObjectPoolManager.instance!.ReturnPoolable(this);
    }

    /// <summary>Puts the instance back under the pool manager and gives it back to its pool.</summary>
    protected virtual void Repool()
    {
        if (ObjectPoolManager.instanceExists) SceneObject.SetParent(ObjectPoolManager.instance!.SceneObject, keepWorldPlacement: false);
        pool?.Return(this);
    }

    /// <summary>Gives a scene object back to its pool if it is a pooled instance, else destroys it.</summary>
    public static void TryPool(SceneObject gameObject)
    {
        if (!SceneObject.Exists(gameObject)) return;
        Poolable? poolable = gameObject.GetBehaviour<Poolable>();
        if (poolable != null && poolable.pool != null && ObjectPoolManager.instanceExists) poolable.Repool();
        else SceneObject.Destroy(gameObject);
    }

    /// <summary>An instance from the pools if the template is pooled and the manager exists, else a fresh clone.</summary>
    public static SceneObject TryGetPoolable(Template template)
    {
        if (template.Prototype.GetBehaviour<Poolable>() != null && ObjectPoolManager.instanceExists)
            return ObjectPoolManager.instance!.GetPoolable(template).SceneObject;
        return template.Instantiate();
    }
}
