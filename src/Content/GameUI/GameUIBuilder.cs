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
public static class GameUIBuilder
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

    [NotGameState("a lookup table, never written")]
    private static readonly (string Category, WeaponType[] Types)[] Categories =
    {
        ("Explosives", new[] { WeaponType.DEFAULT, WeaponType.REMOTE }),
        ("Beams", new[] { WeaponType.HOLD_TO_FIRE }),
        ("Ships", new[] { WeaponType.CONTROLLABLE }),
    };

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

    private static bool Accept(string name, Template? weapon, HashSet<string> names, out WeaponType type)
    {
        type = WeaponType.DEFAULT;
        if (weapon == null || string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"The weapon palette leaves out an entry \"{name}\" without a name or template.");
            return false;
        }
        Weapon? prototype = weapon.Prototype.GetBehaviour<Weapon>();
        if (prototype == null)
        {
            Log.Warning($"The weapon palette leaves out \"{name}\": its template carries no weapon.");
            return false;
        }
        if (!names.Add(name))
        {
            Log.Warning($"The weapon palette leaves out a second weapon named \"{name}\".");
            return false;
        }
        type = prototype.type;
        return true;
    }

    private static string CategoryOf(WeaponType type)
    {
        foreach ((string category, WeaponType[] types) in Categories)
            if (Array.IndexOf(types, type) >= 0) return category;
        return Categories[0].Category;
    }

    private static void AddWindow(GameUIElements ui, SceneObject palette, int index, string category, List<(string Name, Template Weapon)> entries)
    {
        float x = Gap + index * (ButtonSize + Gap);
        Button button = AddButton(palette, category + " button", Vector2.Zero, new Vector2(x, Gap), GameUIIcons.Window(), out Image buttonImage, out Image buttonIcon);

        var closed = new Vector2(ButtonSize, 6f);
        var open = new Vector2(Gap + entries.Count * (ButtonSize + Gap), ButtonSize + 2f * Gap);
        UIRect windowRect = UIRect.Create(palette, category, r => r.Place(Vector2.Zero, closed, new Vector2(x, 2f * Gap + ButtonSize)));
        UIRect backdrop = UIRect.Create(windowRect.SceneObject, "Backdrop", r => r.Stretch());
        backdrop.SceneObject.AddBehaviour<Image>(i => i.Colour = Backdrop);

        var items = new SceneObject[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            UIToggleSelectWeapon toggle = AddWeaponToggle(windowRect.SceneObject, entries[i].Name, entries[i].Weapon, new Vector2(Gap + i * (ButtonSize + Gap), Gap));
            items[i] = toggle.SceneObject;
            ui.WeaponToggles.Add(toggle);
        }
        windowRect.SceneObject.AddBehaviour<ScaleTween>(t =>
        {
            t.objectsToTween = items;
            t.length = 0.05f * items.Length;
        });
        WindowTween grow = windowRect.SceneObject.AddBehaviour<WindowTween>(w =>
        {
            w.rectSize = open;
            w.buttonImage = buttonImage;
            w.iconImage = buttonIcon;
        });
        PaletteWindow window = windowRect.SceneObject.AddBehaviour<PaletteWindow>(p =>
        {
            p.window = grow;
            p.category = category;
        });
        button.SceneObject.AddBehaviour<UIButtonShowWeaponWindow>(b =>
        {
            b.menu = ui.Menu;
            b.window = window;
        });
        ui.Windows.Add(window);
        ui.WindowButtons.Add(button);
    }

    private static UIToggleSelectWeapon AddWeaponToggle(SceneObject window, string name, Template weapon, Vector2 corner)
    {
        var size = new Vector2(ButtonSize, ButtonSize);
        UIRect rect = UIRect.Create(window, name, r => r.Place(Vector2.Zero, size, corner + size * 0.5f, new Vector2(0.5f, 0.5f)));
        SceneObject o = rect.SceneObject;
        // Closed windows hide their toggles: invisible, out of the pointer's and the keyboard's way.
        o.AddBehaviour<UIGroup>(g => g.SetShown(false));
        o.LocalScale = Vector3.Zero;
        o.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        Image icon = AddIcon(o, GameUIIcons.Weapon(name), 0.62f, new Vector2(0f, 8f));
        UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(ButtonSize, 22f), new Vector2(0f, 3f), new Vector2(0.5f, 0f)));
        caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = name.Replace('_', ' ');
            l.FontSize = 15f;
            l.Alignment = TextAlignment.Centre;
            l.Wrap = false;
            l.BestFit = true;
        });
        o.AddBehaviour<Toggle>();
        o.AddBehaviour<UIButton>();
        return o.AddBehaviour<UIToggleSelectWeapon>(t =>
        {
            t.weapon = weapon;
            t.icon = icon;
        });
    }

    private static void AddDetonate(GameUIElements ui, SceneObject root)
    {
        Button button = AddButton(root, "Detonate", new Vector2(1f, 0f), new Vector2(-Gap - ButtonSize * 1.25f, VersionHeight + 2f * Gap), GameUIIcons.Detonate(), out _, out _, 1.25f);
        UIGroup group = button.SceneObject.AddBehaviour<UIGroup>(g => g.SetShown(false));
        ui.Detonate = button.SceneObject.AddBehaviour<UIButtonDetonate>(b => b.group = group);
    }

    private static void AddExitControl(GameUIElements ui, SceneObject root)
    {
        Button button = AddButton(root, "Exit Control", new Vector2(1f, 1f), new Vector2(-Gap - ButtonSize, -Gap - ButtonSize), GameUIIcons.ExitControl(), out _, out _);
        UIGroup group = button.SceneObject.AddBehaviour<UIGroup>(g => g.SetShown(false));
        ui.ExitControl = button.SceneObject.AddBehaviour<UIButtonControl>(b => b.group = group);
    }

    private static void AddArrows(GameUIElements ui, SceneObject root)
    {
        var holder = new SceneObject(root.Engine, "Aiming Arrows");
        holder.SetParent(root, keepWorldPlacement: false);
        Sprite arrow = GameUIIcons.Arrow();
        var images = new Image[3];
        for (int i = 0; i < images.Length; i++)
        {
            UIRect rect = UIRect.Create(holder, "Aiming Arrow " + i, r => r.Place(Vector2.Zero, new Vector2(56f, 56f), Vector2.Zero, new Vector2(0.5f, 0.5f)));
            images[i] = rect.SceneObject.AddBehaviour<Image>(img =>
            {
                img.Sprite = arrow;
                img.CatchesPointer = false;
                img.Colour = ColourController.InvisibleArrowColour;
            });
        }
        ui.Arrows = holder.AddBehaviour<UIArrowAiming>(a => a._arrows = images);
    }

    private static void AddVersion(GameUIElements ui, SceneObject root)
    {
        UIRect rect = UIRect.Create(root, "Version", r => r.Place(new Vector2(1f, 0f), new Vector2(260f, VersionHeight), new Vector2(-Gap, 4f), new Vector2(1f, 0f)));
        ui.Version = rect.SceneObject.AddBehaviour<Label>(l =>
        {
            l.FontSize = 16f;
            l.Alignment = TextAlignment.Right;
            l.Wrap = false;
            l.Colour = new Colour(1f, 1f, 1f, 0.6f);
        });
        rect.SceneObject.AddBehaviour<UIVersion>();
    }

    private static SceneObject AddIndicators(SceneObject root)
    {
        UIRect arrows = UIRect.Create(root, "Ship Indicators", r => r.Stretch());
        UIRect.Create(arrows.SceneObject, "Ship Indicator Icons", r => r.Stretch());
        return arrows.SceneObject;
    }

    private static UIGroup AddCreationTools(GameUIElements ui, SceneObject root)
    {
        UIRect tools = UIRect.Create(root, "Creation Tools", r => r.Stretch());
        UIGroup group = tools.SceneObject.AddBehaviour<UIGroup>();
        tools.SceneObject.SetActive(false);
        ui.CreationTools = tools.SceneObject;
        return group;
    }

    private static void AddModes(GameUIElements ui, SceneObject root)
    {
        // On an object of its own: a second game UI built beside the first loses only its mode switch to the singleton rule.
        var holder = new SceneObject(root.Engine, "UI Modes");
        holder.SetParent(root, keepWorldPlacement: false);
        ui.Modes = holder.AddBehaviour<global::GameUI>(g =>
        {
            g.destructionUI = new[] { ui.Palette.SceneObject, ui.Detonate.SceneObject, ui.ExitControl.SceneObject, ui.Arrows.SceneObject };
            g.creationUI = new[] { ui.CreationTools };
            g.indicatorParentT = ui.Indicators;
            g.indicatorT = ShipIndicatorTemplates.Arrow;
            g.indicatorIconT = ShipIndicatorTemplates.Icon;
            g.worldButtons = ui.WorldButtons.ToArray();
            g.defaultSelectedScene = ui.WorldButtons.Count > 0 ? ui.WorldButtons[0] : null;
        });
    }

    /// <summary>Canvas units a side of a world button.</summary>
    public const float WorldButtonSize = 96f;

    // Without worlds there is nothing to choose or rebuild, so no column at all.
    private static UIGroup? AddWorlds(GameUIElements ui, SceneObject root, IReadOnlyList<(string Name, Template World)> worlds)
    {
        var accepted = new List<(string Name, Template World)>();
        foreach ((string name, Template world) in worlds)
        {
            if (world == null || string.IsNullOrWhiteSpace(name))
            {
                Log.Warning($"The world buttons leave out an entry \"{name}\" without a name or template.");
                continue;
            }
            accepted.Add((name, world));
        }
        if (accepted.Count == 0) return null;
        float resetSize = ButtonSize * CornerScale;
        float height = accepted.Count * WorldButtonSize + (accepted.Count - 1) * Gap + 2f * Gap + resetSize;
        // A column down the right-hand side, centred between the exit-control and detonate buttons.
        UIRect column = UIRect.Create(root, "Worlds", r => r.Place(new Vector2(1f, 0.5f), new Vector2(WorldButtonSize, height), new Vector2(-Gap, 0f), new Vector2(1f, 0.5f)));
        for (int i = 0; i < accepted.Count; i++)
        {
            (string name, Template world) = accepted[i];
            var size = new Vector2(WorldButtonSize, WorldButtonSize);
            UIRect rect = UIRect.Create(column.SceneObject, name, r => r.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -i * (WorldButtonSize + Gap)), new Vector2(0.5f, 1f)));
            SceneObject o = rect.SceneObject;
            o.AddBehaviour<Image>(img => img.Colour = ColourController.DefaultColour);
            AddIcon(o, GameUIIcons.World(name), 0.6f, new Vector2(0f, 9f));
            UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(WorldButtonSize - 6f, 22f), new Vector2(0f, 3f), new Vector2(0.5f, 0f)));
            caption.SceneObject.AddBehaviour<Label>(l =>
            {
                l.Text = name;
                l.FontSize = 15f;
                l.Alignment = TextAlignment.Centre;
                l.Wrap = false;
                l.BestFit = true;
            });
            o.AddBehaviour<Button>();
            ui.WorldButtons.Add(o.AddBehaviour<UIButtonSelectScene>(b => b.scene = world));
        }
        Button reset = AddButton(column.SceneObject, "Reset", new Vector2(0.5f, 0f), new Vector2(-resetSize * 0.5f, 0f), GameUIIcons.Reset(), out _, out _, CornerScale);
        ui.ResetButton = reset.SceneObject.AddBehaviour<UIButtonReset>();
        return column.SceneObject.AddBehaviour<UIGroup>();
    }

    private static void AddHelpOverlay(GameUIElements ui, SceneObject root)
    {
        // Above the rest of the game UI; the pages go under it once the painting tools bring them.
        UIRect overlay = UIRect.Create(root, "Help Overlay", r => r.Stretch());
        var holder = new SceneObject(root.Engine, "Help Pages");
        holder.SetParent(root, keepWorldPlacement: false);
        ui.Overlay = holder.AddBehaviour<QueuedOverlayController>(q => q._ui = overlay.SceneObject);
    }

    /// <summary>The x of the top-left corner's row of small buttons, counted from the left.</summary>
    private static float CornerSlot(int index) => Gap + index * (ButtonSize * CornerScale + Gap);

    private const float CornerScale = 0.75f;

    private static UIGroup AddSound(GameUIElements ui, SceneObject root)
    {
        Button button = AddButton(root, "Sound", new Vector2(0f, 1f), new Vector2(CornerSlot(1), -Gap - ButtonSize * CornerScale), GameUIIcons.Speaker(true), out _, out Image icon, CornerScale);
        ui.SoundButton = button.SceneObject.AddBehaviour<UIButtonAudio>(b =>
        {
            b.audioIcon = icon;
            b.audioOnSprite = icon.Sprite;
            b.audioOffSprite = GameUIIcons.Speaker(false);
            b.audioOnNoDeviceSprite = GameUIIcons.SpeakerWithoutDevice(true);
            b.audioOffNoDeviceSprite = GameUIIcons.SpeakerWithoutDevice(false);
        });
        return button.SceneObject.AddBehaviour<UIGroup>();
    }

    private static UIGroup AddMenu(GameUIElements ui, SceneObject root)
    {
        Button button = AddButton(root, "Menu", new Vector2(0f, 1f), new Vector2(CornerSlot(2), -Gap - ButtonSize * CornerScale), GameUIIcons.Menu(), out _, out _, CornerScale);
        UIButtonScene menu = button.SceneObject.AddBehaviour<UIButtonScene>(b => b.sceneName = SceneController.SceneName.Menu);
        // Escape leaves for the menu as the button does, click and all.
        // The Escape that shuts a save or load menu of creation mode is that menu's alone.
        button.SceneObject.AddBehaviour<EscapeKeyTriggerEvent>(e => e.OnEscapeEvent.Add(() =>
        {
            if (!UISaveLoadMenus.TakesEscape(button.Engine.Time.FrameCount)) menu.OnButtonPressed();
        }));
        ui.MenuButton = menu;
        return button.SceneObject.AddBehaviour<UIGroup>();
    }

    private static void AddHide(GameUIElements ui, SceneObject root, UIGroup[] fading)
    {
        Button button = AddButton(root, "Hide UI", new Vector2(0f, 1f), new Vector2(CornerSlot(0), -Gap - ButtonSize * CornerScale), GameUIIcons.Hide(), out _, out _, CornerScale);
        UIGroup buttonGroup = button.SceneObject.AddBehaviour<UIGroup>();
        UIGroup version = ui.Version.SceneObject.AddBehaviour<UIGroup>();
        ui.HideElements = root.AddBehaviour<UIHideElements>(h =>
        {
            h._objectsToFade = [.. fading, version];
            h._uiHideButton = buttonGroup;
        });
        ui.HideButton = button.SceneObject.AddBehaviour<UIButtonHideElements>(b => b._uiHideElements = ui.HideElements);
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
