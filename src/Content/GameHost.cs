using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content;

/// <summary>
/// Builds the game: its engine systems in the order they run, their backends, the stored settings, the
/// content files and the scenes. The window, headless runs, tests and benchmarks all start here and
/// differ only in their <see cref="GameHostOptions"/>; the frame loop is theirs.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly string? _scratchFolder;

    public GameHost(GameHostOptions options)
    {
        Options = options;
        GameRandom.Seed(options.Seed);
        Engine = new GameEngine();
        if (options.StartInstant is DateTime start) Engine.Time.StartInstant = start;

        Input = Engine.AddSystem(new InputSystem(options.Input ?? new ScriptedInputBackend(GameHostOptions.HeadlessWidth, GameHostOptions.HeadlessHeight)));
        UI = Engine.AddSystem(new UISystem());
        Physics = Engine.AddSystem(new PhysicsWorld());
        Paths = Engine.AddSystem(PlayAreaPaths.Create());
        Paths.SearchMillisecondsPerFrame = options.PathSearchMillisecondsPerFrame;
        Audio = Engine.AddSystem(new AudioSystem(new AudioMixer(options.Audio ?? new NullAudioOutput())));
        Render = Engine.AddSystem(new RenderSystem(options.Render ?? new NullRenderBackend
        {
            WindowWidth = GameHostOptions.HeadlessWidth,
            WindowHeight = GameHostOptions.HeadlessHeight,
        }));
        if (options.ScratchSettings) _scratchFolder = Path.Combine(Path.GetTempPath(), "shatterfield-scratch", Guid.NewGuid().ToString("N"));
        StoredSettings settings = _scratchFolder != null
            ? new StoredSettings(_scratchFolder, () => Engine.Time.Now)
            : StoredSettings.OpenDefault(() => Engine.Time.Now);
        Storage = Engine.AddSystem(new StorageSystem(settings, options.ContentRoot != null ? new ContentFiles(options.ContentRoot) : ContentFiles.BesideExecutable()));

        GameContent.Install(Engine);
        foreach ((string name, Action<GameEngine> build) in options.ExtraScenes)
        {
            // Built over a game scene, a benchmark would measure a game that does not exist.
            if (Engine.Scenes.Contains(name)) Log.Warning($"The extra scene \"{name}\" is not registered: the game has a scene of that name.");
            else Engine.Scenes.Register(name, build);
        }
    }

    public GameHostOptions Options { get; }

    public GameEngine Engine { get; }

    public InputSystem Input { get; }

    /// <summary>The input backend when it plays a script (headless runs, tests, benchmarks), else null.</summary>
    public ScriptedInputBackend? Script => Input.Backend as ScriptedInputBackend;

    public UISystem UI { get; }

    public PhysicsWorld Physics { get; }

    public PathFinder Paths { get; }

    public AudioSystem Audio { get; }

    public RenderSystem Render { get; }

    public StorageSystem Storage { get; }

    public void Dispose()
    {
        Engine.Dispose();
        if (_scratchFolder == null) return;
        try
        {
            if (Directory.Exists(_scratchFolder)) Directory.Delete(_scratchFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the scratch settings folder \"{_scratchFolder}\": {e.Message}");
        }
    }
}
