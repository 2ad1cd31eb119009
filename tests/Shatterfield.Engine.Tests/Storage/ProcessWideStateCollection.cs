namespace Shatterfield.Engine.Tests.Storage;

/// <summary>
/// Tests that listen to the shared log or change environment variables run alone: the log's
/// listener list is not safe to change while another thread writes a line, and the environment is the whole process's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
