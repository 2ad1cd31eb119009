/*
 * Provides two lazily made templates for a ship's marker, Icon and Arrow, each holding a callback
 * that assembles the widgets under the root it is given. The callbacks build child images through
 * Part and Bar, then pass them to an IndicatorIcon or IndicatorArrow behaviour on the same root.
 * The ring and chevron sprites are painted on an IconCanvas at first use and cached beside the
 * templates. The reset registered for the run scope clears all four fields, so the next read makes
 * them anew.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// The widgets of a ship's marker: the icon (faction symbol, outline ring, hull and shield bars) and
/// the edge arrow (an upward chevron carrying the faction symbol), drawn by our own code.
/// </summary>
public static class ShipIndicatorTemplates
{
    public const float IconSize = 44f;
    public const float ArrowSize = 34f;

    private static Template? _icon;
    private static Template? _arrow;
    private static Sprite? _ring;
    private static Sprite? _chevron;

    /// <summary>
    /// A cached field missing from this reset would keep its old template or sprite past the end of
    /// the run.
    /// </summary>
    static ShipIndicatorTemplates() => StaticState.Register(StaticScope.Run, typeof(ShipIndicatorTemplates), static () =>
    {
        _icon = null;
        _arrow = null;
        _ring = null;
        _chevron = null;
    }, nameof(_icon), nameof(_arrow), nameof(_ring), nameof(_chevron));

    public static Template Icon => _icon ??= new Template("Ship Indicator Icon", root =>
    {
        UIRect rect = root.AddBehaviour<UIRect>(r => r.SizeDelta = new Vector2(IconSize, IconSize));
        // The faction image gets no sprite here; the behaviour below receives it empty.
        Image faction = Part(root, "Faction", new Vector2(IconSize * 0.6f, IconSize * 0.6f), Vector2.Zero, null);
        Image outline = Part(root, "Outline", new Vector2(IconSize, IconSize), Vector2.Zero, Ring);
        // With an icon of 44 the bars are centred at -26 and -32, each 4 high, so they hang below
        // the icon's edge at -22 with gaps of 2.
        Image health = Bar(root, "Health", -IconSize * 0.5f - 4f);
        Image shields = Bar(root, "Shields", -IconSize * 0.5f - 10f);
        root.AddBehaviour<IndicatorIcon>(i =>
        {
            i.followT = rect.SceneObject;
            i.faction = faction;
            i.outline = outline;
            i.health = health;
            i.shields = shields;
        });
    });

    public static Template Arrow => _arrow ??= new Template("Ship Indicator Arrow", root =>
    {
        root.AddBehaviour<UIRect>(r => r.SizeDelta = new Vector2(ArrowSize, ArrowSize));
        root.AddBehaviour<Image>(i =>
        {
            i.Sprite = Chevron;
            i.CatchesPointer = false;
        });
        // The symbol is centred 23.8 below the arrow's middle, behind the point. As a child of the
        // root it follows the root's movement and rotation.
        Image faction = Part(root, "Faction", new Vector2(ArrowSize * 0.45f, ArrowSize * 0.45f), new Vector2(0f, -ArrowSize * 0.7f), null);
        root.AddBehaviour<IndicatorArrow>(a => a.faction = faction);
    });

    private static Sprite Ring => _ring ??= MakeRing();

    private static Sprite Chevron => _chevron ??= MakeChevron();

    private static Image Part(SceneObject root, string name, Vector2 size, Vector2 offset, Sprite? sprite)
    {
        UIRect rect = UIRect.Create(root, name, r => r.Place(new Vector2(0.5f, 0.5f), size, offset));
        return rect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.CatchesPointer = false;
        });
    }

    // Pivoted on the left end, so scaling x fills it from the left.
    private static Image Bar(SceneObject root, string name, float y)
    {
        // The offset of half the icon's width puts the left end at -22, so a full bar spans the
        // icon exactly.
        UIRect rect = UIRect.Create(root, name, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(IconSize, 4f), new Vector2(-IconSize * 0.5f, y), new Vector2(0f, 0.5f)));
        return rect.SceneObject.AddBehaviour<Image>(i => i.CatchesPointer = false);
    }

    private static Sprite MakeRing()
    {
        var c = new IconCanvas(64);
        // The band's outer edge lies at 0.44 + 0.03 = 0.47 of the side, about 2 pixels inside the
        // 64-pixel canvas, so its smoothed rim is not cut off.
        c.Ring(new Vector2(0.5f, 0.5f), 0.44f, 0.06f, Colour.White);
        return new Sprite(c.ToTexture("Indicator ring"), name: "Indicator ring");
    }

    private static Sprite MakeChevron()
    {
        var c = new IconCanvas(64);
        // An open chevron: it points the way without covering what lies under it.
        Vector2 tip = new(0.5f, 0.88f), left = new(0.15f, 0.3f), right = new(0.85f, 0.3f);
        // Both strokes end at the tip, where their rounded ends overlap into one smooth point.
        c.Line(left, tip, 0.07f, Colour.White);
        c.Line(tip, right, 0.07f, Colour.White);
        return new Sprite(c.ToTexture("Indicator arrow"), name: "Indicator arrow");
    }
}
