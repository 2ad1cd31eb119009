using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.SceneManagement;

/// <summary>
/// Moves the game between the menu and the game behind a full-screen cover: the cover closes over one
/// second, the other scene loads, and the cover opens again over the next, with a sound at each end.
/// It lives on an object kept across loads, so the opening half runs on the controller that began the
/// change; the controller that arrives with a newly loaded scene is a duplicate and goes. The cover
/// runs on real time, so a paused or slowed game still changes scene at the usual pace.
/// </summary>
[InstanceScope(StaticScope.Run)]
public sealed class SceneController : Singleton<SceneController>
{
    public enum SceneName
    {
        Menu = 0,
        Game = 1,
    }

    public delegate void LoadingSceneHandler(SceneName sceneName);

    public delegate void ActiveSceneHandler(SceneName sceneName);

    /// <summary>The cover's shader reads this float: 0 open, 1 fully covered, 2 open again.</summary>
    public const string TransitionAmountProperty = "_TransitionAmount";

    /// <summary>Raised when a change starts, with the scene it goes to; the music fades out.</summary>
    public static event LoadingSceneHandler? onLoadingSceneHandlerE;

    /// <summary>Raised when the controller is created, with <see cref="ActiveScene"/>, and in the first frame a newly loaded scene is active.</summary>
    public static event ActiveSceneHandler? onActiveSceneHandlerE;

    /// <summary>The name the menu scene is loaded under.</summary>
    public string menuScene = "Menu";

    /// <summary>The name the game scene is loaded under.</summary>
    public string gameScene = "Game";

    /// <summary>The full-screen cover; its material's <see cref="TransitionAmountProperty"/> drives it (without a material its opacity does).</summary>
    public Image? transitionImage;

    /// <summary>Played when the new scene has become active.</summary>
    public AudioClip? transitionOutClip;

    /// <summary>Played when the cover starts to close.</summary>
    public AudioClip? transitionInClip;

    private SceneName _sceneToLoad;
    private bool _transitionIn;
    private bool _transitionOut;
    private float _transitionValue;
    private GameEngine? _subscribedEngine;
    private string? _loadedSinceRequest;
    private readonly Action<string> _sceneLoaded;
    private readonly UIButtonScene.UIButtonScenePressedHandler _scenePressed;
    private readonly UIReset.ResetSceneHandler _resetPressed;
    private readonly UIButtonExit.UIButtonExitPressedHandler _exitPressed;

    public SceneController()
    {
        _sceneLoaded = name => _loadedSinceRequest = name;
        _scenePressed = LoadScene;
        _resetPressed = LoadScene;
        _exitPressed = ExitApplication;
    }

    /// <summary>The scene the game is in, or is going to from the moment its load is issued.</summary>
    public SceneName ActiveScene { get; private set; } = SceneName.Menu;

    /// <summary>The target of the change under way (or of the last one).</summary>
    public SceneName SceneToLoad => _sceneToLoad;

    /// <summary>Progress of the cover: 0 → 1 while closing, 1 → 2 while opening.</summary>
    public float TransitionValue => _transitionValue;

    /// <summary>The cover is closing (the first half of a change).</summary>
    public bool IsClosing => _transitionOut;

    /// <summary>The cover is opening (the second half of a change).</summary>
    public bool IsOpening => _transitionIn;

    /// <summary>A change is under way; new requests are ignored until it ends.</summary>
    public bool IsChangingScene => _transitionOut || _transitionIn;

    /// <summary>The name a scene is loaded under.</summary>
    public string SceneFileName(SceneName sceneName) => sceneName == SceneName.Game ? gameScene : menuScene;

    /// <summary>
    /// Starts a change to <paramref name="sceneName"/>: sizes the cover, and unless a change is already
    /// under way starts closing it, plays the closing sound and raises <see cref="onLoadingSceneHandlerE"/>.
    /// </summary>
    public void LoadScene(SceneName sceneName)
    {
        SizeCover();
        if (_transitionOut || _transitionIn) return;
        // A player leaving a paused or slowed world sees it run again while the cover closes, as it will after the load.
        TimeControl.RestoreNormalTime();
        _sceneToLoad = sceneName;
        _transitionOut = true;
        _transitionValue = 0f;
        ShowCover(true);
        SetCoverAmount(0f);
        PlayAtCamera(transitionInClip);
        RaiseLoading(sceneName);
    }

    /// <summary>Ends the game after this frame.</summary>
    public void ExitApplication() => Engine.RequestQuit();

