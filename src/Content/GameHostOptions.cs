using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content;

/// <summary>
/// What one run of the game chooses for itself: its backends, clock, seed, the path finder's search
/// budget and any scenes of its own. Everything else <see cref="GameHost"/> builds the same for all runs.
/// </summary>
public sealed record GameHostOptions
{
    /// <summary>The screen a run without a window pretends to have.</summary>
    public const int HeadlessWidth = 1280;

    public const int HeadlessHeight = 720;

    /// <summary>The real seconds each headless frame covers, whatever the machine takes to run it.</summary>
    public const double HeadlessFrameStep = 1.0 / 60.0;

    /// <summary>What a windowed frame may spend answering path requests, so a slow frame is not made slower.</summary>
    public const double WindowPathSearchMilliseconds = 2.0;

    /// <summary>Headless clocks start here, plus the seed in milliseconds, so runs repeat exactly.</summary>
    public static readonly DateTime HeadlessEpoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seeds the game's shared random numbers.</summary>
    public int Seed { get; init; }

    /// <summary>Where input comes from; none means a scripted backend with nothing queued, on the headless screen.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>What draws; none means the null backend on the headless screen.</summary>
    public IRenderBackend? Render { get; init; }

    /// <summary>Where the mixer's sound goes; none means a null output.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>The instant every clock the game reads starts from; none means the machine's clock.</summary>
    public DateTime? StartInstant { get; init; }

    /// <summary>Milliseconds a frame may spend on path searches, on top of the finder's count of searches a frame.</summary>
    public double PathSearchMillisecondsPerFrame { get; init; } = WindowPathSearchMilliseconds;

    /// <summary>
    /// Stored settings in a fresh folder of the run's own, removed with the host, so the player's
    /// settings file is neither read nor written. Otherwise the player's own file.
    /// </summary>
    public bool ScratchSettings { get; init; }

    /// <summary>The packaged resources' folder (absolute); none means the content/ folder beside the executable.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Scenes registered beside the game's own (a benchmark's arena); none may take a game scene's name.</summary>
    public IReadOnlyList<(string Name, Action<GameEngine> Build)> ExtraScenes { get; init; } = [];

    /// <summary>The desktop game: the machine's clock and a time budget for paths; the shell brings the platform's backends.</summary>
    public static GameHostOptions Window(int seed) => new() { Seed = seed };

    /// <summary>
    /// No window and no device: null backends, and a clock that starts at the epoch plus the seed. Paths
    /// are answered by count alone, since a time budget would make what a run does depend on the machine.
    /// </summary>
    public static GameHostOptions Headless(int seed) => new()
    {
        Seed = seed,
        StartInstant = HeadlessEpoch.AddMilliseconds(seed),
        PathSearchMillisecondsPerFrame = double.PositiveInfinity,
    };

    /// <summary>A headless run that leaves the player's settings alone: what tests and benchmarks play.</summary>
    public static GameHostOptions Scratch(int seed) => Headless(seed) with { ScratchSettings = true };
}
