using System.Numerics;
using Quarrin.Core;
using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>
/// A "Game" scene with the camera, input and weapon managers, a placement plane and the game UI built
/// over fake weapon kinds, on null backends with scripted input in a 1280 x 720 window and stored
/// settings in a fresh folder. Given worlds, it adds the world switch (opening on the first) and the
/// UI's world buttons. Positions the helpers take are UI pixels from the bottom-left; every static the
/// pieces keep is reset on both ends.
/// </summary>
internal sealed class GameUIField : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const double Step = 1.0 / 60.0;

    public readonly List<string> log = new();
    private readonly TempFolder _settings = new();
    private readonly LogRecorder _log;
    private readonly Func<GameEngine, IReadOnlyList<(string Name, Template Weapon)>> _weapons;

    private readonly IReadOnlyList<Template> _worlds;

    public GameUIField(Func<GameUIField, IReadOnlyList<(string Name, Template Weapon)>>? weapons = null, IReadOnlyList<Template>? worlds = null)
    {
        _worlds = worlds ?? [];
        StaticState.ResetAll();
        _log = new LogRecorder();
        _weapons = _ => weapons != null ? weapons(this) : StandardKinds();
        Engine = new GameEngine();
        Script = new ScriptedInputBackend(Width, Height);
        Engine.AddSystem(new InputSystem(Script));
        UI = Engine.AddSystem(new UISystem());
        Engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = Width, WindowHeight = Height }));
        Engine.AddSystem(new StorageSystem(new StoredSettings(SettingsFolder), new ContentFiles(SettingsFolder)));
        Engine.Scenes.Register(CameraControl.GameSceneName, Build);
        Engine.LoadSceneNow(CameraControl.GameSceneName);
        Frames(2);
    }

    public GameEngine Engine { get; }

    public string SettingsFolder => _settings.Path;

    /// <summary>Every line logged since the field was made.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> logged => _log.Lines;

    public StoredSettings Settings => Engine.GetSystem<StorageSystem>()!.Settings;

    public ScriptedInputBackend Script { get; }

    public UISystem UI { get; }

    public GameUIElements Game { get; private set; } = null!;

    public WeaponController Weapons { get; private set; } = null!;

    /// <summary>The frame whose input the next <see cref="Frames"/> call polls first.</summary>
    public int Next => Engine.Time.FrameCount + 1;

    /// <summary>The standard palette over fake kinds: a meteor, a charge, a mine and an aimed orb.</summary>
    public IReadOnlyList<(string Name, Template Weapon)> StandardKinds() =>
    [
        ("Meteor", Kind("Meteor", WeaponType.DEFAULT)),
        ("C4", Kind("C4", WeaponType.REMOTE)),
        ("Mine", Kind("Mine", WeaponType.DEFAULT)),
        ("Energy_Orb", Kind("Energy_Orb", WeaponType.DEFAULT, targettable: true)),
    ];

    /// <summary>A fake weapon kind writing to <see cref="log"/>; remote ones leave play when set off.</summary>
    public Template Kind(string name, WeaponType type, bool targettable = false) =>
        new(name, o => o.AddBehaviour<FakeWeapon>(w =>
        {
            w.type = type;
            w.data = new WeaponData { MaximumInstances = -1, IsTargettable = targettable };
            w.exitWhenUsed = type == WeaponType.REMOTE;
            w.log = log;
        }));

    public Template TemplateOf(string name) => Game.ToggleFor(name)!.weapon!;

    public int Placed => log.Count(l => l.StartsWith("init", StringComparison.Ordinal));

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Step);
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Step));

    /// <summary>The centre of an element on screen, UI pixels from the bottom-left.</summary>
    public static Vector2 CentreOf(SceneBehaviour element) => element.SceneObject.GetBehaviour<UIRect>()!.ScreenRect.Centre;

    public void Click(Vector2 at)
    {
        Script.Tap(Next, at.X, Height - at.Y);
        Frames(3);
    }

    public void Touch(Vector2 at, int finger = 3)
    {
        Script.TouchTap(Next, finger, at.X, Height - at.Y);
        Frames(3);
    }

    public void Press(Key key)
    {
        Script.PressKey(Next, key);
        Frames(2);
    }

    /// <summary>Presses a window's category button by mouse and waits until the window and its icons rest.</summary>
    public void OpenWindow(int index = 0)
    {
        Click(CentreOf(Game.WindowButtons[index]));
        WaitForWindows();
    }

    public void WaitForWindows()
    {
        for (int i = 0; i < 300 && (Game.Windows.Any(w => !w.CheckIdle()) || Game.Menu.NextWindow != null); i++) Frames(1);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
        _settings.Dispose();
    }

    private void Build(GameEngine engine)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0, 0, -35) };
        cameraObject.AddBehaviour<Camera>(c => c.OrthographicSize = 60f);
        new SceneObject("Camera Target").AddBehaviour<CameraTarget>();
        new SceneObject("Camera Control").AddBehaviour<CameraControl>();
        new SceneObject("Input").AddBehaviour<InputController>();
        Weapons = new SceneObject("Weapons").AddBehaviour<WeaponController>();
        new SceneObject("Placement Plane") { Position = new Vector3(0, 0, 1) }.AddBehaviour<PlacementPlane>(p => p.size = new Vector3(400, 400, 2));
        if (_worlds.Count > 0) new SceneObject("Game Scene Controller").AddBehaviour<GameSceneController>(c => c.defaultScene = _worlds[0]);
        Game = GameUIBuilder.Create(engine, _weapons(engine), _worlds.Select(w => (w.Name, w)).ToList());
    }
}
