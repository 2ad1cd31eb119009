using Shatterfield.Content;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Showcase;

/// <summary>The game's scenes on null backends with scripted input, the way --headless runs them.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public const double FrameStep = 1.0 / 60.0;

    private readonly string _settingsFolder = Path.Combine(Path.GetTempPath(), "shatterfield-game-tests", Guid.NewGuid().ToString("N"));

    public HeadlessGame(int seed, string scene)
    {
        Log.WriteToStandardError = false;
        GameRandom.Seed(seed);
        Engine = new GameEngine();
        Engine.Time.StartInstant = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(seed);
        Input = new ScriptedInputBackend(1280, 720);
        Engine.AddSystem(new InputSystem(Input));
        Engine.AddSystem(new UISystem());
        Physics = Engine.AddSystem(new PhysicsWorld());
        Paths = Engine.AddSystem(PlayAreaPaths.Create());
        Engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        Engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 1280, WindowHeight = 720 }));
        Engine.AddSystem(new StorageSystem(new StoredSettings(_settingsFolder, () => Engine.Time.Now), ContentFiles.BesideExecutable()));
        GameContent.Install(Engine);
        if (!Engine.LoadSceneNow(scene)) throw new InvalidOperationException($"no scene {scene}");
    }

    public GameEngine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public PhysicsWorld Physics { get; }

    public PathFinder Paths { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameStep);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_settingsFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
