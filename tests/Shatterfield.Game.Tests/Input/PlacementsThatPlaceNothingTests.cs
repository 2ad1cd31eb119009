/*
 * Plays pointer strokes and direct weapon calls in a running star system and checks that the ones
 * which should do nothing leave no trace. The tests pick a weapon with Choose, which must come
 * before the stroke, then tap, drag or call WeaponController, and count the live weapons by name
 * or the planet's solid cells. A LogRecorder listens alongside, so a stroke that changes nothing
 * but logs an error fails in the tests that look at it.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Input;

/// <summary>Pointer strokes in the star system that must leave the world as it was: over the UI, off the world, of no length.</summary>
[Collection("Engine")]
public sealed class PlacementsThatPlaceNothingTests : IDisposable
{
    private readonly StarSystemPlay _play = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    /// <summary>A panel on the game's screen, its bottom-left corner and size in window pixels (bottom-left origin).</summary>
    private UIRect Panel(float x, float y, float width, float height)
    {
        var canvas = new SceneObject(_play.Engine, "Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        UIRect panel = UIRect.Create(canvas, "Panel", r => r.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y)));
        panel.SceneObject.AddBehaviour<Image>();
        // A frame runs here so that the UI has taken in the new panel before a stroke is aimed at
        // it.
        _play.Frames(1);
        return panel;
    }

    /// <summary>
    /// Each row pairs the key that Choose takes with the object name that LiveWeapons looks for.
    /// </summary>
    public static TheoryData<string, string> TapWeapons => new()
    {
        { "c4", ExplosiveTemplates.ChargeName },
        { "mine", ExplosiveTemplates.MineName },
    };

    [Theory]
    [MemberData(nameof(TapWeapons))]
    public void A_tap_on_a_ui_panel_places_nothing_and_beside_it_places_the_weapon(string kind, string name)
    {
        _play.Choose(kind);
        Vector2 under = new(-20f, -34f), beside = new(20f, -34f);
        Vector2 p = StarSystemPlay.PixelsOf(under);
        // The panel covers the pointer's spot; the window's y runs down, the canvas's up.
        Panel(p.X - 40f, StarSystemPlay.Camera.PixelHeight - p.Y - 40f, 80f, 80f);

        _play.Tap(under);
        Assert.Empty(StarSystemPlay.LiveWeapons(name));

        // The same weapon placed beside the panel shows that the panel stopped the first tap, not
        // a failed choice of weapon.
        _play.Tap(beside);
        Weapon placed = Assert.Single(StarSystemPlay.LiveWeapons(name));
        Assert.Equal(beside.X, placed.SceneObject.Position.X, 0.5f);
    }

    [Fact]
    public void A_meteor_drag_released_on_a_ui_panel_fires_nothing()
    {
        _play.Choose("meteor");
        Vector2 end = new(20f, -34f);
        Vector2 p = StarSystemPlay.PixelsOf(end);
        // The panel is centred on the end of the drag, while the press lies 20 world units to its
        // right. Letting go over the UI is therefore enough to cancel the shot.
        Panel(p.X - 40f, StarSystemPlay.Camera.PixelHeight - p.Y - 40f, 80f, 80f);
        _play.Drag(new Vector2(40f, -34f), end, frames: 8);
        Assert.Empty(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MeteorName));
    }

    public static TheoryData<string, string> EveryWeapon => new()
    {
        { "meteor", ExplosiveTemplates.MeteorName },
        { "c4", ExplosiveTemplates.ChargeName },
        { "mine", ExplosiveTemplates.MineName },
        { "energy-orb", ExplosiveTemplates.OrbName },
    };

    [Theory]
    [InlineData("c4", 1e6f, 0f)]
    [InlineData("mine", -1e6f, 1e6f)]
    [InlineData("c4", float.MaxValue, 0f)]
    public void A_charge_or_mine_placed_far_outside_the_world_leaves_the_planet_untouched_and_logs_no_error(string kind, float x, float y)
    {
        _play.Choose(kind);
        int solid = StarSystemPlay.SolidCount(_play.Planet);
        // The hit is handed over directly, without a pointer stroke, and carries a real plane so
        // that it passes for a true hit. The square of float.MaxValue overflows to infinity, so
        // distances worked out from such a position must do no harm.
        WeaponController.UseWeapon(new PlacementHit(new Vector3(x, y, 0f), -Vector3.UnitZ, 1f, _play.Engine.FindBehaviour<PlacementPlane>()!));
        WeaponController.UseRemoteWeapon();
        // Two seconds' worth of frames at sixty a second give any late effect on the planet time
        // to show before the count.
        _play.Frames(120);
        Assert.Equal(solid, StarSystemPlay.SolidCount(_play.Planet));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [MemberData(nameof(EveryWeapon))]
    public void A_zero_length_drag_fires_an_aimed_weapon_never_and_places_a_tapped_one_once(string kind, string name)
    {
        Template template = _play.Choose(kind);
        // Read from the template's own data, so the expected count follows the weapon: an aimed
        // one needs a direction and gives 0, a tapped one gives 1.
        bool aimed = template.Prototype.GetBehaviour<Weapon>()!.data.IsTargettable;
        Vector2 at = StarSystemPlay.PixelsOf(new Vector2(0f, -34f));
        // Press, moves and release all share one pixel, so the stroke lasts ten frames but has no
        // direction. The 14 frames that follow outlast it.
        _play.Input.Drag(_play.Next, at.X, at.Y, at.X, at.Y, frames: 10);
        _play.Frames(14);
        Assert.Equal(aimed ? 0 : 1, StarSystemPlay.LiveWeapons(name).Count);
        Assert.Empty(_log.Errors);
    }
}
