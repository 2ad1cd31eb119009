using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>
/// The stored settings and the packaged content of one run. A changed setting reaches the disk within
/// <see cref="FlushDelaySeconds"/> of real time (and at shutdown), so a crash loses at most that last second.
/// A control held by the player (a slider being dragged) holds the writes back instead, and they are written
/// the moment it is let go: a drag writes the file once, not once a second.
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
    private readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether some control holds the writes back now.</summary>
    public bool WritesHeld => _holders.Count > 0;

    /// <summary>Holds changed settings back from the file until <see cref="ReleaseWrites"/> with the same holder.</summary>
    public void HoldWrites(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _holders.Add(holder);
    }

    /// <summary>
    /// Lets go of a hold; when it was the last one, whatever changed meanwhile is written at once. Releasing a
    /// holder that holds nothing does nothing.
    /// </summary>
    public void ReleaseWrites(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Remove(holder) || _holders.Count > 0 || !Settings.HasUnsavedChanges) return;
        _changedSince = Settings.Save() ? double.NaN : Engine.Time.RealTimeSinceStart + RetryAfterFailureSeconds;
    }

    protected internal override void OnAfterFrame()
    {
        if (!Settings.HasUnsavedChanges)
        {
            _changedSince = double.NaN;
            return;
        }
        if (_holders.Count > 0) return;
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
