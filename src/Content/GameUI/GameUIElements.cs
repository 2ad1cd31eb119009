using Quarrin.Audio;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>The pieces of the game UI that <see cref="GameUIBuilder.Create"/> made, for the scene and for tests to reach.</summary>
public sealed class GameUIElements
{
    internal GameUIElements(SceneObject root, UICanvas canvas, UIWeaponMenu menu, UIGroup palette)
    {
        Root = root;
        Canvas = canvas;
        Menu = menu;
        Palette = palette;
    }

    /// <summary>The canvas object holding the whole game UI.</summary>
    public SceneObject Root { get; }

    public UICanvas Canvas { get; }

    public UIWeaponMenu Menu { get; }

    /// <summary>The palette's group: its category buttons and windows.</summary>
    public UIGroup Palette { get; }

    /// <summary>One window per weapon category, in the order of the category buttons.</summary>
    public List<PaletteWindow> Windows { get; } = new();

    /// <summary>The category buttons, one per window.</summary>
    public List<Button> WindowButtons { get; } = new();

    /// <summary>One toggle per weapon, in the order the weapons were given.</summary>
    public List<UIToggleSelectWeapon> WeaponToggles { get; } = new();

    public UIButtonDetonate Detonate { get; internal set; } = null!;

    public UIButtonControl ExitControl { get; internal set; } = null!;

    public UIHideElements HideElements { get; internal set; } = null!;

    public UIButtonHideElements HideButton { get; internal set; } = null!;

    public UIArrowAiming Arrows { get; internal set; } = null!;

    public Label Version { get; internal set; } = null!;

    /// <summary>The mode switch on the canvas object, with the mode lists filled.</summary>
    public global::GameUI Modes { get; internal set; } = null!;

    /// <summary>The (empty until the painting tools come) parent of creation mode's controls.</summary>
    public SceneObject CreationTools { get; internal set; } = null!;

    /// <summary>The parent of the ship indicator arrows; its first child holds their icons.</summary>
    public SceneObject Indicators { get; internal set; } = null!;

    /// <summary>Back to the menu scene; Escape presses it too.</summary>
    public UIButtonScene MenuButton { get; internal set; } = null!;

    public UIButtonAudio SoundButton { get; internal set; } = null!;

    /// <summary>One button per world, in the order the worlds were given.</summary>
    public List<UIButtonSelectScene> WorldButtons { get; } = new();

    /// <summary>Rebuilds the world shown; beneath the world buttons, and absent with them when there are no worlds.</summary>
    public UIButtonReset? ResetButton { get; internal set; }

    /// <summary>The help pages' controller, its overlay hidden.</summary>
    public QueuedOverlayController Overlay { get; internal set; } = null!;

    /// <summary>The toggle of the weapon with this name, or null.</summary>
    public UIToggleSelectWeapon? ToggleFor(string weaponName)
    {
        foreach (UIToggleSelectWeapon toggle in WeaponToggles)
            if (toggle.weapon != null && string.Equals(toggle.weapon.Name, weaponName, StringComparison.Ordinal)) return toggle;
        return null;
    }

    /// <summary>The window that holds a weapon's toggle, or null.</summary>
    public PaletteWindow? WindowOf(UIToggleSelectWeapon toggle)
    {
        foreach (PaletteWindow window in Windows)
            if (window.window != null && toggle.SceneObject.Parent == window.SceneObject) return window;
        return null;
    }
}
