namespace Shatterfield.Engine.Tests.Rendering;

/// <summary>Rendering tests share the process-wide log and shader globals, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderingCollection
{
    public const string Name = "Rendering";
}
