/*
 * Checks the ray cast that turns a pointer position into a placement point on a box-shaped
 * PlacementPlane. Plane builds a box, Cast sends a ray through the engine, and the tests compare
 * the hit's flag, collider, point, normal and distance. No frame is ever run, so a cast has to see
 * new planes and changed transforms, sizes and Enabled flags at once.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class PlacementRayTests : IDisposable
{
    /// <summary>
    /// Plane never names an engine for its objects, yet casts on this one find them, so it has to
    /// exist before any plane is made.
    /// </summary>
    private readonly GameEngine _engine = new();

    public PlacementRayTests() => Log.WriteToStandardError = false;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The position is the centre of the box and the size its full extent: centre z = 1 with depth
    /// 2 spans z from 0 to 2.
    /// </summary>
    private static PlacementPlane Plane(Vector3 position, Vector3 size, int layer = 0, string name = "Plane")
    {
        var obj = new SceneObject(name) { Position = position, Layer = layer };
        return obj.AddBehaviour<PlacementPlane>(p => p.size = size);
    }

    /// <summary>
    /// The direction need not be of unit length; several rows below pass longer ones.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 direction, out PlacementHit hit) =>
        PlacementPlane.Raycast(_engine, new Ray(origin, direction), out hit);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // A 10 x 10 box, 2 deep, whose front face lies in the play area's plane z = 0.
    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, true, 0f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(3f, -4f, -10f, 0f, 0f, 1f, true, 3f, -4f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -10f, 0.2f, 0f, 1f, true, 2f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(-20f, 1f, 1f, 1f, 0f, 0f, true, -5f, 1f, 1f, -1f, 0f, 0f)]
    [InlineData(1f, 20f, 1.5f, 0f, -1f, 0f, true, 1f, 5f, 1.5f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, -1f, true, 0f, 0f, 2f, 0f, 0f, 1f)]
    [InlineData(6f, 0f, -10f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 1f, 0f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, -1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void The_placement_ray_enters_the_box_through_the_face_it_meets_first(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float px, float py, float pz, float nx, float ny, float nz)
    {
        // The box spans -5 to 5 in x and y. From z = -10, direction (0.2, 0, 1) reaches z = 0 at x
        // = 2 and hits, while (1, 0, 1) arrives at x = 10 and misses. The last row starts at (0,
        // 0, 1), inside the box, and counts as a miss.
        PlacementPlane plane = Plane(new Vector3(0, 0, 1), new Vector3(10, 10, 2));
        var origin = new Vector3(ox, oy, oz);
        Assert.Equal(hits, Cast(origin, new Vector3(dx, dy, dz), out PlacementHit hit));
        Assert.Equal(hits, hit.IsHit);
        if (!hits)
        {
            // A miss must leave the hit at its default, with a zero point and no collider.
            Assert.Equal(default(Vector3), hit.Point);
            Assert.Null(hit.Collider);
            return;
        }
        Assert.Same(plane, hit.Collider);
        AssertNear(new Vector3(px, py, pz), hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
        // Distance is a length in world units, not a multiple of the direction: for the hit at (2,
        // 0, 0) it is √(2² + 10²), about 10.2.
        Assert.Equal(Vector3.Distance(origin, hit.Point), hit.Distance, 4);
    }

    [Theory]
    [InlineData(6f, 6f, true)]
    [InlineData(6f, -6f, false)]
    [InlineData(-9f, -5f, true)]
    public void A_turned_and_stretched_plane_is_hit_where_its_box_now_lies(float x, float y, bool hits)
    {
        // Stretched to 20 x 10 and turned by 45 degrees, the box has its long axis along (1, 1).
        // Point (6, 6) lies 8.49 along it, within 10; (6, -6) lies 8.49 along the short axis,
        // beyond 5. Point (-9, -5) is just inside, 9.90 along the long axis and 2.83 across.
        PlacementPlane plane = Plane(new Vector3(0, 0, 1), new Vector3(10, 10, 2));
        plane.SceneObject.LocalScale = new Vector3(2, 1, 1);
        plane.SceneObject.Rotation = SceneObject.FromAngleZ(45f);
        Assert.Equal(hits, Cast(new Vector3(x, y, -10), Vector3.UnitZ, out PlacementHit hit));
        if (hits) AssertNear(new Vector3(x, y, 0), hit.Point);
    }

    [Fact]
    public void A_side_of_a_turned_plane_reports_its_own_outward_normal()
    {
        PlacementPlane plane = Plane(new Vector3(0, 0, 1), new Vector3(10, 10, 2));
        plane.SceneObject.LocalScale = new Vector3(2, 1, 1);
        plane.SceneObject.Rotation = SceneObject.FromAngleZ(45f);
        // The ray runs along the long axis at half depth and meets the short end 10 units from the
        // centre, at about (-7.07, -7.07). The normal must turn with the box and point back at the
        // ray.
        Assert.True(Cast(new Vector3(-30, -30, 1), new Vector3(1, 1, 0), out PlacementHit hit));
        AssertNear(Vector3.Normalize(new Vector3(-1, -1, 0)), hit.Normal);
        AssertNear(new Vector3(-10f / MathF.Sqrt(2f), -10f / MathF.Sqrt(2f), 1f), hit.Point);
    }

    [Fact]
    public void The_nearest_plane_wins_and_planes_on_the_ignored_layer_are_passed_through()
    {
        // The front of this plane, at z = -2.5, is the first on the ray's way, so only its layer
        // can keep it from winning. The near plane's front is at 3 - 0.5 = 2.5.
        Plane(new Vector3(0, 0, -2), new Vector3(10, 10, 1), LayerMask.IgnoreQueriesLayer, "Ignored");
        PlacementPlane near = Plane(new Vector3(0, 0, 3), new Vector3(10, 10, 1), 0, "Near");
        Plane(new Vector3(0, 0, 8), new Vector3(10, 10, 1), 0, "Far");
        Assert.True(Cast(new Vector3(0, 0, -10), Vector3.UnitZ, out PlacementHit hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Point.Z, 4);
    }

    [Fact]
    public void A_disabled_or_flattened_plane_is_not_hit()
    {
        PlacementPlane plane = Plane(new Vector3(0, 0, 1), new Vector3(10, 10, 2));
        plane.Enabled = false;
        Assert.False(Cast(new Vector3(0, 0, -10), Vector3.UnitZ, out _));
        // Switched on again so that the second miss can come only from the zero scale, which has
        // no inverse and must give a miss, not a bad number.
        plane.Enabled = true;
        plane.SceneObject.LocalScale = Vector3.Zero;
        Assert.False(Cast(new Vector3(0, 0, -10), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_plane_of_zero_depth_is_still_hit()
    {
        // The ray enters and leaves a flat box at the same distance, so the test for a hit has to
        // accept equal values.
        Plane(new Vector3(0, 0, 0), new Vector3(10, 10, 0));
        Assert.True(Cast(new Vector3(1, 1, -10), Vector3.UnitZ, out PlacementHit hit));
        AssertNear(new Vector3(1, 1, 0), hit.Point);
    }
}
