namespace Shatterfield.Engine.Core;

// The platform systems the engine drives through each frame, in the order they were added.
public sealed partial class GameEngine
{
    private readonly List<EngineSystem> _systems = new();

    /// <summary>Adds a platform system; systems are driven in the order added.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    /// <summary>The system of type T, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T found) return found;
        return null;
    }

    internal void OnObjectDestroyed(SceneObject obj)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnObjectDestroyed(obj);
    }
}
