using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>
/// A headless engine with a camera at the origin, the mixer on a null output that keeps what it
/// played, scripted input with the UI system, and stored settings in a fresh temporary folder. Scenes "Menu" and "Game" are registered
/// for the music tests; a test builds what else it needs.
/// </summary>
internal sealed class SoundStage : IDisposable
{
    public const double FrameStep = 1.0 / 50.0;

    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log;

    /// <param name="device">Stands in for a sound device in front of the null output, when given.</param>
    public SoundStage(bool keepSamples = false, StandInDevice? device = null)
    {
        StaticState.ResetAll();
        Output = new NullAudioOutput(keepSamples);
        Engine = new GameEngine();
        Script = new ScriptedInputBackend(640, 360);
        Engine.AddSystem(new InputSystem(Script));
        UI = Engine.AddSystem(new UISystem());
        Engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 }));
        if (device != null) device.Inner = Output;
        Engine.AddSystem(new AudioSystem(new AudioMixer(device ?? (IAudioOutput)Output)));
        Settings = new StoredSettings(Folder);
        Engine.AddSystem(new StorageSystem(Settings, new ContentFiles(Folder)));
        _log = new LogRecorder();
    }

    /// <summary>The warnings and errors logged since the stage was built.</summary>
    public IReadOnlyList<string> problems => _log.Problems;

    public GameEngine Engine { get; }

    public NullAudioOutput Output { get; }

    public ScriptedInputBackend Script { get; }

    public UISystem UI { get; }

    public StoredSettings Settings { get; }

    public string Folder => _folder.Path;

    public AudioMixer Mixer => AudioSystem.Of(Engine).Mixer;

    /// <summary>The main camera, at the origin (its depth never counts for distances).</summary>
    public Camera AddCamera(float orthographicSize = 25f)
    {
        var camera = new SceneObject(Engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        return camera.AddBehaviour<Camera>(c => c.OrthographicSize = orthographicSize);
    }

    public AudioController AddController(AudioClip? click = null) =>
        new SceneObject(Engine, "Audio").AddBehaviour<AudioController>(c => c.buttonClip = click);

    public float Parameter(string name)
    {
        Assert.True(Mixer.GetFloat(name, out float value), $"the mixer exposes \"{name}\"");
        return value;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of real time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameStep));

    public void Dispose()
    {
        _log.Dispose();
        Engine.Dispose();
        StaticState.ResetAll();
        _folder.Dispose();
    }
}
