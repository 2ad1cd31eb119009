using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>The stored settings and the packaged content of one run; unsaved settings are saved at shutdown.</summary>
public sealed class StorageSystem : EngineSystem
{
    public StorageSystem(StoredSettings settings, ContentFiles content)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Content = content ?? throw new ArgumentNullException(nameof(content));
    }

    public StoredSettings Settings { get; }

    public ContentFiles Content { get; }

    /// <summary>The storage system of an engine; fails clearly when the engine has none.</summary>
    public static StorageSystem Of(GameEngine engine) =>
        engine.GetSystem<StorageSystem>() ?? throw new InvalidOperationException("This engine has no storage system.");

    protected internal override void OnShutdown()
    {
        if (Settings.HasUnsavedChanges) Settings.Save();
    }
}
