namespace Shatterfield.Engine.Paths;

/// <summary>Where a grid update request stands.</summary>
public enum GridUpdateStage
{
    /// <summary>Handed to the path finder and not applied yet.</summary>
    Pending,

    /// <summary>The nodes in its box have been tested again.</summary>
    Applied,

    /// <summary>Dropped without being applied (scene unloaded, path finder shut down).</summary>
    Dropped,
}
