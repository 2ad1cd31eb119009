using System.Numerics;
using Quarrin.AI;
using Quarrin.Core;
using Quarrin.Localisation;
using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// A row of toggles along the top edge, right of the hide, sound and menu buttons (clear of the palette
/// windows that open above the bottom-left corner), one per faction that has ships, each with the faction's symbol and
/// its name beneath in up to two lines: the way to choose whose ships a tap places (F still steps through them).
/// Four of them end left of the flown ship's HUD, which hangs from the middle of the top edge.
/// </summary>
public static class FactionToggles
{
    /// <summary>Canvas units across one toggle: room for a faction's name in two lines at a readable size in every language.</summary>
    public const float ToggleWidth = 112f;

    /// <summary>Canvas units down one toggle, as tall as a palette button.</summary>
    public const float ToggleHeight = 96f;

    public const float Spacing = 8f;

    /// <summary>Canvas units a side of the faction's symbol, at the top of its toggle.</summary>
    public const float IconSize = 44f;

    /// <summary>Canvas units of height for the name under the symbol: two lines of Latin, or one of Arabic's taller line box.</summary>
    public const float CaptionHeight = 46f;

    /// <summary>The name's size in canvas units, and the smallest it shrinks to for a long word.</summary>
    public const float CaptionSize = 17f, CaptionMinSize = 12f;

    /// <summary>Adds the row under the canvas root; returns its object (empty when no faction has ships).</summary>
    public static SceneObject Add(SceneObject root, IReadOnlyList<Faction> factions)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(factions);
        UIRect row = UIRect.Create(root, "Faction Toggles", r => r.Place(new Vector2(0f, 1f), new Vector2(1f, ToggleHeight), new Vector2(280f, -12f), new Vector2(0f, 1f)));
        int at = 0;
        foreach (Faction faction in factions)
        {
            if (faction.shipData.Count == 0) continue;
            AddToggle(row.SceneObject, faction, at++);
        }
        return row.SceneObject;
    }

    private static void AddToggle(SceneObject row, Faction faction, int at)
    {
        var size = new Vector2(ToggleWidth, ToggleHeight);
        UIRect rect = UIRect.Create(row, "Faction " + faction.name, r => r.Place(new Vector2(0f, 1f), size, new Vector2(at * (ToggleWidth + Spacing), 0f), new Vector2(0f, 1f)));
        SceneObject o = rect.SceneObject;
        o.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        UIRect iconRect = UIRect.Create(o, "Icon", r => r.Place(new Vector2(0.5f, 1f), new Vector2(IconSize, IconSize), new Vector2(0f, -4f), new Vector2(0.5f, 1f)));
        Image icon = iconRect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = faction.icon;
            i.PreserveAspect = true;
            i.CatchesPointer = false;
            i.Colour = ColourController.DefaultIconColour;
        });
        UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(ToggleWidth - 6f, CaptionHeight), new Vector2(0f, 2f), new Vector2(0.5f, 0f)));
        Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = faction.name;
            l.FontSize = CaptionSize;
            l.Alignment = TextAlignment.Centre;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = true;
            l.BestFit = true;
            l.KeepWordsWhole = true;
        });
        UILocalisedText.AttachName(captionText, LocalisationKeys.Faction(faction.name));
        // A floor of our own, above the texts' usual half: below it the name is no longer read at a glance.
        captionText.MinFontSize = CaptionMinSize;
        o.AddBehaviour<Toggle>();
        o.AddBehaviour<UIButton>();
        o.AddBehaviour<UIToggleSelectFaction>(t =>
        {
            t.faction = faction;
            t.icon = icon;
        });
    }
}
