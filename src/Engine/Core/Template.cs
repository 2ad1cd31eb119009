using System.Numerics;

namespace Shatterfield.Engine.Core;

/// <summary>
/// A named builder of a scene-object tree with its authored values. Every instance is built afresh,
/// so no two instances share state; pools are keyed by the template object.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;
    private SceneObject? _prototype;

    /// <param name="build">Fills the root object (already named like the template) with behaviours and children.</param>
    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds an instance at the origin, as a root or under <paramref name="parent"/> with its local placement.</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Instantiate(RequireEngine(parent), parent, null, null);

    /// <summary>Builds an instance placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(RequireEngine(parent), parent, position, rotation);

    /// <summary>Builds an instance in a given engine.</summary>
    public SceneObject Instantiate(GameEngine engine, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        engine.BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(engine, Name);
            root.SourceTemplate = this;
            _build(root);
            if (parent != null) root.SetParent(parent, keepWorldPlacement: false);
            if (rotation.HasValue) root.Rotation = rotation.Value;
            if (position.HasValue) root.Position = position.Value;
        }
        finally
        {
            engine.EndBuild();
        }
        return root;
    }

    /// <summary>
    /// A detached, inactive instance for reading authored values without placing anything in the scene.
    /// It never receives callbacks.
    /// </summary>
    public SceneObject Prototype
    {
        get
        {
            GameEngine engine = RequireEngine(null);
            if (_prototype != null && _prototype.Engine == engine && !_prototype.IsDestroyed) return _prototype;
            engine.BeginBuild();
            try
            {
                _prototype = new SceneObject(engine, Name);
                _prototype.SourceTemplate = this;
                _build(_prototype);
                engine.Detach(_prototype);
            }
            finally
            {
                engine.EndBuild();
            }
            return _prototype;
        }
    }

    public override string ToString() => $"Template {Name}";

    private static GameEngine RequireEngine(SceneObject? parent) =>
        parent?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("No engine is running: create a GameEngine before instantiating templates.");
}
