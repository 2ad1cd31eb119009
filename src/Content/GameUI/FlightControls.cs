using System.Numerics;
using Quarrin.Core;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// The controls of the flown ship on the game canvas: the floating stick over the lower-left of the
/// screen (its base ring, two links and knob) and the primary and secondary shoot buttons in the
/// lower-right, all hidden until a ship is launched.
/// </summary>
public static class FlightControls
{
    public const float StickAreaShare = 0.45f;
    public const float RingSize = 220f;
    public const float KnobSize = 110f;
    public const float ShootButtonSize = 150f;

    // The world buttons' column down the right-hand side stays live while a ship flies and is drawn over
    // these buttons: they keep a gap clear of it, so a thumb on the beam never lands on the reset.
    private const float RightMargin = GameUIBuilder.WorldButtonWidth + 3f * GameUIBuilder.Gap;

    /// <summary>Adds the stick and the shoot buttons under <paramref name="root"/>; returns the stick.</summary>
    public static PlayerJoystick Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        UIRect area = UIRect.Create(root, "Joystick", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(StickAreaShare, 0.6f);
            r.Pivot = Vector2.Zero;
            r.SizeDelta = Vector2.Zero;
        });
        // Clear but hit: the whole area takes the finger that puts the stick down.
        area.SceneObject.AddBehaviour<Image>(i => i.Colour = new Colour(1f, 1f, 1f, 0f));
        UIGroup group = area.SceneObject.AddBehaviour<UIGroup>(g => g.SetShown(false));
        UIRect rest = UIRect.Create(area.SceneObject, "Rest", r => r.Place(Vector2.Zero, Vector2.One, new Vector2(260f, 260f)));
        UIRect ring = Piece(area.SceneObject, "Base", RingSize, StickRing());
        UIRect link2 = Piece(area.SceneObject, "Link 2", KnobSize * 0.5f, StickKnob());
        UIRect link1 = Piece(area.SceneObject, "Link 1", KnobSize * 0.7f, StickKnob());
        UIRect knob = Piece(area.SceneObject, "Knob", KnobSize, StickKnob());

        SceneObject primary = ShootButton(root, "Primary Shoot", new Vector2(-RightMargin - ShootButtonSize * 1.15f, 40f), secondary: false);
        SceneObject secondary = ShootButton(root, "Secondary Shoot", new Vector2(-RightMargin, 40f + ShootButtonSize * 0.9f), secondary: true);
        ShowWith(primary, area.SceneObject);
        ShowWith(secondary, area.SceneObject);

        return area.SceneObject.AddBehaviour<PlayerJoystick>(j =>
        {
            j.joystickCanvasGroup = group;
            j._positionNode = rest;
            j._baseJoystick = ring;
            j._subJoystick = link1;
            j._subJoystick2 = link2;
            j.knob = knob;
            j._primaryBtn = primary;
            j._secondaryBtn = secondary;
        });
    }

    private static UIRect Piece(SceneObject parent, string name, float size, Sprite sprite)
    {
        // Pivoted on its centre: the stick places each piece by where its middle goes.
        UIRect rect = UIRect.Create(parent, name, r => r.Place(Vector2.Zero, new Vector2(size, size), pivot: new Vector2(0.5f, 0.5f)));
        rect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.CatchesPointer = false;
            i.Colour = ColourController.DefaultIconColour.WithAlpha(0.6f);
        });
        return rect;
    }

    private static SceneObject ShootButton(SceneObject root, string name, Vector2 offset, bool secondary)
    {
        var size = new Vector2(ShootButtonSize, ShootButtonSize);
        UIRect rect = UIRect.Create(root, name, r => r.Place(new Vector2(1f, 0f), size, offset + new Vector2(-ShootButtonSize, 0f), Vector2.Zero));
        rect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = secondary ? BeamIcon() : BoltIcon();
            i.Colour = ColourController.DefaultIconColour.WithAlpha(0.7f);
        });
        rect.SceneObject.AddBehaviour<UIShootHoldButton>(b => b.secondary = secondary);
        return rect.SceneObject;
    }

    // The shoot buttons sit outside the stick's area; a group of their own follows the stick's.
    private static void ShowWith(SceneObject button, SceneObject stick)
    {
        UIGroup group = button.AddBehaviour<UIGroup>(g => g.SetShown(false));
        button.AddBehaviour<FollowGroup>(f =>
        {
            f.group = group;
            f.leader = stick.GetBehaviour<UIGroup>();
        });
    }

    private static Sprite StickRing() => KeptPictures.Get("Stick ring", 128, c =>
        c.Ring(new Vector2(0.5f, 0.5f), 0.46f, 0.05f, Colour.White));

    private static Sprite StickKnob() => KeptPictures.Get("Stick knob", 64, c =>
        c.Disc(new Vector2(0.5f, 0.5f), 0.45f, Colour.White));

    private static Sprite BoltIcon() => KeptPictures.Get("Icon bolts", 64, c =>
    {
        c.Ring(new Vector2(0.5f, 0.5f), 0.46f, 0.05f, Colour.White);
        c.Line(new Vector2(0.3f, 0.42f), new Vector2(0.72f, 0.42f), 0.08f, Colour.White);
        c.Line(new Vector2(0.3f, 0.58f), new Vector2(0.72f, 0.58f), 0.08f, Colour.White);
    });

    private static Sprite BeamIcon() => KeptPictures.Get("Icon beam", 64, c =>
    {
        c.Ring(new Vector2(0.5f, 0.5f), 0.46f, 0.05f, Colour.White);
        c.Line(new Vector2(0.22f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f, Colour.White);
    });
}
