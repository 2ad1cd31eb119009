/*
 * Builds the creation mode's controls as scene objects in code and wires them to the behaviours
 * that run them. Create lays one row of buttons and a slider along the bottom edge, builds the
 * save and load menus, and returns the UICreationTools that holds the controls. AddHelpPages is a
 * separate entry point that hands a queue of hidden pages to an overlay controller. Both rest on
 * the same small helpers for captions and text, so labels share one colour and are bound to a
 * localisation key. The class keeps no state between calls: each call builds new objects under the
 * parent it is given.
 */
using System.Numerics;
using Quarrin.Core;
using Quarrin.Localisation;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// Fills the creation tools of the game UI: add, remove and heat buttons, the brush range slider and the "make it a
/// planet" button along the bottom-left corner, where destruction mode keeps its palette.
/// </summary>
public static class CreationToolsBuilder
{
    /// <summary>
    /// The row's grid is built on this width: Corner steps by ButtonWidth + Gap = 132, so a change
    /// here moves every control in the row.
    /// </summary>
    public const float ButtonWidth = 120f;
    public const float ButtonHeight = 56f;
    /// <summary>
    /// Serves both as the space between neighbours and as the margin to the canvas or panel edge,
    /// so the panel sizes below count it once more than the items they hold.
    /// </summary>
    private const float Gap = 12f;

    private static readonly Colour TrackColour = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Colour TextColour = new(0.92f, 0.94f, 1f);

    /// <summary>How far a slider's handle reaches in from the track's top and bottom edges.</summary>
    private const float HandleNotch = 10f;

    /// <summary>The keys of the help pages read the first times the creation world opens, in reading order.</summary>
    [NotGameState("the help pages' keys, never written")]
    public static readonly string[] HelpPages = [LocalisationKeys.HelpPage(1), LocalisationKeys.HelpPage(2), LocalisationKeys.HelpPage(3)];

