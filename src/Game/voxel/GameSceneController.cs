using System.Collections;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

/// <summary>
/// The game scene's keeper of worlds: shows one world at a time, swaps it for another on request (clearing
/// everything the old one left behind), rebuilds it on a reset, and schedules path-grid rescans.
/// </summary>
public partial class GameSceneController : Singleton<GameSceneController>
{
    /// <summary>Zoom (orthographic half-height) a new world opens at.</summary>
    public const float WorldStartZoom = 60f;

    /// <summary>Seconds after a swap before the path grid is scanned: the new world's planets exist by then.</summary>
    public const float WorldRescanDelay = 1f;

    public delegate void ChangeSceneHandler(string sceneName);

    /// <summary>Raised after each world swap with the new world's name.</summary>
    public static event ChangeSceneHandler? OnChangeScene;

    /// <summary>The live copy of the current world, or null before the first swap.</summary>
    public static SceneObject? ActiveScene { get; private set; }

    /// <summary>The template of the current world; a reset rebuilds it. It survives swaps.</summary>
    public static Template? SelectedScene { get; private set; }

    // The template outlives world swaps but not the scene: the next game scene opens its default world.
    static GameSceneController() => StaticState.Register(StaticScope.Scene, typeof(GameSceneController), static () =>
    {
        OnChangeScene = null;
        ActiveScene = null;
        SelectedScene = null;
    }, nameof(OnChangeScene), nameof(ActiveScene), nameof(SelectedScene));

    /// <summary>The world shown when the game scene starts.</summary>
    public Template? defaultScene;

    /// <summary>Whether anything listens to <see cref="OnChangeScene"/>.</summary>
    public static bool HasChangeSceneSubscribers => OnChangeScene != null;

    /// <summary>Swaps the shown world for a fresh copy of <paramref name="scene"/>; the same world is rebuilt.</summary>
    public static void ChangeScene(Template? scene)
    {
        if (!instanceExists)
        {
            Log.Warning($"No game scene controller is running; the world \"{scene?.Name}\" is not shown.");
            return;
        }
        instance!._ChangeScene(scene);
    }

    /// <summary>Rebuilds the current world from its template.</summary>
    public static void ResetScene()
    {
        if (!instanceExists)
        {
            Log.Warning("No game scene controller is running; there is no world to reset.");
            return;
        }
        instance!._ResetScene();
    }

    /// <summary>Asks for a full scan of the path-finding grid <paramref name="rescanTime"/> seconds of game time from now.</summary>
    public void RescanGridRealtime(float rescanTime) => StartSequence(RescanGrid(rescanTime));

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        // A world left over from an earlier game scene is not this scene's to destroy.
        if (ActiveScene != null && (ActiveScene.Engine != Engine || ActiveScene.IsDestroyed)) ActiveScene = null;
    }

    protected override void OnFirstFrame()
    {
        if (defaultScene == null)
        {
            Log.Info($"{Name} has no default world; the scene starts with what it was built with.");
            return;
        }
        _ChangeScene(defaultScene);
    }

    protected override void OnDestroyed()
    {
        bool wasLive = ReferenceEquals(instance, this);
        base.OnDestroyed();
        if (!wasLive) return;
        OnChangeScene = null;
        if (ActiveScene != null && ActiveScene.Engine == Engine) ActiveScene = null;
    }

    private IEnumerator RescanGrid(float rescanTime)
    {
        Log.Info($"Path grid rescan in {rescanTime:0.##} s.");
        yield return Wait.Seconds(rescanTime);
        PathFinder? finder = PathFinder.Of(Engine);
        if (finder == null) yield break;
        Log.Info("Path grid rescan started.");
        finder.ScanAll();
    }
}
