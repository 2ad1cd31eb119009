/*
 * Builds the widget tree of the flown ship's HUD and wires it to a UIShipIndicators behaviour,
 * which Add returns. Add makes the panel, its five rows through Row, and the crosshair, then hands
 * their images and groups to that behaviour, which therefore comes last. Both groups start hidden,
 * and nothing here shows them or fills in a reading. The crosshair's picture comes from
 * KeptPictures, so repeated builds within a run share one sprite.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// The flown ship's HUD at the top of the screen: speed (two bars), hull, shield and beam charge, each a
/// coloured bar over a dim track with a small symbol, and a crosshair at the screen centre.
/// </summary>
public static class ShipHud
{
    public const float BarWidth = 260f;
    public const float BarHeight = 12f;

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour s_track = new(1f, 1f, 1f, 0.15f);

    public static UIShipIndicators Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Five rows at a pitch of 20 plus 16 of margin give a panel of 300 by 116; a sixth row
        // would need the 5 raised as well.
        UIRect panel = UIRect.Create(root, "Ship HUD", r => r.Place(new Vector2(0.5f, 1f), new Vector2(BarWidth + 40f, 5f * (BarHeight + 8f) + 16f), new Vector2(0f, -20f), new Vector2(0.5f, 1f)));
        UIGroup group = panel.SceneObject.AddBehaviour<UIGroup>(g => g.SetShown(false));
        Image speedA = Row(panel.SceneObject, "Speed", 0, new Colour(0.8f, 0.85f, 1f));
        Image speedB = Row(panel.SceneObject, "Speed 2", 1, new Colour(0.6f, 0.7f, 1f));
        Image hull = Row(panel.SceneObject, "Hull", 2, new Colour(0.95f, 0.8f, 0.35f));
        Image shield = Row(panel.SceneObject, "Shield", 3, new Colour(0.4f, 0.75f, 1f));
        Image charge = Row(panel.SceneObject, "Beam Charge", 4, new Colour(0.45f, 1f, 0.85f));

        UIRect cross = UIRect.Create(root, "Crosshair", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(56f, 56f)));
        UIGroup crossGroup = cross.SceneObject.AddBehaviour<UIGroup>(g => g.SetShown(false));
        Image frame = cross.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Sprite = CrosshairFrame();
            i.CatchesPointer = false;
        });
        UIRect dot = UIRect.Create(cross.SceneObject, "Symbol", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f)));
        Image symbol = dot.SceneObject.AddBehaviour<Image>(i => i.CatchesPointer = false);

        return panel.SceneObject.AddBehaviour<UIShipIndicators>(h =>
        {
            h.group = group;
            h.speedIndicators.Add(speedA);
            h.speedIndicators.Add(speedB);
            h.hull = hull;
            h.shield = shield;
            h.chargeWeapon = charge;
            h.crosshairCg = crossGroup;
            h.crosshairImage = frame;
            h.crosshairIcon = symbol;
        });
    }

    private static Image Row(SceneObject panel, string name, int index, Colour colour)
    {
        // Measured down from the panel's top edge: row 0 starts at -8 and row 4 at -88, ending at
        // -100. Two rows with the same index would cover each other.
        float y = -8f - index * (BarHeight + 8f);
        UIRect track = UIRect.Create(panel, name + " Track", r => r.Place(new Vector2(0.5f, 1f), new Vector2(BarWidth, BarHeight), new Vector2(10f, y), new Vector2(0.5f, 1f)));
        track.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = s_track;
            i.CatchesPointer = false;
        });
        // The symbol spans -142 to -130 from the panel's centre and the track starts at 10 - 130 =
        // -120, which leaves a gap of 10 between them.
        UIRect swatch = UIRect.Create(panel, name + " Symbol", r => r.Place(new Vector2(0.5f, 1f), new Vector2(BarHeight, BarHeight), new Vector2(-BarWidth * 0.5f - 6f, y), new Vector2(0.5f, 1f)));
        swatch.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = colour;
            i.CatchesPointer = false;
        });
        // Anchored and pivoted at the track's left end, so a change of width or x scale moves only
        // the right end. It starts as long as the track.
        UIRect bar = UIRect.Create(track.SceneObject, name, r => r.Place(new Vector2(0f, 0.5f), new Vector2(BarWidth, BarHeight), Vector2.Zero, new Vector2(0f, 0.5f)));
        return bar.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = colour;
            i.CatchesPointer = false;
        });
    }

    private static Sprite CrosshairFrame() => KeptPictures.Get("Crosshair", 64, c =>
    {
        c.Ring(new Vector2(0.5f, 0.5f), 0.4f, 0.05f, Colour.White);
        // Four ticks cross the ring and stop at 0.22 from each side, leaving the middle clear for
        // the symbol.
        c.Line(new Vector2(0.5f, 0.02f), new Vector2(0.5f, 0.22f), 0.05f, Colour.White);
        c.Line(new Vector2(0.5f, 0.78f), new Vector2(0.5f, 0.98f), 0.05f, Colour.White);
        c.Line(new Vector2(0.02f, 0.5f), new Vector2(0.22f, 0.5f), 0.05f, Colour.White);
        c.Line(new Vector2(0.78f, 0.5f), new Vector2(0.98f, 0.5f), 0.05f, Colour.White);
    });
}
