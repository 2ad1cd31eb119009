/*
 * Builds the weapon palette's windows and decides which weapons go in them. Accept vets an entry
 * and reports its weapon type, and CategoryOf turns such a type into the name of a category.
 * AddWindow then makes one category's button and the window above it, calling AddWeaponToggle for
 * each entry and handing the toggles to the tweens that open the window. Results collect in the
 * lists of the shared GameUIElements, whose Menu has to be set before AddWindow wires a button to
 * it.
 */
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

// The weapon palette: a category button per kind of weapon, each opening a window of weapon toggles.
public static partial class GameUIBuilder
{
    /// <summary>
    /// Row order matters: CategoryOf takes the first row that lists a type, and falls back to the
    /// first row for a type that no row lists.
    /// </summary>
    [NotGameState("a lookup table, never written")]
    private static readonly (string Category, WeaponType[] Types)[] Categories =
    {
        ("Explosives", new[] { WeaponType.DEFAULT, WeaponType.REMOTE }),
        ("Beams", new[] { WeaponType.HOLD_TO_FIRE }),
        ("Ships", new[] { WeaponType.CONTROLLABLE }),
    };

    /// <summary>
    /// The type is meaningful only when this returns true; a refused entry logs a warning and
    /// leaves it at DEFAULT. The caller's set of names carries over between calls, which is how
    /// duplicates are caught.
    /// </summary>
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
        // Tested last because Add also claims the name: an entry refused above leaves its name
        // free for a later, valid one.
        if (!names.Add(name))
        {
            Log.Warning($"The weapon palette leaves out a second weapon named \"{name}\".");
            return false;
        }
        type = prototype.type;
        return true;
    }

    /// <summary>
    /// HOLD_TO_FIRE gives "Beams", for example; a type missing from the table still gets a
    /// category, "Explosives", so its weapon is not lost.
    /// </summary>
    private static string CategoryOf(WeaponType type)
    {
        foreach ((string category, WeaponType[] types) in Categories)
            if (Array.IndexOf(types, type) >= 0) return category;
        return Categories[0].Category;
    }

    private static void AddWindow(GameUIElements ui, SceneObject palette, int index, string category, List<(string Name, Template Weapon)> entries)
    {
        float x = Gap + index * (ButtonSize + Gap);
        Button button = AddButton(palette, category + " button", Vector2.Zero, new Vector2(x, Gap), GameUIIcons.Category(category), out Image buttonImage, out Image buttonIcon);

        var closed = new Vector2(ButtonSize, 6f);
        // Wide enough for n buttons with n + 1 gaps: three entries take three buttons and four
        // gaps. The toggles' offsets below use the same step, so change both together.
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
            // The length grows with the number of toggles: four give 0.2, eight give 0.4.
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
        // Each call adds one window and one button, keeping the two lists in step by index.
        ui.Windows.Add(window);
        ui.WindowButtons.Add(button);
    }

    private static UIToggleSelectWeapon AddWeaponToggle(SceneObject window, string name, Template weapon, Vector2 corner)
    {
        var size = new Vector2(ButtonSize, ButtonSize);
        // Pivoted on its centre, hence the added half size, so that the toggle scales about its
        // middle while the corner passed in still marks its full-size place.
        UIRect rect = UIRect.Create(window, name, r => r.Place(Vector2.Zero, size, corner + size * 0.5f, new Vector2(0.5f, 0.5f)));
        SceneObject o = rect.SceneObject;
        // Closed windows hide their toggles: invisible, out of the pointer's and the keyboard's way.
        o.AddBehaviour<UIGroup>(g => g.SetShown(false));
        o.LocalScale = Vector3.Zero;
        o.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        Image icon = AddIcon(o, GameUIIcons.Weapon(name), 0.62f, new Vector2(0f, 8f));
        UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(ButtonSize, 22f), new Vector2(0f, 3f), new Vector2(0.5f, 0f)));
        Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
        {
            // Only the shown text loses its underscores; the icon and the localisation key are
            // looked up by the unchanged name.
            l.Text = name.Replace('_', ' ');
            l.FontSize = 15f;
            l.Alignment = TextAlignment.Centre;
            l.Wrap = false;
            l.BestFit = true;
        });
        UILocalisedText.AttachName(captionText, LocalisationKeys.Weapon(name));
        o.AddBehaviour<Toggle>();
        o.AddBehaviour<UIButton>();
        return o.AddBehaviour<UIToggleSelectWeapon>(t =>
        {
            t.weapon = weapon;
            t.icon = icon;
        });
    }
}
