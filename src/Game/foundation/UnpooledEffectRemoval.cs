using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Utilities;

/// <summary>
/// Removes a pooled effect that was cloned outside any pool (a scene without a pool manager) once its
/// particles have stopped; instances a pool handed out are left for the pool to take back.
/// </summary>
public sealed class UnpooledEffectRemoval : SceneBehaviour
{
    private ParticleEffect? _effect;
    private Poolable? _poolable;

    protected override void OnCreated()
    {
        _effect = SceneObject.GetBehaviour<ParticleEffect>();
        _poolable = SceneObject.GetBehaviour<Poolable>();
    }

    protected override void OnAfterFrame()
    {
        if (_effect == null || !_effect.IsStopped || SceneObject.IsDestroyPending) return;
        if (_poolable?.pool == null) SceneObject.Destroy(SceneObject);
    }
}
