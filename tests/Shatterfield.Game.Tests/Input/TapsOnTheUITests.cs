/*
 * Repeats taps, drags and pinches on and beside a palette, with the real UI system deciding what
 * lies under the pointer. Each test scripts a gesture from _area.Next on, runs enough frames to
 * finish it, then checks the recorded weapon uses, the camera anchor or the zoom. Selecting a
 * weapon first matters, as otherwise a tap would place nothing anyway.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Input;

/// <summary>The same gestures with the engine's own UI system answering, a palette in the bottom-left corner.</summary>
[Collection("Engine")]
public sealed class TapsOnTheUITests : IDisposable
{
    private readonly PlayArea _area = new(withUI: true);

    public void Dispose() => _area.Dispose();

    // Window pixels are top-left; the palette covers x 0..300 and the bottom 200 rows.
    [Theory]
    [InlineData(150f, 620f, false)]
    [InlineData(299f, 521f, false)]
    [InlineData(700f, 330f, true)]
    [InlineData(150f, 500f, true)]
    public void A_mouse_tap_on_the_palette_places_nothing_and_beside_it_places_the_weapon(float x, float y, bool places)
    {
        // The palette's top edge is at y = 720 - 200 = 520, so (299, 521) lies just inside its
        // corner and (150, 500) is 20 pixels above it.
        _area.Weapons.SelectDefault();
        _area.Input.Tap(_area.Next, x, y);
        _area.Frames(3);
        Assert.Equal(places ? 1 : 0, _area.Weapons.Uses.Count);
    }

    [Fact]
    public void A_finger_tap_on_the_palette_places_nothing()
    {
        _area.Weapons.SelectDefault();
        _area.Input.TouchTap(_area.Next, 4, 150, 620);
        // The second finger taps the open world four frames later. The single use must be its own,
        // which shows that touch taps do reach the weapon.
        _area.Input.TouchTap(_area.Next + 4, 5, 700, 330);
        _area.Frames(8);
        Assert.Single(_area.Weapons.Uses);
    }

    [Fact]
    public void A_finger_tap_on_the_world_places_even_while_the_idle_mouse_rests_on_the_palette()
    {
        _area.Weapons.SelectDefault();
        // The mouse only moves and is never pressed, so the finger's own position has to decide
        // whether the UI is hit.
        _area.Input.PointerMove(_area.Next, 150, 620);
        _area.Frames(1);
        _area.Input.TouchTap(_area.Next, 4, 700, 330);
        _area.Frames(3);
        Assert.Single(_area.Weapons.Uses);
    }

    [Fact]
    public void A_drag_across_the_palette_does_not_pan_the_camera()
    {
        // The stroke covers 260 pixels and stays on the palette throughout; on the open world that
        // length would pan the camera.
        _area.Input.Drag(_area.Next, 20, 620, 280, 620, frames: 10);
        _area.Frames(14);
        Assert.Equal(Vector2.Zero, _area.AnchorXY);
    }

    [Fact]
    public void A_pinch_on_the_palette_does_not_zoom()
    {
        _area.Input.Pinch(_area.Next, 150, 620, 60f, 200f, frames: 10);
        _area.Frames(12);
        Assert.Equal(PlayArea.StartZoom, _area.Controller.orthoSize);
    }

    [Fact]
    public void A_hidden_palette_blocks_nothing()
    {
        _area.Weapons.SelectDefault();
        // The spot tapped next is one where a visible palette blocks the tap.
        _area.Palette!.SceneObject.SetActive(false);
        _area.Input.Tap(_area.Next, 150, 620);
        _area.Frames(3);
        Assert.Single(_area.Weapons.Uses);
    }
}
