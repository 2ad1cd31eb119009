using Quarrin.Utilities;
using Shatterfield.Engine.Core;

/// <summary>
/// The help pages shown over the game the first times the player opens the paintable planet: one page at
/// a time, each page's button moving on to the next, until the last has been read; from then on they stay
/// away (the stored "ShownCustomPlanetHelper"). Leaving for another world, or making the painting a planet, closes them; coming back
/// half-way starts the reading again from page 0, so a press never jumps past a page the player has not seen.
/// </summary>
public sealed class QueuedOverlayController : Singleton<QueuedOverlayController>
{
    /// <summary>The world whose arrival brings the help up.</summary>
    public const string PaintPlanetWorldName = "PaintPlanet";

    /// <summary>The pages, in reading order.</summary>
    public SceneObject[] _queuedOverlay = Array.Empty<SceneObject>();

    /// <summary>The overlay root, shown while a page is.</summary>
    public SceneObject? _ui;

    /// <summary>The page reached.</summary>
    public int index;

    private readonly GameSceneController.ChangeSceneHandler _worldChanged;
    private bool _subscribed;

    public QueuedOverlayController() => _worldChanged = OnChangeScene;

    /// <summary>Shows page 0 alone and the overlay, and reads on from there.</summary>
    public void ShowOverlay()
    {
        if (_queuedOverlay.Length == 0)
        {
            Log.Warning($"{Name} has no help pages to show.");
            return;
        }
        index = 0;
        for (int i = 0; i < _queuedOverlay.Length; i++) SetActive(_queuedOverlay[i], i == 0);
        SetActive(_ui, true);
    }

    /// <summary>Moves on a page; past the last the overlay closes and stays closed for good.</summary>
    public void NextOverlay()
    {
        index++;
        for (int i = 0; i < _queuedOverlay.Length; i++) SetActive(_queuedOverlay[i], i == index);
        if (index < _queuedOverlay.Length) return;
        SetActive(_ui, false);
        SaveGame.SetShownCustomPlanetHelper(1);
    }

    /// <summary>Closes the help unread, as leaving the world does: the next visit reads it again from page 0.</summary>
    public void CloseOverlay() => SetActive(_ui, false);

    protected override void OnCreated()
    {
        SetActive(_ui, false);
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        GameSceneController.OnChangeScene += _worldChanged;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) GameSceneController.OnChangeScene -= _worldChanged;
        _subscribed = false;
        base.OnDestroyed();
    }

    private void OnChangeScene(string worldName)
    {
        if (worldName == PaintPlanetWorldName)
        {
            if (!SaveGame.HasShownCustomPlanetHelper()) ShowOverlay();
            return;
        }
        // Help on painting has no place over any other world.
        CloseOverlay();
    }

    private static void SetActive(SceneObject? page, bool active)
    {
        if (SceneObject.Exists(page)) page!.SetActive(active);
    }
}
