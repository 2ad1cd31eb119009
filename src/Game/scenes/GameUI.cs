using Quarrin.Core;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

/// <summary>
/// The game scene's UI as a whole: it switches between destruction mode (the weapon palette and its
/// controls) and creation mode (the painting tools), marks the world button of the world shown, and
/// publishes the parents and templates the ship indicators are made under. The world that becomes
/// active picks the mode; the marked button follows every world switch, by button or by key.
/// </summary>
public sealed class GameUI : Singleton<GameUI>
{
    public enum UIType
    {
        Destruction = 0,
        Creation = 1,
    }

    /// <summary>Parent of the off-screen indicator arrows; its first child is the parent of the indicator icons.</summary>
    public static SceneObject? IndicatorParentT;

    /// <summary>Parent of the indicator icons: the first child of <see cref="IndicatorParentT"/>.</summary>
    public static SceneObject? IconParentT;

    /// <summary>The indicator arrow template.</summary>
    public static Template? IndicatorT;

    /// <summary>The indicator icon template.</summary>
    public static Template? IndicatorIconT;

    /// <summary>The marked world button, or null.</summary>
    public static UIButtonSelectScene? SelectedScene;

    static GameUI() => StaticState.Register(StaticScope.Scene, typeof(GameUI), ResetStatics,
        nameof(IndicatorParentT), nameof(IconParentT), nameof(IndicatorT), nameof(IndicatorIconT), nameof(SelectedScene));

    /// <summary>Active in destruction mode only.</summary>
    public SceneObject[] destructionUI = Array.Empty<SceneObject>();

    /// <summary>Active in creation mode only.</summary>
    public SceneObject[] creationUI = Array.Empty<SceneObject>();

    public SceneObject? indicatorParentT;

    public Template? indicatorT;

    public Template? indicatorIconT;

    /// <summary>The world button marked at start.</summary>
    public UIButtonSelectScene? defaultSelectedScene;

    /// <summary>The world buttons, so a switch made another way (a key) marks the right one.</summary>
    public UIButtonSelectScene[] worldButtons = Array.Empty<UIButtonSelectScene>();

    /// <summary>The mode last set.</summary>
    public UIType currentUI = UIType.Destruction;

    private readonly SceneSettings.SceneUITypeHandler _worldMode;
    private readonly GameSceneController.ChangeSceneHandler _worldChanged;

    public GameUI()
    {
        _worldMode = type => _SetUI((UIType)(int)type);
        _worldChanged = MarkWorld;
    }

    /// <summary>Switches the live game UI to <paramref name="type"/>; without one in the scene nothing happens.</summary>
    public static void SetUI(UIType type)
    {
        if (instanceExists) instance!._SetUI(type);
        else Log.Warning($"No game UI in the scene to switch to {type} mode.");
    }

    /// <summary>Marks <paramref name="selectSceneButton"/> as the selected world button and unmarks the one before.</summary>
    public static void SwitchSelectedScene(UIButtonSelectScene? selectSceneButton)
    {
        if (ReferenceEquals(selectSceneButton, SelectedScene)) return;
        Paint(SelectedScene, ColourController.DefaultColour);
        SelectedScene = selectSceneButton;
        Paint(SelectedScene, ColourController.SelectedColour);
    }

    /// <summary>Back to destruction mode, for the creation tools' close control.</summary>
    public void CloseCreationTools() => _SetUI(UIType.Destruction);

    /// <summary>Forgets the published indicator parents and templates.</summary>
    private static void ResetStatics()
    {
        IndicatorParentT = null;
        IconParentT = null;
        IndicatorT = null;
        IndicatorIconT = null;
        SelectedScene = null;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        IndicatorParentT = indicatorParentT;
        IconParentT = indicatorParentT != null && indicatorParentT.Children.Count > 0 ? indicatorParentT.Children[0] : null;
        IndicatorT = indicatorT;
        IndicatorIconT = indicatorIconT;
        SelectedScene = null;
        SwitchSelectedScene(defaultSelectedScene);
    }

    protected override void OnEnabled()
    {
        if (!ReferenceEquals(instance, this)) return;
        SceneSettings.onSceneUITypeE += _worldMode;
        GameSceneController.OnChangeScene += _worldChanged;
    }

    protected override void OnDisabled()
    {
        SceneSettings.onSceneUITypeE -= _worldMode;
        GameSceneController.OnChangeScene -= _worldChanged;
    }

    protected override void OnDestroyed()
    {
        bool wasLive = ReferenceEquals(instance, this);
        base.OnDestroyed();
        if (wasLive) ResetStatics();
    }

    private void _SetUI(UIType type)
    {
        currentUI = type;
        if (type == UIType.Creation)
        {
            // A weapon chosen before the switch must not fire at a tap meant for the painting tools.
            WeaponController.SelectWeapon(null);
            WeaponController.SelectFaction(null);
            SetActive(creationUI, true);
            SetActive(destructionUI, false);
            return;
        }
        SetActive(creationUI, false);
        SetActive(destructionUI, true);
    }

    // A world shown by a key rather than a button still moves the mark to its button.
    private void MarkWorld(string worldName)
    {
        for (int i = 0; i < worldButtons.Length; i++)
        {
            UIButtonSelectScene button = worldButtons[i];
            if (!SceneBehaviour.Exists(button) || button.GetScene()?.Name != worldName) continue;
            SwitchSelectedScene(button);
            return;
        }
    }

    private static void Paint(UIButtonSelectScene? button, Shatterfield.Engine.Rendering.Colour colour)
    {
        if (!SceneBehaviour.Exists(button)) return;
        Image? image = button!.SceneObject.GetBehaviour<Image>();
        if (image != null) image.Colour = colour;
    }

    private static void SetActive(SceneObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
            if (SceneObject.Exists(objects[i])) objects[i].SetActive(active);
    }
}
