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
/// name: the way to choose whose ships a tap places (F still steps through them).
/// </summary>
public static class FactionToggles
{
    public const float ToggleSize = 64f;

    /// <summary>Adds the column under the canvas root; returns its object (empty when no faction has ships).</summary>
    public static SceneObject Add(SceneObject root, IReadOnlyList<Faction> factions)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(factions);
        UIRect column = UIRect.Create(root, "Faction Toggles", r => r.Place(new Vector2(0f, 1f), new Vector2(1f, ToggleSize), new Vector2(280f, -12f), new Vector2(0f, 1f)));
        int row = 0;
        foreach (Faction faction in factions)
        {
            if (faction.shipData.Count == 0) continue;
            AddToggle(column.SceneObject, faction, row++);
        }
        return column.SceneObject;
    }

    private static void AddToggle(SceneObject column, Faction faction, int row)
    {
        var size = new Vector2(ToggleSize, ToggleSize);
        UIRect rect = UIRect.Create(column, "Faction " + faction.name, r => r.Place(new Vector2(0f, 1f), size, new Vector2(row * (ToggleSize + 8f), 0f), new Vector2(0f, 1f)));
        SceneObject o = rect.SceneObject;
        o.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        UIRect iconRect = UIRect.Create(o, "Icon", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(ToggleSize * 0.55f, ToggleSize * 0.55f), new Vector2(0f, 6f)));
        Image icon = iconRect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = faction.icon;
            i.PreserveAspect = true;
            i.CatchesPointer = false;
            i.Colour = ColourController.DefaultIconColour;
        });
        UIRect caption = UIRect.Create(o, "Name", r => r.Place(new Vector2(0.5f, 0f), new Vector2(ToggleSize, 16f), new Vector2(0f, 2f), new Vector2(0.5f, 0f)));
        Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = faction.name;
            l.FontSize = 12f;
            l.Alignment = TextAlignment.Centre;
            l.Wrap = false;
            l.BestFit = true;
        });
        UILocalisedText.AttachName(captionText, LocalisationKeys.Faction(faction.name));
        o.AddBehaviour<Toggle>();
        o.AddBehaviour<UIButton>();
        o.AddBehaviour<UIToggleSelectFaction>(t =>
        {
            t.faction = faction;
            t.icon = icon;
        });
    }
}
