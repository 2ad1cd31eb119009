namespace Shatterfield.Engine.Core;

/// <summary>The scenes that can be loaded by name, each a builder that fills the emptied scene.</summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, Action<GameEngine>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<GameEngine> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Contains(string name) => name != null && _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal bool TryGet(string name, out Action<GameEngine> build) => _builders.TryGetValue(name, out build!);
}
