namespace Shatterfield.Engine.Tests.Physics;

/// <summary>Tests that read the engine's current-engine slot run alone rather than beside tests that create engines.</summary>
[CollectionDefinition(nameof(CurrentEngineCollection), DisableParallelization = true)]
public sealed class CurrentEngineCollection
{
}
