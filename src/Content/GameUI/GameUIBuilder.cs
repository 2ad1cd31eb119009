using System.Numerics;
using Quarrin.Audio;
using Quarrin.Core;
using Quarrin.SceneManagement;
using Quarrin.Tween;
using Quarrin.UI.Menu;
using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// Builds the game UI on its own canvas. Destruction mode: the weapon palette (a category button per
/// kind of weapon, each opening a window of weapon toggles with their icons), the detonate and
/// exit-control buttons and the aiming arrows. Both modes: the hide-UI, sound and menu buttons in the
/// top-left corner, the version text and the parents of the ship indicators; creation mode's controls
/// go under their own parent. Laid out for a 1920 x 1080 window and scaled with the window's size.
/// </summary>
public static partial class GameUIBuilder
{
    public const string CanvasName = "Game UI";

    /// <summary>Canvas units a side of a palette button or weapon toggle.</summary>
    public const float ButtonSize = 96f;

    public const float Gap = 12f;

    /// <summary>Canvas units of height of the version line in the bottom-right corner, below the detonate button.</summary>
    public const float VersionHeight = 28f;

    /// <summary>Drawn above the world's own canvases.</summary>
    public const int SortOrder = 10;

    private static readonly Colour Backdrop = new(0.05f, 0.07f, 0.12f, 0.75f);

    /// <summary>
    /// Builds the game UI in the engine's loading scene, with one palette entry per weapon in the order
    /// given. Entries without a template, without a weapon on their template or named twice are left out
    /// with a warning. Adds a <see cref="ColourController"/> with the shipped palette when the scene has none.
    /// </summary>
    public static GameUIElements Create(GameEngine engine, IReadOnlyList<(string Name, Template Weapon)> weapons) => Create(engine, weapons, []);

    /// <summary>
    /// As <see cref="Create(GameEngine, IReadOnlyList{ValueTuple{string, Template}})"/>, with a column of
    /// world buttons down the right-hand side, one per world in the order given (the first marked), and
    /// the reset button beneath them. Worlds without a name or template are left out with a warning.
    /// </summary>
    public static GameUIElements Create(GameEngine engine, IReadOnlyList<(string Name, Template Weapon)> weapons, IReadOnlyList<(string Name, Template World)> worlds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentNullException.ThrowIfNull(worlds);
        EnsurePalette(engine);

        var root = new SceneObject(engine, CanvasName);
        UICanvas canvas = root.AddBehaviour<UICanvas>(c =>
        {
            c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            c.ReferenceResolution = new Vector2(1920f, 1080f);
            c.MatchWidthOrHeight = 0.5f;
            c.SortOrder = SortOrder;
        });

        // First on the canvas, so it draws under everything else and an indicator never covers a button.
        SceneObject indicators = AddIndicators(root);
        // Under the buttons too: the stick's area covers a corner of the screen while a ship flies.
        FlightControls.Add(root);
        ShipHud.Add(root);
        UIRect paletteRect = UIRect.Create(root, "Palette", r => r.Stretch());
        UIGroup palette = paletteRect.SceneObject.AddBehaviour<UIGroup>();
        UIWeaponMenu menu = paletteRect.SceneObject.AddBehaviour<UIWeaponMenu>();
        var ui = new GameUIElements(root, canvas, menu, palette) { Indicators = indicators };

        var groups = new List<(string Category, List<(string Name, Template Weapon)> Entries)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string name, Template weapon) in weapons)
        {
            if (!Accept(name, weapon, names, out WeaponType type)) continue;
            string category = CategoryOf(type);
            int at = groups.FindIndex(g => g.Category == category);
            if (at < 0)
            {
                groups.Add((category, new()));
                at = groups.Count - 1;
            }
            groups[at].Entries.Add((name, weapon));
        }
        for (int i = 0; i < groups.Count; i++) AddWindow(ui, paletteRect.SceneObject, i, groups[i].Category, groups[i].Entries);
        menu.weaponToggles.AddRange(ui.WeaponToggles);
        // Switching one toggle turns the others off at once, before the menu's follow of the selection.
        var widgets = new List<Toggle>();
        foreach (UIToggleSelectWeapon entry in ui.WeaponToggles)
            if (entry.SceneObject.GetBehaviour<Toggle>() is { } widget) widgets.Add(widget);
        foreach (UIToggleSelectWeapon entry in ui.WeaponToggles)
            entry.SceneObject.AddBehaviour<UIWeaponToggles>(w => w._weaponToggle.AddRange(widgets));

        AddDetonate(ui, root);
        AddExitControl(ui, root);
        AddArrows(ui, root);
        AddVersion(ui, root);
        UIGroup creationTools = AddCreationTools(ui, root);
        UIGroup sound = AddSound(ui, root);
        UIGroup menuButton = AddMenu(ui, root);
        UIGroup? worldButtons = AddWorlds(ui, root, worlds);
        UIGroup[] fading = [palette, creationTools, sound, menuButton];
        AddHide(ui, root, worldButtons != null ? [.. fading, worldButtons] : fading);
        AddModes(ui, root);
        AddHelpOverlay(ui, root);
        return ui;
    }

    /// <summary>A square button at a corner of its parent with a background and an icon child; the button comes before its behaviours.</summary>
    private static Button AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Sprite sprite, out Image background, out Image icon, float scale = 1f)
    {
        var size = new Vector2(ButtonSize * scale, ButtonSize * scale);
        UIRect rect = UIRect.Create(parent, name, r => r.Place(anchor, size, offset + size * anchor, anchor));
        background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        icon = AddIcon(rect.SceneObject, sprite, 0.7f, Vector2.Zero);
        return rect.SceneObject.AddBehaviour<Button>();
    }

    private static Image AddIcon(SceneObject parent, Sprite sprite, float share, Vector2 offset)
    {
        UIRect rect = UIRect.Create(parent, "Icon", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize * share, ButtonSize * share), offset));
        return rect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.CatchesPointer = false;
            i.Colour = ColourController.DefaultIconColour;
        });
    }

    private static void EnsurePalette(GameEngine engine)
    {
        if (ColourController.instanceExists) return;
        // A missing file is reported by the controller, which then keeps its built-in colours.
        new SceneObject(engine, "UI Palette").AddBehaviour<ColourController>(c => c.paletteFile = ColourPalette.DefaultFile);
    }
}
