/*
 * Checks pointer strokes that must have no effect, or only part of their usual one: too short,
 * made while the controller is disabled, cut by a scene load, or made with no weapons registered.
 * Tests queue strokes on PlayArea's input by frame number, run enough frames to play them, then
 * read the fakes and the anchor. Weapon uses, anchor movement and zoom stand for the three things
 * a stroke can do.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class IgnoredPointerEventsTests : IDisposable
{
    private readonly PlayArea _area = new();

    public void Dispose() => _area.Dispose();

    [Fact]
    public void A_press_and_release_in_one_frame_places_once_and_moves_nothing()
    {
        _area.Weapons.SelectDefault();
        _area.Input.Tap(_area.Next, 700, 330, holdFrames: 0);
        _area.Frames(3);
        PlacementHit hit = Assert.Single(_area.Weapons.Uses);
        // The tap is 60 pixels right of and 30 above the centre (640, 360); at 6 pixels a unit
        // that is world point (10, 5).
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), hit.Point) < 1e-3f);
        Assert.Equal(Vector2.Zero, _area.AnchorXY);
    }

    [Fact]
    public void A_zero_length_aimed_stroke_gives_no_direction_shows_no_arrows_and_leaves_no_NaN()
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsTargettable = true;
        // Set beforehand so the check below proves that the stroke clears an old direction, not
        // just that it sets none.
        InputController._aimDirectionProvided = true;
        _area.Input.Drag(_area.Next, 700, 330, 700, 330, frames: 5);
        _area.Frames(8);
        Assert.False(InputController._aimDirectionProvided);
        Assert.Empty(_area.Arrows.Shown);
        Assert.Equal(InputController.startMousePosition, InputController.endMousePosition);
        Assert.True(float.IsFinite(InputController.endMousePosition.X) && float.IsFinite(InputController.endMousePosition.Y));
        Assert.True(float.IsFinite(_area.Controller.orthoSize));
        Assert.Equal(Vector2.Zero, _area.AnchorXY);
    }

    [Fact]
    public void Strokes_while_the_controller_is_disabled_act_on_nothing()
    {
        _area.Weapons.SelectDefault();
        _area.Controller.Enabled = false;
        _area.Input.Tap(_area.Next, 700, 330);
        _area.Input.Drag(_area.Next + 3, 200, 200, 1000, 600, frames: 5);
        _area.Input.Wheel(_area.Next + 12, 3);
        _area.Frames(15);
        // The 15 frames outlast the tap, the drag and the wheel turn, so none is merely still
        // waiting.
        Assert.Empty(_area.Weapons.Uses);
        Assert.Equal(Vector2.Zero, _area.AnchorXY);
        Assert.Equal(PlayArea.StartZoom, _area.Controller.orthoSize);
    }

    [Fact]
    public void A_stroke_pressed_while_disabled_and_released_after_does_nothing_and_the_next_tap_works()
    {
        _area.Weapons.SelectDefault();
        _area.Controller.Enabled = false;
        _area.Input.PointerDown(_area.Next, 700, 330);
        _area.Frames(2);
        _area.Controller.Enabled = true;
        // The 300 pixel move arrives while the controller is enabled, but the press did not, so it
        // must count as neither drag nor tap.
        _area.Input.PointerMove(_area.Next, 1000, 330);
        _area.Input.PointerUp(_area.Next + 1, 1000, 330);
        _area.Frames(3);
        Assert.Empty(_area.Weapons.Uses);
        Assert.Equal(Vector2.Zero, _area.AnchorXY);

        _area.Input.Tap(_area.Next, 700, 330);
        _area.Frames(3);
        Assert.Single(_area.Weapons.Uses);
    }

    [Fact]
    public void Disabling_the_controller_in_the_middle_of_a_hold_stops_the_weapon_and_hides_the_arrows()
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsHoldToFire = true;
        _area.Input.PointerDown(_area.Next, 700, 330);
        _area.Frames(3);
        int used = _area.Weapons.Uses.Count;
        _area.Controller.Enabled = false;
        // Checked with no frame run in between: disabling itself must stop the weapon, since a
        // disabled controller will not see the release.
        Assert.Equal(1, _area.Weapons.Stops);
        Assert.Equal(1, _area.Arrows.Hides);
        _area.Input.PointerUp(_area.Next, 700, 330);
        _area.Frames(3);
        Assert.Equal(used, _area.Weapons.Uses.Count);
        // Still 1, so the late release does not stop the weapon a second time.
        Assert.Equal(1, _area.Weapons.Stops);
    }

    [Fact]
    public void A_stroke_that_spans_a_scene_load_places_nothing()
    {
        _area.Weapons.SelectDefault();
        _area.Input.PointerDown(_area.Next, 700, 330);
        _area.Frames(2);
        _area.Engine.LoadScene(CameraControl.GameSceneName);
        // LoadScene only asks for the load; this frame carries it out while the pointer is still
        // down.
        _area.Frames(1);
        _area.Input.PointerUp(_area.Next, 700, 330);
        _area.Frames(2);
        Assert.Empty(_area.Weapons.Uses);
    }

    [Fact]
    public void Weapons_that_are_not_registered_yet_leave_taps_and_drags_harmless()
    {
        // These hooks are static and may be null until something registers, so each use has to
        // allow for that.
        InputController.WeaponPlacement = null;
        InputController.AimingArrows = null;
        InputController.ZoomListener = null;
        _area.Input.Tap(_area.Next, 700, 330);
        // Starts three frames later to keep it apart from the tap. Panning needs no weapon, so 120
        // pixels still move the anchor 20 units.
        _area.Input.Drag(_area.Next + 3, 640, 360, 520, 360, frames: 6);
        _area.Frames(12);
        Assert.Equal(20f, _area.AnchorXY.X, 3);
    }
}
