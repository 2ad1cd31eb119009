using Shatterfield.Engine.Core;

namespace Quarrin.Utilities;

/// <summary>
/// Base of the managers that exist once per scene. The first one created registers itself as
/// <see cref="instance"/>; a later duplicate destroys its whole scene object.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Each manager is reached through its own closed type's static instance slot.")]
public abstract class Singleton<T> : SceneBehaviour where T : Singleton<T>
{
    private static T? _instance;

    // One slot per manager type, each registered when its type is first touched.
    static Singleton() => StaticState.Register(
        typeof(T).GetCustomAttributes(typeof(InstanceScopeAttribute), inherit: false) is [InstanceScopeAttribute declared, ..] ? declared.Scope : StaticScope.Scene,
        typeof(Singleton<T>), static () => _instance = null, nameof(_instance));

    /// <summary>The live instance, or null.</summary>
    public static T? instance
    {
        get => _instance;
        protected set => _instance = value;
    }

    /// <summary>True while an instance is registered and its scene object has not been destroyed.</summary>
    public static bool instanceExists => _instance != null && SceneObject.Exists(_instance.SceneObject) && !_instance.IsDestroyed;

    protected override void OnCreated()
    {
        if (instanceExists)
        {
            // The duplicate goes at the end of the frame; a subclass's own set-up after this call still runs.
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
