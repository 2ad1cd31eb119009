namespace Shatterfield.Engine.Core;

/// <summary>
/// A piece of the platform (physics, rendering, input, audio) that the frame loop drives at fixed
/// phases; systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Once, when added to the engine.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Phase 1: read the input of this frame.</summary>
    protected internal virtual void OnPollInput() { }

    /// <summary>Phase 2, per fixed step, after the behaviours' physics-step callbacks.</summary>
    protected internal virtual void OnFixedStep(float step) { }

    /// <summary>Phase 4, after the behaviours' after-frame callbacks.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Phase 6: draw (the null backends do nothing here).</summary>
    protected internal virtual void OnRender() { }

    /// <summary>After a scene's objects were destroyed and before the next scene is built.</summary>
    protected internal virtual void OnSceneUnloaded() { }

    /// <summary>
    /// At the end of the frame, just before a queued destruction of <paramref name="obj"/> is carried out,
    /// while it and its descendants are still whole (a scene load destroys without this).
    /// </summary>
    protected internal virtual void OnObjectDestroying(SceneObject obj) { }

    /// <summary>At the end of the frame, just before a behaviour removed from a living object is destroyed.</summary>
    protected internal virtual void OnBehaviourRemoving(SceneBehaviour behaviour) { }

    /// <summary>When an object is destroyed, after its behaviours' callbacks.</summary>
    protected internal virtual void OnObjectDestroyed(SceneObject obj) { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
