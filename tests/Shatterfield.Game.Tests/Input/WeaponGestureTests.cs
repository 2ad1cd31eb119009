/*
 * Checks how a pointer gesture becomes a weapon use, an aimed stroke, continuous fire or a camera
 * drag, depending on what is selected. The tests set the selection on the fake weapons, script the
 * stroke, run frames and compare the recorded hits, frame numbers, stops and arrow calls. Scripts
 * count window pixels from the top left, while results are in world units or in pixels from the
 * bottom left. At the starting zoom six pixels make one world unit.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class WeaponGestureTests : IDisposable
{
    private readonly PlayArea _area = new();

    public void Dispose() => _area.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(10f, 5f)]
    [InlineData(-30f, -20f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, -55f)]
    public void A_tap_places_the_selected_weapon_where_the_ray_meets_the_placement_plane(float worldX, float worldY)
    {
        _area.Weapons.SelectDefault();
        // This conversion holds only while the camera is at the origin at zoom 60: world (10, 5)
        // becomes (640 + 60, 360 - 30) = (700, 330).
        Vector2 at = PlayArea.WindowPixelsOf(worldX, worldY);
        // Taken before any frame runs, because Next moves on with each one. The weapon must be
        // used in the release frame, one after the press.
        int release = _area.Next + 1;
        _area.Input.Tap(_area.Next, at.X, at.Y);
        _area.Frames(3);
        PlacementHit hit = Assert.Single(_area.Weapons.Uses);
        Assert.Equal(release, Assert.Single(_area.Weapons.UseFrames));
        Assert.True(hit.IsHit);
        Assert.Same(_area.Plane, hit.Collider);
        AssertNear(new Vector3(worldX, worldY, 0f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_tap_after_panning_places_at_the_world_point_now_under_the_pointer()
    {
        CameraControl.DragCamera(new Vector2(20, -10));
        // Two seconds of frames let the camera settle on its new target. The screen centre then
        // shows (20, -10), and the wider tolerance allows for what is left of the glide.
        _area.Frames(120);
        _area.Weapons.SelectDefault();
        _area.Input.Tap(_area.Next, PlayArea.CentreX, PlayArea.CentreY);
        _area.Frames(3);
        AssertNear(new Vector3(20f, -10f, 0f), Assert.Single(_area.Weapons.Uses).Point, 0.05f);
    }

    [Fact]
    public void A_tap_beside_the_placement_plane_hands_the_weapon_an_empty_hit_at_the_origin()
    {
        // The plane now reaches only 5 units from the centre, so a tap at x = 50 misses it. The
        // weapon is still called once, and whoever receives the hit must check IsHit, since the
        // zero point looks like a real position.
        _area.Plane.size = new Vector3(10, 10, 2);
        _area.Weapons.SelectDefault();
        Vector2 at = PlayArea.WindowPixelsOf(50f, 0f);
        _area.Input.Tap(_area.Next, at.X, at.Y);
        _area.Frames(3);
        PlacementHit hit = Assert.Single(_area.Weapons.Uses);
        Assert.False(hit.IsHit);
        Assert.Equal(Vector3.Zero, hit.Point);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(18f, true)] // exactly 5 % of the zoom: three world units
    [InlineData(19f, false)]
    [InlineData(120f, false)]
    public void A_stroke_within_the_drag_threshold_is_a_tap_and_beyond_it_a_camera_drag_that_places_nothing(float pixels, bool places)
    {
        _area.Weapons.SelectDefault();
        _area.Input.Drag(_area.Next, PlayArea.CentreX, PlayArea.CentreY, PlayArea.CentreX + pixels, PlayArea.CentreY, frames: 3);
        _area.Frames(6);
        if (places)
        {
            PlacementHit hit = Assert.Single(_area.Weapons.Uses);
            // A tap is placed where the pointer was released, not where it was pressed: 15 pixels
            // give x = 2.5.
            AssertNear(new Vector3(pixels / 6f, 0f, 0f), hit.Point);
            Assert.Equal(Vector2.Zero, _area.AnchorXY);
        }
        else
        {
            Assert.Empty(_area.Weapons.Uses);
            // The camera moves against the stroke and by its full length. The threshold is not
            // taken off: 19 pixels give -19 / 6, about -3.17.
            Assert.Equal(-pixels / 6f, _area.AnchorXY.X, 3);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_an_aimed_or_hold_to_fire_weapon_the_pointer_never_drags_the_camera(bool targettable, bool holdToFire)
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsTargettable = targettable;
        _area.Weapons.SelectedWeaponIsHoldToFire = holdToFire;
        _area.Input.Drag(_area.Next, 200, 200, 1000, 600, frames: 10);
        _area.Frames(30);
        Assert.Equal(Vector2.Zero, _area.AnchorXY);
        // Guards against a stroke that was simply ignored, which would leave the camera still as
        // well.
        Assert.NotEmpty(_area.Weapons.Uses);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(20f, false)]
    [InlineData(21f, true)]
    [InlineData(90f, true)]
    public void An_aimed_stroke_gives_a_direction_and_shows_the_arrows_only_beyond_20_pixels(float pixels, bool aimed)
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsTargettable = true;
        // The static flag starts as the opposite of what is expected, so the test passes only if
        // the stroke really writes it.
        InputController._aimDirectionProvided = !aimed;
        float fromX = PlayArea.CentreX, fromY = PlayArea.CentreY;
        _area.Input.Drag(_area.Next, fromX, fromY, fromX, fromY - pixels, frames: 4);
        _area.Frames(8);

        Assert.Equal(aimed, InputController._aimDirectionProvided);
        var pressPixels = new Vector2(fromX, PlayArea.Height - fromY);
        // The script moves up by lowering y, and the stored position counts from the bottom, so
        // the same move raises it from 360 to 360 + pixels.
        var releasePixels = new Vector2(fromX, PlayArea.Height - fromY + pixels);
        Assert.Equal(pressPixels, InputController.arrowStartMousePosition);
        Assert.Equal(releasePixels, InputController.arrowEndMousePosition);
        Assert.Equal(0f, InputController.startMousePosition.Length(), 3);
        Assert.Equal(pixels / 6f, InputController.endMousePosition.Y, 3);
        // Even a stroke too short to aim is handed to the weapon once; the cleared flag is what
        // tells it that no direction was given.
        Assert.Single(_area.Weapons.Uses);
        if (aimed) Assert.Contains((pressPixels, releasePixels), _area.Arrows.Shown);
        // This also covers the early frames of a long stroke, while the pointer is still within 20
        // pixels of the press.
        Assert.All(_area.Arrows.Shown, a => Assert.True(Vector2.Distance(a.Start, a.End) > 20f));
        if (!aimed) Assert.Empty(_area.Arrows.Shown);
        Assert.Equal(1, _area.Arrows.Hides);
    }

    [Fact]
    public void A_hold_to_fire_weapon_fires_at_the_pointer_every_held_frame_and_stops_on_release()
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsHoldToFire = true;
        int press = _area.Next;
        // With frames: 5 the pointer is down for the press and five moves, six frames in all. The
        // release comes in the seventh, which stops the weapon and does not fire it.
        _area.Input.Drag(press, PlayArea.CentreX, PlayArea.CentreY, PlayArea.CentreX + 60, PlayArea.CentreY, frames: 5);
        _area.Frames(5);
        // After five frames the pointer is still down, so no stop may have come yet.
        Assert.Equal(0, _area.Weapons.Stops);
        _area.Frames(3);
        Assert.Equal(Enumerable.Range(press, 6), _area.Weapons.UseFrames);
        AssertNear(new Vector3(10f, 0f, 0f), _area.Weapons.Uses[^1].Point);
        Assert.Equal(1, _area.Weapons.Stops);
    }

    [Fact]
    public void A_second_finger_suspends_a_hold_to_fire_weapon_without_stopping_it()
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsHoldToFire = true;
        int start = _area.Next;
        // One finger is down for frames 0 to 2 and the weapon fires; two are listed from 3 to 6
        // and it pauses; it fires again in 7 and 8, and the last release comes in frame 9.
        _area.Input.TouchDown(start, 0, 600, 300);
        _area.Input.TouchDown(start + 3, 1, 800, 300);
        _area.Input.TouchUp(start + 6, 1, 800, 300);
        _area.Input.TouchUp(start + 9, 0, 600, 300);
        _area.Frames(12);
        // Two fingers are listed from the frame the second lands to the frame it lifts.
        Assert.Equal(new[] { start, start + 1, start + 2, start + 7, start + 8 }, _area.Weapons.UseFrames);
        // The one stop belongs to the first finger's release. A stop when the second finger lands
        // or lifts would raise the count.
        Assert.Equal(1, _area.Weapons.Stops);
    }

    [Fact]
    public void With_a_faction_selected_a_release_places_a_ship_and_with_nothing_selected_it_only_hides_the_arrows()
    {
        _area.Weapons.HasSelectedFaction = true;
        _area.Input.Tap(_area.Next, 700, 330);
        _area.Frames(3);
        AssertNear(new Vector3(10f, 5f, 0f), Assert.Single(_area.Weapons.Uses).Point);

        _area.Weapons.HasSelectedFaction = false;
        _area.Input.Tap(_area.Next, 700, 330);
        _area.Frames(3);
        // Still the use from the first tap. The second release adds only a hide, which brings that
        // count to two.
        Assert.Single(_area.Weapons.Uses);
        Assert.Equal(2, _area.Arrows.Hides);
    }
}
