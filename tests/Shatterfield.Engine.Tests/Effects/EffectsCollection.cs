namespace Shatterfield.Engine.Tests.Effects;

/// <summary>Effects draw from the one shared random generator, so their tests run apart from others that reseed it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EffectsCollection
{
    public const string Name = "Effects share the random generator";
}
