namespace Shatterfield.Engine.Core;

// Deferred destruction: objects and behaviours queued during the frame are destroyed at its end.
public sealed partial class GameEngine
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Target, float At)> _delayedDestroys = new();
    private readonly List<SceneBehaviour> _behaviourRemovals = new();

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
