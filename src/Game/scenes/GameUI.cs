using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

/// <summary>
/// The game scene's UI as a whole: it switches between destruction mode (the weapon palette and its
/// controls) and creation mode (the painting tools), and publishes the parents and templates the ship
/// indicators are made under. The world that becomes active picks the mode.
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

    /// <summary>Active in destruction mode only.</summary>
    public SceneObject[] destructionUI = Array.Empty<SceneObject>();

    /// <summary>Active in creation mode only.</summary>
    public SceneObject[] creationUI = Array.Empty<SceneObject>();

    public SceneObject? indicatorParentT;

    public Template? indicatorT;

    public Template? indicatorIconT;

    /// <summary>The mode last set.</summary>
    public UIType currentUI = UIType.Destruction;

    /// <summary>Switches the live game UI to <paramref name="type"/>; without one in the scene nothing happens.</summary>
    public static void SetUI(UIType type)
    {
        if (instanceExists) instance!._SetUI(type);
        else Log.Warning($"No game UI in the scene to switch to {type} mode.");
    }

    /// <summary>Back to destruction mode, for the creation tools' close control.</summary>
    public void CloseCreationTools() => _SetUI(UIType.Destruction);

    /// <summary>Forgets the published indicator parents and templates (tests tear scenes down between cases).</summary>
    public static void ResetStatics()
    {
        IndicatorParentT = null;
        IconParentT = null;
        IndicatorT = null;
        IndicatorIconT = null;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        IndicatorParentT = indicatorParentT;
        IconParentT = indicatorParentT != null && indicatorParentT.Children.Count > 0 ? indicatorParentT.Children[0] : null;
        IndicatorT = indicatorT;
        IndicatorIconT = indicatorIconT;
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

    private static void SetActive(SceneObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
            if (SceneObject.Exists(objects[i])) objects[i].SetActive(active);
    }
}
