/*
 * Checks how the view moves: drags shift an anchor the camera eases towards, and SetShip makes the
 * camera follow an object instead. PlayArea supplies the engine, scripted input and camera; tests
 * queue input from frame Next on, run frames, then compare the anchor, which moves at once, with
 * the camera, which needs time to arrive. The last tests cover what the shaders read, a paused
 * game and two range helpers. CameraControl is driven through static calls, so the tests share the
 * "Engine" collection.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class CameraPanAndFollowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps it for an area in another scene; Dispose then cleans up
    /// whichever is current.
    /// </summary>
    private PlayArea _area = new();

    public void Dispose() => _area.Dispose();

    /// <summary>
    /// The circle has radius 25: (30, 40) is 50 long and is halved to (15, 20), while (3, 4) stays
    /// as it is. (0, 25) lies on the edge and is kept, and a zero drag must not divide by its own
    /// length.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 15f, 20f)]
    [InlineData(3f, 4f, 3f, 4f)]
    [InlineData(-50f, 0f, -25f, 0f)]
    [InlineData(0f, 25f, 0f, 25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_drag_holds_the_anchor_inside_its_circle_keeping_its_direction(float dx, float dy, float x, float y)
    {
        // A height other than zero shows that the drag keeps Z.
        _area.Anchor.Position = new Vector3(0, 0, 3);
        CameraControl.DragCamera(new Vector2(dx, dy));
        Assert.Equal(x, _area.Anchor.Position.X, 4);
        Assert.Equal(y, _area.Anchor.Position.Y, 4);
        Assert.Equal(3f, _area.Anchor.Position.Z);
    }

    [Fact]
    public void Dragging_the_mouse_moves_the_camera_so_the_world_stays_under_the_pointer()
    {
        // 120 pixels left at zoom 60 is 20 world units.
        _area.Input.Drag(_area.Next, PlayArea.CentreX, PlayArea.CentreY, PlayArea.CentreX - 120, PlayArea.CentreY, frames: 6);
        _area.Frames(8);
        Assert.Equal(20f, _area.AnchorXY.X, 3);
        Assert.Equal(0f, _area.AnchorXY.Y, 3);
        // The anchor is already in place; these extra frames let the camera ease up to it, hence
        // the looser tolerance below.
        _area.Frames(120);
        Assert.Equal(20f, _area.CameraXY.X, 2);
        Assert.Equal(CameraControl.cameraPositionZ, _area.Camera.SceneObject.Position.Z, 2);
    }

    [Fact]
    public void A_long_drag_stops_the_camera_at_the_edge_of_the_anchor_circle()
    {
        // At 6 pixels a unit this asks for about 183 units across and 100 up, far outside the
        // circle, so only the limit of 25 can stop it.
        _area.Input.Drag(_area.Next, 1200, 100, 100, 700, frames: 20);
        _area.Frames(200);
        Assert.Equal(25f, _area.AnchorXY.Length(), 3);
        Assert.Equal(25f, _area.CameraXY.Length(), 1);
    }

    /// <summary>
    /// Only the layer of the element under the pointer differs between the rows, so being hit by
    /// the cast is not enough to block a drag.
    /// </summary>
    [Theory]
    [InlineData(PointerOverUI.UILayer, false)]
    [InlineData(0, true)]
    public void A_drag_over_an_element_on_the_UI_layer_moves_nothing(int elementLayer, bool moves)
    {
        _area.UI.UnderPointer.Add(new SceneObject("Panel") { Layer = elementLayer });
        CameraControl.DragCamera(new Vector2(10, 0));
        Assert.Equal(moves ? 10f : 0f, _area.AnchorXY.X, 4);
    }

    [Fact]
    public void A_followed_body_stepped_fifty_times_a_second_moves_the_view_every_frame_at_sixty()
    {
        _area.Engine.AddSystem(new PhysicsWorld());
        var ship = new SceneObject("Ship");
        // Without drag the speed stays at 30, so uneven movement can only come from the following.
        PhysicsBody body = ship.AddBehaviour<PhysicsBody>(b => b.Drag = 0f);
        ship.AddBehaviour<CircleCollider>(c => c.Radius = 1f);
        _area.Frames(1);
        CameraControl.SetShip(ship, follow: true);
        body.Velocity = new Vector2(30f, 0f);
        // Lets the start-up easing die out, so the camera trails the ship at a steady distance
        // before measuring.
        _area.Frames(120);

        // 30 units a second is half a unit a frame; a view moved only on fixed steps stands still one frame in six.
        var moves = new List<float>();
        float previous = _area.CameraXY.X;
        for (int i = 0; i < 30; i++)
        {
            _area.Frames(1);
            moves.Add(_area.CameraXY.X - previous);
            previous = _area.CameraXY.X;
        }
        // Steps taken at 50 a second would show as 0.6 in five frames and 0 in the sixth, both
        // outside this range.
        Assert.All(moves, m => Assert.InRange(m, 0.45f, 0.55f));
        Assert.True(moves.Max() - moves.Min() < 0.01f, $"the view moves unevenly: {string.Join(", ", moves.Select(m => m.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    [Fact]
    public void Following_a_ship_reaches_it_smoothly_and_keeps_up_as_it_moves()
    {
        // The ship is 50 units from the origin, beyond the anchor circle, so following must not be
        // held to the drag limit.
        var ship = new SceneObject("Ship") { Position = new Vector3(40, -30, 0) };
        CameraControl.SetShip(ship, follow: true);
        Vector2 previous = _area.CameraXY;
        float previousGap = Vector2.Distance(previous, new Vector2(40, -30));
        for (int i = 0; i < 60; i++)
        {
            _area.Frames(1);
            float gap = Vector2.Distance(_area.CameraXY, new Vector2(40, -30));
            Assert.True(gap <= previousGap, "the camera never falls back");
            // Each frame may cover less than 30 percent of the remaining gap, which rules out a
            // jump but leaves room to get within 0.1 in 60 frames.
            Assert.True(Vector2.Distance(_area.CameraXY, previous) < 0.3f * previousGap, "the camera eases rather than jumps");
            previous = _area.CameraXY;
            previousGap = gap;
        }
        Assert.True(previousGap < 0.1f);

        ship.Position = new Vector3(-10, 5, 0);
        _area.Frames(90);
        Assert.Equal(-10f, _area.CameraXY.X, 1);
        Assert.Equal(5f, _area.CameraXY.Y, 1);
    }

    [Fact]
    public void Leaving_a_ship_leaves_the_camera_where_it_is_and_the_anchor_takes_over_from_there()
    {
        var ship = new SceneObject("Ship") { Position = new Vector3(10, 10, 0) };
        CameraControl.SetShip(ship, follow: true);
        _area.Frames(120);
        Vector2 there = _area.CameraXY;
        CameraControl.SetShip(null, follow: false);
        // The anchor takes the camera's position in the call itself, before a frame runs;
        // otherwise the camera would slide back to the old anchor.
        Assert.Equal(there, _area.AnchorXY);
        _area.Frames(60);
        Assert.Equal(there.X, _area.CameraXY.X, 3);
        Assert.Equal(there.Y, _area.CameraXY.Y, 3);
    }

    [Fact]
    public void A_followed_ship_that_is_destroyed_leaves_the_camera_standing_still()
    {
        var ship = new SceneObject("Ship") { Position = new Vector3(10, 0, 0) };
        CameraControl.SetShip(ship, follow: true);
        _area.Frames(10);
        SceneObject.Destroy(ship);
        // Destruction takes effect during this frame, so the resting position is read after it.
        _area.Frames(1);
        Vector2 there = _area.CameraXY;
        _area.Frames(60);
        Assert.Equal(there, _area.CameraXY);
    }

    [Fact]
    public void Outside_the_game_scene_the_camera_stays_put_but_still_feeds_the_background()
    {
        // The first area must go before the second is built, since both work on the same static
        // camera state.
        _area.Dispose();
        _area = new PlayArea("Menu");
        Vector3 start = _area.Camera.SceneObject.Position;
        CameraControl.DragCamera(new Vector2(10, 0));
        _area.Frames(30);
        Assert.Equal(start, _area.Camera.SceneObject.Position);
        Assert.Equal(new Vector4(start, 0f), ShaderGlobals.GetVector(CameraControl.MoveAmountProperty));
    }

    [Fact]
    public void The_background_reads_the_camera_position_and_zoom_and_its_quad_scales_with_the_zoom()
    {
        var background = new SceneObject("Background");
        _area.CameraControl.backgroundPlane = background;
        CameraControl.DragCamera(new Vector2(5, -5));
        _area.Controller.orthoSize = 100f;
        // The zoom eases too, so the expected values below come from the camera's actual size and
        // not from the requested 100.
        _area.Frames(20);
        Vector3 p = _area.Camera.SceneObject.Position;
        float size = _area.Camera.OrthographicSize;
        Assert.Equal(new Vector4(p, 0f), ShaderGlobals.GetVector(CameraControl.MoveAmountProperty));
        Assert.Equal(size, ShaderGlobals.GetFloat(CameraControl.ZoomScaleProperty));
        Assert.Equal(Vector3.One * (size * 0.5f), background.LocalScale);
    }

    [Fact]
    public void A_paused_game_still_pans_and_zooms_the_camera()
    {
        // With a time scale of 0 scaled time stands still, so the camera's easing must not depend
        // on it.
        _area.Engine.Time.TimeScale = 0f;
        _area.Input.Drag(_area.Next, PlayArea.CentreX, PlayArea.CentreY, PlayArea.CentreX - 120, PlayArea.CentreY, frames: 6);
        // The wheel turns after the drag has ended, so the 120 pixels are still measured at the
        // starting zoom and give 20 units.
        _area.Input.Wheel(_area.Next + 20, -1);
        _area.Frames(200);
        Assert.Equal(20f, _area.CameraXY.X, 1);
        Assert.True(_area.Controller.orthoSize > PlayArea.StartZoom);
        Assert.Equal(_area.Controller.orthoSize, _area.Camera.OrthographicSize, 1);
    }

    /// <summary>
    /// Equal ends give 0 instead of a division by zero. A reversed range works too: from 10 to 0,
    /// the value 2.5 is (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void The_fraction_of_a_number_along_a_range_is_clamped(float a, float b, float c, float fraction)
    {
        Assert.Equal(fraction, CameraControl.GetPercentageAlongFloat(a, b, c), 5);
    }

    /// <summary>
    /// The result is the dot product over the squared length: for (5, 3) on a line to (10, 0) it is
    /// 50 / 100 = 0.5, so the sideways 3 drops out. A line of no length gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 5f, 3f, 0.5f)]
    [InlineData(0f, 0f, 10f, 0f, 15f, 0f, 1.5f)]
    [InlineData(0f, 0f, 10f, 0f, -5f, 7f, -0.5f)]
    [InlineData(1f, 1f, 1f, 1f, 5f, 5f, 0f)]
    public void The_fraction_of_a_point_along_a_line_is_its_projection_unclamped(float ax, float ay, float bx, float by, float cx, float cy, float fraction)
    {
        float result = CameraControl.GetPercentageAlongVector3(new Vector3(ax, ay, 0), new Vector3(bx, by, 0), new Vector3(cx, cy, 0));
        Assert.Equal(fraction, result, 5);
    }
}
