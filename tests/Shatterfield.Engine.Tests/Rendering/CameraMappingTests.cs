/*
 * Checks how a camera maps between world, screen and viewport coordinates, and how the main camera
 * is chosen. Each test builds a RenderScene of a known size, adds a camera with a given position,
 * half-height and angle, and compares results with values worked out by hand. Points are mapped
 * forwards and then back, so the two directions have to agree as well as match the table. Vector
 * results go through AssertNear, which allows for rounding.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

/// <summary>
/// Camera.Main is static, and xUnit does not run tests of one collection in parallel with each
/// other.
/// </summary>
[Collection(RenderingCollection.Name)]
public sealed class CameraMappingTests
{
    /// <summary>
    /// Half the visible width at half-height 5 on a 16:9 target: 5 * 1920 / 1080 = 8.889 world
    /// units.
    /// </summary>
    private const float HalfWidth1080 = 5f * 1920f / 1080f;

    // Camera x, y, z, angle, half-height, target width, height; world point; expected screen point.
    public static TheoryData<Vector4, float, Vector2, Vector3, Vector3> Mappings => new()
    {
        // Centre of the view is the centre of the screen; z is the distance in front of the camera.
        { new(0, 0, -10, 0), 5, new(1920, 1080), new(0, 0, 0), new(960, 540, 10) },
        // Origin at the bottom-left, y up.
        { new(0, 0, -10, 0), 5, new(1920, 1080), new(-HalfWidth1080, -5, 0), new(0, 0, 10) },
        { new(0, 0, -10, 0), 5, new(1920, 1080), new(HalfWidth1080, 5, 0), new(1920, 1080, 10) },
        { new(0, 0, -10, 0), 5, new(1920, 1080), new(0, 5, 0), new(960, 1080, 10) },
        // Zooming out (a larger half-height) brings the same point towards the centre.
        { new(0, 0, -10, 0), 10, new(1920, 1080), new(0, 5, 0), new(960, 810, 10) },
        // An offset camera: its own position is the screen centre; depth counts from the camera.
        { new(10, -4, -20, 0), 5, new(1920, 1080), new(10, -4, 0), new(960, 540, 20) },
        { new(10, -4, -20, 0), 5, new(1920, 1080), new(10, 1, 3), new(960, 1080, 23) },
        // Turned 90 degrees counter-clockwise: world up lies towards the screen's right.
        { new(0, 0, -10, 90), 5, new(1920, 1080), new(0, 2, 0), new(960 + 2f / (2 * HalfWidth1080) * 1920, 540, 10) },
        // A wide target: the visible width follows the target's aspect.
        { new(0, 0, -10, 0), 5, new(400, 100), new(20, 0, 0), new(400, 50, 10) },
        // A point behind the camera has a negative depth.
        { new(0, 0, -10, 0), 5, new(1920, 1080), new(0, 0, -15), new(960, 540, -5) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void World_points_land_on_the_expected_screen_pixel_and_come_back(Vector4 placement, float size, Vector2 target, Vector3 world, Vector3 expectedScreen)
    {
        using var scene = new RenderScene((int)target.X, (int)target.Y);
        Camera camera = scene.AddCamera(new Vector3(placement.X, placement.Y, placement.Z), size, placement.W);

        // For half-height 10 and a point at y = 5, the point is half way from the centre to the
        // top edge, so the screen y is 540 + 0.5 * 540 = 810.
        Vector3 screen = camera.WorldToScreenPoint(world);
        AssertNear(expectedScreen, screen);
        // The way back needs the depth in screen z; without it a pixel stands for a whole line of
        // world points.
        AssertNear(world, camera.ScreenToWorldPoint(screen));

        Vector3 viewport = camera.WorldToViewportPoint(world);
        // Viewport coordinates are the screen ones divided by the target size, so they run from 0
        // to 1 across the view, while the depth stays in world units.
        AssertNear(new Vector3(expectedScreen.X / target.X, expectedScreen.Y / target.Y, expectedScreen.Z), viewport);
        AssertNear(world, camera.ViewportToWorldPoint(viewport));
    }

    [Fact]
    public void A_camera_drawing_into_a_render_target_maps_to_the_target_size_not_the_window()
    {
        using var scene = new RenderScene(1920, 1080);
        Camera camera = scene.AddCamera(new Vector3(0, 0, -10), 5);
        camera.TargetTexture = new RenderTarget(256, 256);

        Assert.Equal(1f, camera.Aspect);
        // The square target makes the half-width 5 as well, so (5, 5) is the top-right corner.
        // With the window's 16:9 shape it would land elsewhere.
        AssertNear(new Vector3(256, 256, 10), camera.WorldToScreenPoint(new Vector3(5, 5, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(300, 900, 0f)]
    [InlineData(300, 900, 35f)]
    [InlineData(1500, 20, -120f)]
    public void A_screen_ray_meets_the_play_plane_where_the_screen_point_maps_to(float x, float y, float angle)
    {
        using var scene = new RenderScene();
        Camera camera = scene.AddCamera(new Vector3(12, -7, -25), 60, angle);

        Ray ray = camera.ScreenPointToRay(new Vector3(x, y, 0));
        Assert.True(ray.IntersectPlaneZ(0f, out float distance));

        // The camera stands at z = -25, so depth 25 is the plane z = 0 that the ray is cut with.
        // Both routes must reach the same world point.
        Vector3 expected = camera.ScreenToWorldPoint(new Vector3(x, y, 25));
        AssertNear(expected, ray.GetPoint(distance), 2e-2f);
        // The direction is +Z whichever pixel is asked for, since the view has no perspective;
        // turning the camera about z does not change it either.
        AssertNear(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void The_visible_world_rectangle_spans_the_zoom_and_aspect_around_the_camera()
    {
        using var scene = new RenderScene(1920, 1080);
        Camera camera = scene.AddCamera(new Vector3(3, 4, -10), 5);

        RectF visible = camera.VisibleWorldRect;
        // The rectangle's origin is its lower-left corner: x = 3 - 8.889 = -5.889 and y = 4 - 5 =
        // -1.
        Assert.Equal(3 - HalfWidth1080, visible.X, 3);
        Assert.Equal(-1f, visible.Y, 3);
        Assert.Equal(2 * HalfWidth1080, visible.Width, 3);
        Assert.Equal(10f, visible.Height, 3);
    }

    [Fact]
    public void A_turned_camera_sees_the_box_around_its_turned_view()
    {
        using var scene = new RenderScene(1000, 1000);
        Camera camera = scene.AddCamera(new Vector3(0, 0, -10), 5, 45);

        RectF visible = camera.VisibleWorldRect;
        // The view is a square of half-side 5, so its corners are 5 * sqrt(2) = 7.071 from the
        // centre. Turned by 45 degrees they point along the axes and set the size of the enclosing
        // box.
        float reach = 5 * MathF.Sqrt(2);
        Assert.Equal(-reach, visible.X, 3);
        Assert.Equal(2 * reach, visible.Height, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled_one()
    {
        using var scene = new RenderScene();
        Camera first = scene.AddCamera(Vector3.Zero, 5, tag: "Untagged");
        Camera second = scene.AddCamera(Vector3.Zero, 5, tag: "Untagged");
        // With no tagged camera, the one added first wins.
        Assert.Same(first, scene.System.MainCamera);

        Camera tagged = scene.AddCamera(Vector3.Zero, 5);
        Assert.Same(tagged, scene.System.MainCamera);
        Assert.Same(tagged, Camera.Main);

        // The two cameras that would be preferred are switched off in different ways, one by its
        // own flag and one through its object, and both must be passed over.
        tagged.Enabled = false;
        first.SceneObject.SetActive(false);
        Assert.Same(second, scene.System.MainCamera);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the errors in x, y and z
    /// together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
