namespace Shatterfield.Engine.Tests.Audio;

/// <summary>Tests that read the shared log run alone, so other tests' lines and listeners cannot interleave.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioLogCollection
{
    public const string Name = "Audio tests that read the log";
}
