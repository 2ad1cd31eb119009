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

    public static void RaiseLoading(string sceneName) => onLoadingSceneHandlerE?.Invoke(sceneName);

    /// <summary>Forgets every subscriber (tests tear scenes down between cases).</summary>
    public static void ResetSubscribers() => onLoadingSceneHandlerE = null;
}
