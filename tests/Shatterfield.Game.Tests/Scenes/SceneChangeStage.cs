using Quarrin.Audio;
using Quarrin.SceneManagement;
using Quarrin.UI;
using Quarrin.Utilities;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Audio;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>
/// Two bare scenes, "Menu" and "Game", each with a camera, a sound controller, the scene controller with
/// its cover, a button to the other scene and a quit button. Every notice of a change is written to
/// <see cref="Heard"/> in the order it came, with what the engine and the controller said at that moment.
/// </summary>
internal sealed class SceneChangeStage : IDisposable
{
    public const string GoName = "Go";
    public const string QuitName = "Quit";

    public readonly SoundStage Stage = new();
    public readonly List<string> Heard = new();

    /// <summary>The frame in which the engine finished building each scene, and in which each scene was announced as active.</summary>
    public readonly List<(string Scene, int Frame)> Built = new();
    public readonly List<(SceneController.SceneName Scene, int Frame)> Announced = new();

    /// <summary>Whether the game scene is built under a name that is registered.</summary>
    public string GameSceneName = "Game";

    private readonly UIButton.UIButtonPressedHandler _pressed;
    private readonly UIButtonScene.UIButtonScenePressedHandler _scenePressed;
    private readonly SceneController.LoadingSceneHandler _loading;
    private readonly SceneController.ActiveSceneHandler _active;
    private readonly Action<string> _built;

    public SceneChangeStage()
    {
        StaticState.ResetAll();
        Stage.Engine.Scenes.Register("Menu", e => Build(e, SceneController.SceneName.Game));
        Stage.Engine.Scenes.Register("Game", e => Build(e, SceneController.SceneName.Menu));
        _pressed = () => Heard.Add("button pressed");
        _scenePressed = s => Heard.Add($"scene button {s}");
        _loading = s => Heard.Add($"loading {s} in {Engine.ActiveSceneName}");
        _active = s =>
        {
            Heard.Add($"active {s} in {Engine.ActiveSceneName}");
            Announced.Add((s, Engine.Time.FrameCount));
        };
        _built = s =>
        {
            Built.Add((s, Engine.Time.FrameCount));
            // Every press is a scene's: a load forgets the old scene's listeners, so the stage listens to each new one.
            UIButton.onUIButtonPressedE -= _pressed;
            UIButton.onUIButtonPressedE += _pressed;
        };
        UIButton.onUIButtonPressedE += _pressed;
        UIButtonScene.onButtonPressedE += _scenePressed;
        SceneController.onLoadingSceneHandlerE += _loading;
        SceneController.onActiveSceneHandlerE += _active;
        Engine.SceneLoaded += _built;
    }

    public GameEngine Engine => Stage.Engine;

    public static SceneController Controller => SceneController.instance!;

    public static Image Cover => Controller.transitionImage!;

    public static float CoverAmount => Cover.Material!.GetFloat(SceneController.TransitionAmountProperty);

    public static bool CoverShown => Cover.SceneObject.ActiveInHierarchy;

    /// <summary>The scene's own button (a press as the mouse, a finger or Enter makes it).</summary>
    public Button Button(string name) => Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed && !o.IsDestroyPending).GetBehaviour<Button>()!;

    public void Press(string name) => Button(name).Click();

    public void Frames(int count) => Stage.Frames(count);

    public void Seconds(double seconds) => Stage.Seconds(seconds);

    /// <summary>Whether a sound source of the scene is playing <paramref name="clip"/>.</summary>
    public bool Playing(AudioClip clip)
    {
        var sources = new List<AudioSource>();
        Engine.FindBehaviours(sources);
        return sources.Any(s => s.Clip == clip && s.IsPlaying);
    }

    public void Dispose()
    {
        UIButton.onUIButtonPressedE -= _pressed;
        UIButtonScene.onButtonPressedE -= _scenePressed;
        SceneController.onLoadingSceneHandlerE -= _loading;
        SceneController.onActiveSceneHandlerE -= _active;
        Engine.SceneLoaded -= _built;
        Stage.Dispose();
        StaticState.ResetAll();
    }

    private void Build(GameEngine engine, SceneController.SceneName other)
    {
        new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag }.AddBehaviour<Camera>();
        new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        SceneController controller = MenuScene.AddSceneController(engine);
        controller.gameScene = GameSceneName;
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddBehaviour<UICanvas>();
        AddButton<UIButtonScene>(canvas, GoName).sceneName = other;
        AddButton<UIButtonExit>(canvas, QuitName);
    }

    private static T AddButton<T>(SceneObject canvas, string name) where T : UIButton, new()
    {
        UIRect rect = UIRect.Create(canvas, name);
        rect.SceneObject.AddBehaviour<Image>();
        rect.SceneObject.AddBehaviour<Button>();
        return rect.SceneObject.AddBehaviour<T>();
    }
}
