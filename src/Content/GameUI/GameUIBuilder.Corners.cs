using System.Numerics;
using Quarrin.Audio;
using Quarrin.Core;
using Quarrin.Localisation;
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

// The buttons and widgets round the edges: detonate, exit control, aiming arrows, version, indicators, creation tools, modes, worlds, help, sound, menu and hide.
public static partial class GameUIBuilder
{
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
        UILocalisedText.Attach(ui.Version, LocalisationKeys.VersionLabel, UIVersion.VersionNumber);
        rect.SceneObject.AddBehaviour<UIVersion>();
    }

    /// <summary>
    /// Canvas units the ship markers' edge arrows keep from each edge of the screen, beyond the buttons
    /// there: the top bar (corner buttons, faction toggles, the flown ship's HUD), the palette buttons at
    /// the bottom and the world column on the right, each with a gap and half an arrow to spare.
    /// </summary>
    public const float IndicatorInsetTop = 140f, IndicatorInsetBottom = 140f, IndicatorInsetRight = 164f, IndicatorInsetLeft = 0f;

    private static SceneObject AddIndicators(SceneObject root)
    {
        // The arrows keep inside their parent's rectangle, so it is the screen less the edge buttons.
        UIRect arrows = UIRect.Create(root, "Ship Indicators", r =>
        {
            r.Stretch();
            r.SizeDelta = new Vector2(-(IndicatorInsetLeft + IndicatorInsetRight), -(IndicatorInsetBottom + IndicatorInsetTop));
            r.AnchoredPosition = new Vector2(IndicatorInsetLeft - IndicatorInsetRight, IndicatorInsetBottom - IndicatorInsetTop) * 0.5f;
        });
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

    /// <summary>Canvas units down a world button.</summary>
    public const float WorldButtonSize = 96f;

    /// <summary>
    /// Canvas units across a world button, wider than tall: room for a world's name in two lines, and for a
    /// long one-word name ("Maschinenwelt") on one, at a size that reads in every language.
    /// </summary>
    public const float WorldButtonWidth = 120f;

    /// <summary>Canvas units of height for a world's name under its picture: two lines of Latin, or one of Arabic's taller line box.</summary>
    public const float WorldCaptionHeight = 48f;

    /// <summary>A world name's size in canvas units, and the smallest it shrinks to for a long word.</summary>
    public const float WorldCaptionSize = 17f, WorldCaptionMinSize = 15f;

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
        UIRect column = UIRect.Create(root, "Worlds", r => r.Place(new Vector2(1f, 0.5f), new Vector2(WorldButtonWidth, height), new Vector2(-Gap, 0f), new Vector2(1f, 0.5f)));
        for (int i = 0; i < accepted.Count; i++)
        {
            (string name, Template world) = accepted[i];
            var size = new Vector2(WorldButtonWidth, WorldButtonSize);
            UIRect rect = UIRect.Create(column.SceneObject, name, r => r.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -i * (WorldButtonSize + Gap)), new Vector2(0.5f, 1f)));
            SceneObject o = rect.SceneObject;
            o.AddBehaviour<Image>(img => img.Colour = ColourController.DefaultColour);
            // The picture above the name, the name given the lower half: two lines, or a script's tall line box.
            float iconShare = (WorldButtonSize - WorldCaptionHeight - 8f) / ButtonSize;
            AddIcon(o, GameUIIcons.World(name), iconShare, new Vector2(0f, WorldCaptionHeight * 0.5f + 1f));
            UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(WorldButtonWidth - 6f, WorldCaptionHeight), new Vector2(0f, 2f), new Vector2(0.5f, 0f)));
            Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
            {
                l.Text = name;
                l.FontSize = WorldCaptionSize;
                l.Alignment = TextAlignment.Centre;
                l.VerticalAlignment = TextVerticalAlignment.Middle;
                l.Wrap = true;
                l.BestFit = true;
                l.KeepWordsWhole = true;
            });
            UILocalisedText.AttachName(captionText, LocalisationKeys.World(name));
            // A floor of our own, above the texts' usual half: below it the name is no longer read at a glance.
            captionText.MinFontSize = WorldCaptionMinSize;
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
}
