using Shatterfield.Engine.Core;

namespace Quarrin.Audio;

/// <summary>
/// The notice that a scene change has begun, raised by whoever starts it (the scene fade) before
/// the new scene loads; the engine's own scene-loaded event then says when it is active.
/// </summary>
public static class SceneChangeEvents
{
    public delegate void SceneLoadingHandler(string sceneName);

    /// <summary>Raised with the name of the scene about to load; the music fades out.</summary>
    public static event SceneLoadingHandler? onLoadingSceneHandlerE;

    static SceneChangeEvents() => StaticState.Register(StaticScope.Scene, typeof(SceneChangeEvents), static () => onLoadingSceneHandlerE = null, nameof(onLoadingSceneHandlerE));

    public static void RaiseLoading(string sceneName) => onLoadingSceneHandlerE?.Invoke(sceneName);
}
