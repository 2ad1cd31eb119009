using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Shatterfield.Bench;

/// <summary>
/// Runs a benchmark's process with the runtime settings the game's executable ships with (no profile-guided
/// tiering), which the generated benchmark project would not otherwise carry over.
/// </summary>
public sealed class GameRuntimeConfig : ManualConfig
{
    public GameRuntimeConfig() => AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")));
}
