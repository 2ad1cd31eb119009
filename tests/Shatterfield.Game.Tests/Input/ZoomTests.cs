/*
 * Checks the zoom arithmetic on a small play area: clamping to 8 to 200, the camera depth that
 * goes with a zoom, the easing per frame, and what wheel, pinch and a newly followed ship do to
 * the wanted size. Input or a test sets the controller's orthoSize, and running frames clamps it
 * and moves the camera towards it. Input must therefore be queued before the frames that are to
 * read it. The expected numbers start from a zoom of 60 and frames of a sixtieth of a second.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class ZoomTests : IDisposable
{
    private readonly PlayArea _area = new();

    public void Dispose() => _area.Dispose();

    [Theory]
    [InlineData(5f, 8f)]
    [InlineData(500f, 200f)]
    [InlineData(60f, 60f)]
    [InlineData(8f, 8f)]
    [InlineData(200f, 200f)]
    [InlineData(float.PositiveInfinity, 200f)]
    [InlineData(float.NegativeInfinity, 8f)]
    public void A_wanted_zoom_is_held_inside_the_zoom_range_and_sets_the_camera_depth(float wanted, float clamped)
    {
        Assert.Equal(clamped, CameraControl.ZoomCamera(wanted));
        // Depth follows the clamped zoom and not the one asked for: 500 becomes 200, which gives
        // -(200 / 3 + 5), about -71.67.
        Assert.Equal(-(clamped / 3f + 5f), CameraControl.cameraPositionZ, 4);
    }

    [Fact]
    public void A_zoom_to_60_wants_the_camera_at_depth_minus_25()
    {
        CameraControl.ZoomCamera(60f);
        Assert.Equal(-25f, CameraControl.cameraPositionZ, 4);
    }

    [Fact]
    public void A_wanted_zoom_that_is_not_a_number_leaves_the_camera_where_it_is()
    {
        float before = _area.Camera.OrthographicSize;
        // Comparisons with NaN are false, so a plain range check would let it through; the call
        // has to answer with the camera's present size instead.
        float result = CameraControl.ZoomCamera(float.NaN);
        Assert.Equal(before, result);
        Assert.Equal(before, _area.Camera.OrthographicSize);
    }

    [Fact]
    public void The_camera_eases_towards_the_wanted_zoom_a_twelfth_of_the_way_per_frame_without_overshooting()
    {
        _area.Controller.orthoSize = 120f;
        _area.Frames(1);
        // 5 x (1/60) of the 60 units between 60 and 120.
        Assert.Equal(65f, _area.Camera.OrthographicSize, 3);
        float last = _area.Camera.OrthographicSize;
        for (int i = 0; i < 600; i++)
        {
            _area.Frames(1);
            // Each step covers a twelfth of what is left, so the size may only rise and must stay
            // at or below 120.
            Assert.True(_area.Camera.OrthographicSize >= last && _area.Camera.OrthographicSize <= 120f);
            last = _area.Camera.OrthographicSize;
        }
        Assert.Equal(120f, last, 2);
    }

    [Fact]
    public void A_long_frame_takes_the_camera_to_the_wanted_zoom_at_once_and_no_further()
    {
        _area.Controller.orthoSize = 150f;
        // Five times 0.25 s is a fraction of 1.25. If it were not held at 1, the camera would run
        // from 60 to 172.5.
        _area.Engine.RunFrame(0.25);
        Assert.Equal(150f, _area.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void One_wheel_notch_forward_zooms_in_by_a_sixth_at_sixty_frames_a_second()
    {
        _area.Input.Wheel(_area.Next, 1);
        _area.Frames(1);
        // 0.1 x -100 x 60 (camera size) x 1/60 s.
        Assert.Equal(50f, _area.Controller.orthoSize, 3);
    }

    [Theory]
    [InlineData(3f, 8f)]
    [InlineData(-3f, 200f)]
    public void Turning_the_wheel_for_a_long_time_keeps_the_zoom_in_range(float notchesPerFrame, float end)
    {
        // One turn is queued for each of the 300 frames run below, so the limits are tested while
        // the wheel is still moving.
        for (int frame = 0; frame < 300; frame++) _area.Input.Wheel(_area.Next + frame, notchesPerFrame);
        for (int frame = 0; frame < 300; frame++)
        {
            _area.Frames(1);
            Assert.InRange(_area.Controller.orthoSize, 8f, 200f);
            Assert.InRange(_area.Camera.OrthographicSize, 8f, 200f);
        }
        Assert.Equal(end, _area.Controller.orthoSize);
        Assert.Equal(end, _area.Camera.OrthographicSize, 1);
    }

    /// <summary>
    /// Spreading the fingers zooms in: from 100 to 250 is 150 more, a fifteenth is 10, and 60 - 10
    /// gives 50. The last two rows change by 2980, about 198.7 of zoom, and so stop at 8 and 200.
    /// </summary>
    [Theory]
    [InlineData(100f, 250f, 50f)]
    [InlineData(250f, 100f, 70f)]
    [InlineData(200f, 215f, 59f)]
    [InlineData(20f, 3000f, 8f)]
    [InlineData(3000f, 20f, 200f)]
    public void Two_fingers_pinching_change_the_wanted_zoom_by_a_fifteenth_of_their_change_in_spread(float startGap, float endGap, float zoom)
    {
        _area.Input.Pinch(_area.Next, PlayArea.CentreX, PlayArea.CentreY, startGap, endGap, frames: 10);
        _area.Frames(12);
        Assert.Equal(zoom, _area.Controller.orthoSize, 2);
    }

    [Fact]
    public void A_pinch_neither_drags_the_camera_nor_places_the_selected_weapon()
    {
        // With no weapon selected, an empty list of uses would say nothing about the pinch.
        _area.Weapons.SelectDefault();
        _area.Input.Pinch(_area.Next, PlayArea.CentreX + 200, PlayArea.CentreY, 100f, 400f, frames: 10);
        _area.Frames(30);
        Assert.Empty(_area.Weapons.Uses);
        Assert.Equal(System.Numerics.Vector2.Zero, _area.AnchorXY);
    }

    [Fact]
    public void A_pinch_over_the_UI_does_not_zoom()
    {
        // Marking one finger as over the UI is enough to hold back the whole pinch.
        _area.UI.FingersOver.Add(0);
        _area.Input.Pinch(_area.Next, PlayArea.CentreX, PlayArea.CentreY, 100f, 250f, frames: 10);
        _area.Frames(12);
        Assert.Equal(PlayArea.StartZoom, _area.Controller.orthoSize);
    }

    [Fact]
    public void The_sound_hears_the_clamped_wanted_zoom_every_frame()
    {
        // Drops the values heard during set-up, so the list holds one entry for each of the three
        // frames.
        _area.Zoom.Heard.Clear();
        _area.Controller.orthoSize = 1000f;
        _area.Frames(3);
        Assert.Equal([200f, 200f, 200f], _area.Zoom.Heard);
    }

    [Fact]
    public void A_newly_followed_ship_zooms_to_25_once_ignoring_the_wheel_in_that_frame()
    {
        var ship = new SceneObject("Ship");
        CameraControl.SetShip(ship, follow: true);
        // A notch forward would move the size off 25 if it were read in this frame, hence the
        // exact comparison below.
        _area.Input.Wheel(_area.Next, 1);
        _area.Frames(1);
        Assert.Equal(25f, _area.Controller.orthoSize);
        Assert.True(InputController.InitialFollowZoomReached);

        // With the first zoom reached, the wheel works again while the ship is still followed.
        _area.Input.Wheel(_area.Next, -1);
        _area.Frames(1);
        Assert.True(_area.Controller.orthoSize > 25f);

        // Clearing the flag arms the zoom again for the same ship, which shows that the flag alone
        // holds it back.
        InputController.InitialFollowZoomReached = false;
        _area.Frames(1);
        Assert.Equal(25f, _area.Controller.orthoSize);
    }
}
