using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>
/// A headless engine with a renderer, the UI, and stored settings and content in fresh temporary folders;
/// <see cref="Reopen"/> starts a new run on the same folders, as a relaunch of the game would.
/// </summary>
internal sealed class SettingsStage : IDisposable
{
    public const double FrameStep = 1.0 / 50.0;

    private readonly TempFolder _folder = new();

    public SettingsStage(Action<StoredSettings>? stored = null)
    {
        StaticState.ResetAll();
        Log = new LogRecorder();
        Directory.CreateDirectory(ContentRoot);
        if (stored != null)
        {
            var before = new StoredSettings(SettingsFolder);
            stored(before);
            Assert.True(before.Save());
        }
        Engine = Open();
    }

    public LogRecorder Log { get; }

    public GameEngine Engine { get; private set; }

    public string SettingsFolder => _folder.Folder("config");

    public string ContentRoot => _folder.Folder("content");

    public RenderSystem Render => Engine.GetSystem<RenderSystem>()!;

    public StoredSettings Settings => Engine.GetSystem<StorageSystem>()!.Settings;

    /// <summary>What a fresh run would read from settings.json now.</summary>
    public StoredSettings OnDisk => new(SettingsFolder);

    public string WriteContent(string relative, string text) => _folder.Write(Path.Combine("content", relative), text);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Ends this run and starts another on the same folders, with every static as a new process has it.</summary>
    public void Reopen()
    {
        Engine.Dispose();
        StaticState.ResetAll();
        Engine = Open();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        StaticState.ResetAll();
        _folder.Dispose();
    }

    private GameEngine Open()
    {
        var engine = new GameEngine();
        engine.AddSystem(new InputSystem(new ScriptedInputBackend(640, 360)));
        engine.AddSystem(new UISystem());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        engine.AddSystem(new StorageSystem(new StoredSettings(SettingsFolder), new ContentFiles(ContentRoot)));
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        camera.AddBehaviour<Camera>();
        return engine;
    }
}