    /// <summary>Puts the help pages under the overlay, each with a button that turns to the next.</summary>
    public static void AddHelpPages(QueuedOverlayController overlay)
    {
        // Without a UI root there is nothing to parent the pages to, so the overlay's queue is
        // left as it was.
        if (overlay._ui == null) return;
        var pages = new SceneObject[HelpPages.Length];
        // Tall enough for two lines of the tallest scripts (Arabic, Thai) at full size above the button.
        var size = new Vector2(720f, 240f);
        for (int i = 0; i < HelpPages.Length; i++)
        {
            UIRect page = UIRect.Create(overlay._ui, "Help Page " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), r => r.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -80f), new Vector2(0.5f, 1f)));
            // Along the top, clear of the canvas's middle, so painting can start while the page is read.
            page.SceneObject.AddBehaviour<Image>(img => img.Colour = PanelColour);
            // The text gets what the button leaves: 720 - 24 = 696 wide and 240 - 56 - 36 = 148
            // high. The three gaps lie above the text, between text and button, and below the
            // button.
            UIRect text = UIRect.Create(page.SceneObject, "Text", r => r.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 2f * Gap, size.Y - ButtonHeight - 3f * Gap), new Vector2(0f, -Gap), new Vector2(0.5f, 1f)));
            AddText(text.SceneObject, HelpPages[i], 24f, wrap: true, bestFit: true);
            var buttonSize = new Vector2(ButtonWidth, ButtonHeight);
            UIRect next = UIRect.Create(page.SceneObject, "Next", r => r.Place(new Vector2(0.5f, 0f), buttonSize, new Vector2(0f, Gap + ButtonHeight * 0.5f)));
            next.SceneObject.AddBehaviour<Image>(img => img.Colour = ColourController.DefaultColour);
            // With three pages, the first two (i = 0 and 1) show the "next" caption and the last
            // (i = 2) the closing one. All the buttons call the same NextOverlay, so only the
            // caption tells the last page apart.
            AddCaption(next.SceneObject, i + 1 < HelpPages.Length ? LocalisationKeys.HelpNext : LocalisationKeys.HelpGotIt);
            next.SceneObject.AddBehaviour<Button>().Clicked += overlay.NextOverlay;
            // Every page starts hidden; showing one is left to the overlay controller, which
            // receives them in reading order.
            page.SceneObject.SetActive(false);
            pages[i] = page.SceneObject;
        }
        overlay._queuedOverlay = pages;
    }

    /// <summary>
    /// Builds the whole row under the given object and joins it to the controller. The number
    /// passed to each control is its grid slot, not its index: a double-width control takes two
    /// slots, so the next one must skip a number.
    /// </summary>
    public static UICreationTools Create(SceneObject tools, CreationController controller, CreationKeys keys)
    {
        // Only add, remove and heat pass their background images on to UICreationTools; the other
        // buttons discard theirs.
        Button add = AddTextButton(tools, "Add", LocalisationKeys.CreationAdd, 0, out Image addImage);
        Button remove = AddTextButton(tools, "Remove", LocalisationKeys.CreationRemove, 1, out Image removeImage);
        Button heat = AddTextButton(tools, "Heat", LocalisationKeys.CreationHeat, 2, out Image heatImage);
        // Takes slots 3 and 4: from x = 12 + 3 * 132 = 408 it runs 252 units to 660, and the
        // planet button starts one gap later at 672, which is slot 5.
        Slider range = AddRangeSlider(tools, 3);
        Button planet = AddTextButton(tools, "Make it a planet", LocalisationKeys.CreationMakePlanet, 5, out _, width: 2f * ButtonWidth + Gap);
        Button save = AddTextButton(tools, "Save (S)", LocalisationKeys.CreationSave, 7, out _);
        Button load = AddTextButton(tools, "Load (L)", LocalisationKeys.CreationLoad, 8, out _);
        keys.controller = controller;
        UISaveLoadMenus menus = AddSlotMenus(tools);
        // Both buttons share one menus behaviour, and the flag picks which of its two panels is
        // meant.
        save.Clicked += () => menus.Open(save: true);
        load.Clicked += () => menus.Open(save: false);
        return tools.AddBehaviour<UICreationTools>(t =>
        {
            t.controller = controller;
            t.addButton = add;
            t.removeButton = remove;
            t.heatButton = heat;
            t.planetButton = planet;
            t.rangeSlider = range;
            t.addImage = addImage;
            t.removeImage = removeImage;
            t.heatImage = heatImage;
        });
    }

    /// <summary>
    /// A 16:9 picture area; the slot menu's width and height are worked out from these two values.
    /// </summary>
    public const float PreviewWidth = 256f;
    public const float PreviewHeight = 144f;

    private static readonly Colour PanelColour = new(0.05f, 0.05f, 0.09f, 0.92f);

    /// <summary>The save and load menus: three slots each with its preview, and a close button.</summary>
    private static UISaveLoadMenus AddSlotMenus(SceneObject tools)
    {
        (SceneObject saveMenu, Button[] saveSlots, UISaveLoadPreview[] savePreviews, Button closeSave) = AddSlotMenu(tools, "Save Menu", LocalisationKeys.CreationSaveMenuTitle);
        (SceneObject loadMenu, Button[] loadSlots, UISaveLoadPreview[] loadPreviews, Button closeLoad) = AddSlotMenu(tools, "Load Menu", LocalisationKeys.CreationLoadMenuTitle);
        // The preview arrays are ordered by slot, as are the button arrays given to the menus
        // behaviour below, so the same index means the same slot in each.
        tools.AddBehaviour<UISaveLoadPreviewController>(c =>
        {
            c._savePreviews = savePreviews;
            c._loadPreviews = loadPreviews;
        });
        return tools.AddBehaviour<UISaveLoadMenus>(m =>
        {
            m.saveMenu = saveMenu;
            m.loadMenu = loadMenu;
            m.saveSlotButtons = saveSlots;
            m.loadSlotButtons = loadSlots;
            m.closeSaveMenuBtn = closeSave;
            m.closeLoadMenuBtn = closeLoad;
        });
    }

    /// <summary>
    /// Builds one hidden panel, used for both saving and loading. It attaches no click handlers;
    /// the buttons are returned so that UISaveLoadMenus can be given them.
    /// </summary>
    private static (SceneObject Menu, Button[] Slots, UISaveLoadPreview[] Previews, Button Close) AddSlotMenu(SceneObject parent, string name, string title)
    {
        // Three previews and four gaps: 768 + 48 = 816. The 3 is written out here while the loop
        // below runs to SaveGame.SlotCount, so the two must change together.
        float width = 3f * PreviewWidth + 4f * Gap;
        // From the bottom: gap 12, close button 56, gap 12, slot 144 + 28, heading 56, gap 12,
        // which makes 320. The heading's lower edge meets the slots' upper edge at 252.
        float height = PreviewHeight + 3f * Gap + 2f * ButtonHeight + 28f;
        UIRect panel = UIRect.Create(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height)));
        panel.SceneObject.AddBehaviour<Image>(i => i.Colour = PanelColour);
        UIRect heading = UIRect.Create(panel.SceneObject, "Title", r => r.Place(new Vector2(0.5f, 1f), new Vector2(width - 2f * Gap, ButtonHeight), new Vector2(0f, -Gap), new Vector2(0.5f, 1f)));
        AddText(heading.SceneObject, title, 24f, bestFit: true);
        var slots = new Button[SaveGame.SlotCount];
        var previews = new UISaveLoadPreview[SaveGame.SlotCount];
        var size = new Vector2(PreviewWidth, PreviewHeight + 28f);
        for (int i = 0; i < SaveGame.SlotCount; i++)
        {
            // A for loop's variable is shared by every lambda made in it, so each slot takes its
            // own copy and its preview keeps the right number whenever the lambda runs.
            int slot = i;
            // The slot's lower-left corner, just above the close button. Slot 1 starts at x = 12 +
            // 268 = 280, so its centre is at 408, the middle of the 816-wide panel.
            var corner = new Vector2(Gap + i * (PreviewWidth + Gap), 2f * Gap + ButtonHeight);
            UIRect rect = UIRect.Create(panel.SceneObject, "Slot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), r => r.Place(Vector2.Zero, size, corner + size * 0.5f, new Vector2(0.5f, 0.5f)));
            rect.SceneObject.AddBehaviour<Image>(img => img.Colour = ColourController.DefaultColour);
            UIRect picture = UIRect.Create(rect.SceneObject, "Preview", r => r.Place(new Vector2(0.5f, 1f), new Vector2(PreviewWidth - 8f, PreviewHeight - 8f), new Vector2(0f, -4f), new Vector2(0.5f, 1f)));
            Image image = picture.SceneObject.AddBehaviour<Image>(img =>
            {
                img.Colour = TrackColour;
                // The picture covers most of the slot, so it lets the pointer through to the
                // slot's own image and button.
                img.CatchesPointer = false;
            });
            // Fits the 28 units added to the slot's height: 26 for the text, raised 2 from the
            // bottom edge.
            UIRect caption = UIRect.Create(rect.SceneObject, "Caption", r => r.Place(new Vector2(0.5f, 0f), new Vector2(PreviewWidth, 26f), new Vector2(0f, 2f), new Vector2(0.5f, 0f)));
            Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
            {
                l.FontSize = 18f;
                l.Colour = TextColour;
                l.Alignment = TextAlignment.Centre;
                l.Wrap = false;
            });
            // Players see slots counted from 1, while _slot below counts from 0.
            UILocalisedText.Attach(captionText, LocalisationKeys.CreationSlot, (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            previews[i] = rect.SceneObject.AddBehaviour<UISaveLoadPreview>(p =>
            {
                p._slot = slot;
                p._previewImage = image;
            });
            slots[i] = rect.SceneObject.AddBehaviour<Button>();
        }
        var closeSize = new Vector2(ButtonWidth, ButtonHeight);
        UIRect close = UIRect.Create(panel.SceneObject, "Close", r => r.Place(new Vector2(0.5f, 0f), closeSize, new Vector2(0f, Gap + ButtonHeight * 0.5f)));
        close.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        AddCaption(close.SceneObject, LocalisationKeys.CreationClose);
        Button closeButton = close.SceneObject.AddBehaviour<Button>();
        // Hidden only once its children are built; the panel stays closed until a behaviour
        // activates it.
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, slots, previews, closeButton);
    }

    /// <summary>
    /// Lower-left corner of a grid slot, measured from the canvas's corner: slot 0 is at (12, 12),
    /// slot 2 at (276, 12).
    /// </summary>
    private static Vector2 Corner(int slot) => new(Gap + slot * (ButtonWidth + Gap), Gap);

    private static Button AddTextButton(SceneObject parent, string name, string key, int slot, out Image background, float width = ButtonWidth)
    {
        var size = new Vector2(width, ButtonHeight);
        // The pivot is the control's centre, so half the size is added to the corner. A wider
        // button therefore grows to the right and keeps its left edge on the grid.
        UIRect rect = UIRect.Create(parent, name, r => r.Place(Vector2.Zero, size, Corner(slot) + size * 0.5f, new Vector2(0.5f, 0.5f)));
        background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        AddCaption(rect.SceneObject, key);
        return rect.SceneObject.AddBehaviour<Button>();
    }

    private static void AddCaption(SceneObject parent, string key)
    {
        UIRect caption = UIRect.Create(parent, "Caption", r => r.Stretch(4f));
        AddText(caption.SceneObject, key, 18f, bestFit: true);
    }

    /// <summary>Centred text in the tools' colour on <paramref name="target"/>, showing <paramref name="key"/>'s text; it shrinks to fit, wrapping when multi-line.</summary>
    private static void AddText(SceneObject target, string key, float fontSize, bool wrap = false, bool bestFit = false)
    {
        Label label = target.AddBehaviour<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Colour = TextColour;
            l.Alignment = TextAlignment.Centre;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = wrap;
            l.BestFit = bestFit;
        });
        // Attached after the label is set up, and given the key rather than a finished string, so
        // the text comes from the localisation.
        UILocalisedText.Attach(label, key);
    }

    private static Slider AddRangeSlider(SceneObject parent, int slot)
    {
        // As wide as two buttons and the gap between them, so its right edge lines up with the
        // grid.
        var size = new Vector2(2f * ButtonWidth + Gap, ButtonHeight);
        UIRect track = UIRect.Create(parent, "Brush Range", r => r.Place(Vector2.Zero, size, Corner(slot) + size * 0.5f, new Vector2(0.5f, 0.5f)));
        Slider slider = AddCaptionedSlider(track, LocalisationKeys.CreationBrushRange, 18f, CreationKeys.MinimumRange, CreationKeys.MaximumRange);
        // The brush range itself is not kept; what else changed meanwhile waits through a drag and is written once, when let go.
        track.SceneObject.AddBehaviour<SliderWritesOnRelease>();
        return slider;
    }

    /// <summary>
    /// Makes <paramref name="track"/> a slider with its caption over it: the chosen share shows lit, as a chosen tool
    /// does, and the handle is a notch at the track's top and bottom edges, so no caption in any language is hidden
    /// behind it wherever the value stands.
    /// </summary>
    internal static Slider AddCaptionedSlider(UIRect track, string captionKey, float fontSize, float minimum, float maximum)
    {
        track.SceneObject.AddBehaviour<Image>(i => i.Colour = TrackColour);
        UIRect fillArea = UIRect.Create(track.SceneObject, "Fill Area", r => r.Stretch(6f));
        UIRect fill = UIRect.Create(fillArea.SceneObject, "Fill", r => r.Stretch());
        fill.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = ColourController.SelectedColour.WithAlpha(0.6f);
            // Neither the fill nor the notches catch the pointer, leaving presses to the track's
            // image, on the object that holds the Slider.
            i.CatchesPointer = false;
        });
        UIRect handleArea = UIRect.Create(track.SceneObject, "Handle Area", r => r.Stretch(6f));
        // The slider stretches the handle over its area's height; it adds only its width.
        UIRect handle = UIRect.Create(handleArea.SceneObject, "Handle", r => r.SizeDelta = new Vector2(8f, 0f));
        foreach ((string name, float edge) in new[] { ("Top Notch", 1f), ("Bottom Notch", 0f) })
        {
            UIRect notch = UIRect.Create(handle.SceneObject, name, r =>
            {
                // Both vertical anchors and the pivot sit on the same edge, so the notch grows
                // inward: down from the top for 1, up from the bottom for 0. On a 56-high track
                // the inset leaves 44, and two notches of 10 leave 24 clear in the middle for the
                // caption.
                r.AnchorMin = new Vector2(0f, edge);
                r.AnchorMax = new Vector2(1f, edge);
                r.Pivot = new Vector2(0.5f, edge);
                r.SizeDelta = new Vector2(0f, HandleNotch);
            });
            notch.SceneObject.AddBehaviour<Image>(i =>
            {
                i.Colour = TextColour;
                i.CatchesPointer = false;
            });
        }
        // Created after the fill and handle, as the track's last child, so it keeps its place over
        // them.
        UIRect caption = UIRect.Create(track.SceneObject, "Caption", r => r.Stretch(4f));
        AddText(caption.SceneObject, captionKey, fontSize, bestFit: true);
        // The slider is added last because it needs the fill and handle rectangles built above.
        return track.SceneObject.AddBehaviour<Slider>(s =>
        {
            s.MinValue = minimum;
            s.MaxValue = maximum;
            s.FillRect = fill;
            s.HandleRect = handle;
        });
    }
}
