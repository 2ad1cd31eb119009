using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>
/// The stored settings and the packaged content of one run. A changed setting reaches the disk within
/// <see cref="FlushDelaySeconds"/> of real time (and at shutdown), so a crash loses at most that last second.
/// </summary>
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

    /// <summary>Real seconds a changed setting may wait before it is written; changes within it are written together.</summary>
    public const double FlushDelaySeconds = 1.0;

    /// <summary>Real seconds before a write that failed is tried again.</summary>
    public const double RetryAfterFailureSeconds = 30.0;

    private double _changedSince = double.NaN;

    protected internal override void OnAfterFrame()
    {
        if (!Settings.HasUnsavedChanges)
        {
            _changedSince = double.NaN;
            return;
        }
        double now = Engine.Time.RealTimeSinceStart;
        if (double.IsNaN(_changedSince)) _changedSince = now;
        if (now - _changedSince < FlushDelaySeconds) return;
        // A failed write is logged by the settings and the values stay in memory; trying again every second would
        // only repeat the same error, so the next try waits longer.
        _changedSince = Settings.Save() ? double.NaN : now + RetryAfterFailureSeconds;
    }

    protected internal override void OnShutdown()
    {
        if (Settings.HasUnsavedChanges) Settings.Save();
    }
}