    // The controller lives on an object kept across loads, and so do the listeners of its changes.
    static SceneController() => StaticState.Register(StaticScope.Run, typeof(SceneController), static () =>
    {
        onLoadingSceneHandlerE = null;
        onActiveSceneHandlerE = null;
    }, nameof(onLoadingSceneHandlerE), nameof(onActiveSceneHandlerE));

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        SceneObject.KeepAcrossLoads();
        if (Engine.ActiveSceneName == gameScene) ActiveScene = SceneName.Game;
        if (transitionImage != null && transitionImage.SceneObject.IsSelfOrDescendant(SceneObject))
            Log.Warning($"Scene controller \"{Name}\": the cover sits on the controller's own object or above it, so only its image is switched on and off.");
        if (!IsChangingScene) ShowCover(false);
        if (onActiveSceneHandlerE != null) RaiseActive(ActiveScene);
    }

    protected override void OnEnabled()
    {
        if (!ReferenceEquals(instance, this)) return;
        UIButtonScene.onButtonPressedE += _scenePressed;
        UIReset.onResetSceneE += _resetPressed;
        UIButtonExit.onButtonPressedE += _exitPressed;
        _subscribedEngine = Engine;
        _subscribedEngine.SceneLoaded += _sceneLoaded;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    // Frames run at every time scale; the cover steps on real time so a paused game still changes scene.
    protected override void OnFrame()
    {
        if (!_transitionOut && !_transitionIn) return;
        Step(Time.RealDeltaTime);
    }

    /// <summary>Moves the cover on by <paramref name="seconds"/>; a step past the covered point stops there and loads first.</summary>
    internal void Step(float seconds)
    {
        if (!_transitionOut && !_transitionIn) return;
        _transitionValue += float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (_transitionValue > 1f && _transitionOut)
        {
            _transitionValue = 1f;
            SetCoverAmount(1f);
            PerformLoad();
            _transitionIn = true;
            _transitionOut = false;
        }
        if (_transitionValue > 2f)
        {
            _transitionValue = 2f;
            _transitionIn = false;
            SetCoverAmount(2f);
            ShowCover(false);
            return;
        }
        SetCoverAmount(_transitionValue);
    }

    private void PerformLoad()
    {
        // Whatever the player set the clock to, the next scene starts at normal speed.
        TimeControl.RestoreNormalTime();
        ActiveScene = _sceneToLoad;
        _loadedSinceRequest = null;
        Engine.LoadScene(SceneFileName(_sceneToLoad));
        StartSequence(WaitForSceneLoad(_sceneToLoad));
    }

    // The engine builds the scene at the end of the frame; the new scene is announced in the first frame it is active.
    private IEnumerator WaitForSceneLoad(SceneName sceneName)
    {
        string expected = SceneFileName(sceneName);
        while (_loadedSinceRequest != expected || Engine.ActiveSceneName != expected) yield return null;
        ActiveScene = sceneName;
        Log.Info($"Scene \"{expected}\" is active.");
        RaiseActive(sceneName);
        yield return Wait.EndOfFrame;
        PlayAtCamera(transitionOutClip);
    }

    private void Unsubscribe()
    {
        UIButtonScene.onButtonPressedE -= _scenePressed;
        UIReset.onResetSceneE -= _resetPressed;
        UIButtonExit.onButtonPressedE -= _exitPressed;
        if (_subscribedEngine != null) _subscribedEngine.SceneLoaded -= _sceneLoaded;
        _subscribedEngine = null;
    }

    // The larger side, so the square covers a portrait window as well as a landscape one.
    private void SizeCover()
    {
        if (!Exists(transitionImage)) return;
        Vector2 screen = UISystem.ScreenSizeOf(Engine);
        UIRect rect = transitionImage!.Rect;
        float scale = rect.Canvas?.Scale ?? 1f;
        float side = MathF.Max(screen.X, screen.Y) / (scale > 0f ? scale : 1f);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(side, side));
    }

    private void ShowCover(bool shown)
    {
        if (!Exists(transitionImage)) return;
        SceneObject cover = transitionImage!.SceneObject;
        if (cover.IsSelfOrDescendant(SceneObject)) transitionImage.Enabled = shown;
        else cover.SetActive(shown);
    }

    private void SetCoverAmount(float amount)
    {
        if (!Exists(transitionImage)) return;
        Material? material = transitionImage!.Material;
        if (material != null)
        {
            material.SetFloat(TransitionAmountProperty, amount);
            return;
        }
        Colour colour = transitionImage.Colour;
        colour.A = 1f - MathF.Abs(1f - amount);
        transitionImage.Colour = colour;
    }

    private void PlayAtCamera(AudioClip? clip)
    {
        if (clip == null) return;
        SceneObject? camera = Engine.FindWithTag(RenderSystem.MainCameraTag);
        AudioController.PlaySound3D(clip, camera?.Position ?? Vector3.Zero);
    }

    private static void RaiseLoading(SceneName sceneName)
    {
        LoadingSceneHandler? handlers = onLoadingSceneHandlerE;
        if (handlers != null)
        {
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                try
                {
                    ((LoadingSceneHandler)handler)(sceneName);
                }
                catch (Exception e)
                {
                    Log.Error($"A listener of the scene change to {sceneName} failed: {e}");
                }
            }
        }
        // The music player listens for the start of a change here.
        SceneChangeEvents.RaiseLoading(sceneName.ToString());
    }

    private static void RaiseActive(SceneName sceneName)
    {
        ActiveSceneHandler? handlers = onActiveSceneHandlerE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((ActiveSceneHandler)handler)(sceneName);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the scene {sceneName} becoming active failed: {e}");
            }
        }
    }
}
