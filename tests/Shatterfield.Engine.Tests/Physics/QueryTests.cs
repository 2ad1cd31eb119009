/*
 * Checks the physics world's queries (rays, lines, circle casts, overlaps and points) against
 * small scenes whose answers can be worked out by hand. Row lays out four circles by way of Place,
 * and the table-driven tests feed it shapes and layer masks, then compare the collider names that
 * come back. Buffer queries return a count, and only that many entries at the start of the buffer
 * are read. Casts are held to nearest-first order, while overlaps are compared without regard to
 * order. The remaining tests build scenes of their own or change an object between two queries.
 */
using System.Numerics;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Four circles of radius 0.5 on the x axis: a at 2 (layer 0), b at 4 (layer 3), hidden at 6 (layer 2), zone at 8 (a trigger).</summary>
    private static PhysicsScene Row()
    {
        // With radius 0.5 the circles cover 1.5 to 2.5, 3.5 to 4.5, 5.5 to 6.5 and 7.5 to 8.5 on
        // the x axis. The numbers in the tables depend on these edges and on the gaps of 1 between
        // them, so moving a circle means reworking the cases.
        var scene = new PhysicsScene();
        Place(scene, "a", 2f, 0, trigger: false);
        Place(scene, "b", 4f, 3, trigger: false);
        Place(scene, "hidden", 6f, LayerMask.IgnoreQueriesLayer, trigger: false);
        Place(scene, "zone", 8f, 0, trigger: true);
        return scene;
    }

    private static void Place(PhysicsScene scene, string name, float x, int layer, bool trigger) =>
        scene.Object(name, new Vector2(x, 0f), layer).AddBehaviour<CircleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = trigger;
        });

    /// <summary>
    /// Expected names are listed by distance along the cast. The line stops at x = 5, short of
    /// hidden at 5.5, so it meets only a and b. The high casts run at y = 1.2: a ray passes over
    /// circles that reach 0.5, but a circle of radius 0.8 touches them because 0.8 + 0.5 = 1.3 is
    /// more than 1.2. A mask of 0 selects no layer.
    /// </summary>
    public static TheoryData<string, int, string> Casts => new()
    {
        { "ray", LayerMask.DefaultQueryLayers, "a b zone" },
        { "ray", LayerMask.All, "a b hidden zone" },
        { "ray", LayerMask.Of(3), "b" },
        { "ray", LayerMask.Of(2), "hidden" },
        { "ray", 0, "" },
        { "line", LayerMask.DefaultQueryLayers, "a b" },
        { "circle", LayerMask.DefaultQueryLayers, "a b zone" },
        { "circle", LayerMask.Of(0), "a zone" },
        { "high ray", LayerMask.All, "" },
        { "high circle", LayerMask.All, "a b hidden zone" },
        { "backwards ray", LayerMask.All, "" },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_report_the_colliders_they_meet_nearest_first(string cast, int mask, string expected)
    {
        using PhysicsScene scene = Row();
        // Ten slots for four colliders, so the buffer cannot cut a result short here.
        var hits = new RaycastHit2D[10];
        PhysicsWorld world = scene.World;

        int n = cast switch
        {
            "ray" => world.Raycast(Vector2.Zero, Vector2.UnitX, 20f, hits, mask),
            "line" => world.Linecast(Vector2.Zero, new Vector2(5f, 0f), hits, mask),
            "circle" => world.CircleCast(new Vector2(0f, 1.2f), 0.8f, Vector2.UnitX, 20f, hits, mask),
            "high ray" => world.Raycast(new Vector2(0f, 1.2f), Vector2.UnitX, 20f, hits, mask),
            "high circle" => world.CircleCast(new Vector2(0f, 1.2f), 0.8f, Vector2.UnitX, 20f, hits, mask),
            "backwards ray" => world.Raycast(Vector2.Zero, -Vector2.UnitX, 20f, hits, mask),
            _ => throw new ArgumentException(cast),
        };

        // Joining the names checks the count, the identities and the order in one comparison.
        Assert.Equal(expected, string.Join(" ", hits.Take(n).Select(h => h.Collider!.Name)));
        for (int i = 1; i < n; i++) Assert.True(hits[i].Distance >= hits[i - 1].Distance);
    }

    [Fact]
    public void A_ray_hit_gives_point_normal_distance_fraction_and_object()
    {
        using PhysicsScene scene = Row();

        // The direction has length 3 on purpose: a distance of 1.5 comes out only if the direction
        // is normalised and distances are in world units. The near edge of a is at 2 - 0.5 = 1.5,
        // and the fraction is that over the maximum distance, 1.5 / 20 = 0.075.
        Assert.True(scene.World.Raycast(Vector2.Zero, new Vector2(3f, 0f), 20f, out RaycastHit2D hit));

        Assert.Equal("a", hit.SceneObject!.Name);
        Assert.Equal(1.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(1.5f / 20f, hit.Fraction, 4);
    }

    [Fact]
    public void A_circle_cast_hit_is_where_the_swept_circle_first_touches()
    {
        using PhysicsScene scene = Row();

        Assert.True(scene.World.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 20f, out RaycastHit2D hit));

        Assert.Equal("a", hit.Collider!.Name);
        // Distance is how far the moving centre travels, not where the contact lies. The circles
        // touch when their centres are 0.5 + 0.5 = 1 apart, so the centre stops at x = 1 while the
        // contact point is at 1.5.
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Equal(1.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_hits_it_at_distance_zero()
    {
        using PhysicsScene scene = Row();
        var hits = new RaycastHit2D[4];

        // Starting at the centre of a and running 2.2 units ends at x = 4.2, beyond the near edge
        // of b at 3.5 and short of the circles behind it.
        int n = scene.World.Raycast(new Vector2(2f, 0f), Vector2.UnitX, 2.2f, hits);

        Assert.Equal(2, n);
        Assert.Equal("a", hits[0].Collider!.Name);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal("b", hits[1].Collider!.Name);
    }

    /// <summary>
    /// Columns are x, y, radius, mask and the names in alphabetical order. From x = 3 the edges of
    /// a and b are both 0.5 away, so radius 0.6 finds the two and 0.4 finds none. Radius 3 around x
    /// = 6 starts at 3 and misses a, which ends at 2.5. Radius 0 acts as a point.
    /// </summary>
    public static TheoryData<float, float, float, int, string> Overlaps => new()
    {
        { 3f, 0f, 0.6f, LayerMask.DefaultQueryLayers, "a b" },
        { 3f, 0f, 0.4f, LayerMask.DefaultQueryLayers, "" },
        { 6f, 0f, 3f, LayerMask.DefaultQueryLayers, "b zone" },
        { 6f, 0f, 3f, LayerMask.All, "b hidden zone" },
        { 8f, 0.4f, 0f, LayerMask.DefaultQueryLayers, "zone" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Circle_overlap_finds_every_collider_it_touches_triggers_included(float x, float y, float radius, int mask, string expected)
    {
        using PhysicsScene scene = Row();
        var found = new Collider2D[10];

        int n = scene.World.OverlapCircle(new Vector2(x, y), radius, found, mask);

        // Sorting the names keeps the test from depending on the order in which an overlap fills
        // its buffer.
        Assert.Equal(expected, string.Join(" ", found.Take(n).Select(c => c.Name).Order()));
    }

    /// <summary>
    /// The circle around x = 8 meets only the trigger, so the answer is false. Around x = 6 only
    /// hidden is in reach, so the mask alone decides. With radius 0, x = 4.3 lies inside b and x =
    /// 5 lies in the gap between 4.5 and 5.5.
    /// </summary>
    public static TheoryData<float, float, float, int, bool> SolidOverlaps => new()
    {
        { 3f, 0f, 0.6f, LayerMask.DefaultQueryLayers, true },
        { 3f, 0f, 0.4f, LayerMask.DefaultQueryLayers, false },
        { 8f, 0f, 1f, LayerMask.DefaultQueryLayers, false },
        { 6f, 0f, 0.6f, LayerMask.DefaultQueryLayers, false },
        { 6f, 0f, 0.6f, LayerMask.All, true },
        { 4.3f, 0f, 0f, LayerMask.DefaultQueryLayers, true },
        { 5f, 0f, 0f, LayerMask.DefaultQueryLayers, false },
    };

    [Theory]
    [MemberData(nameof(SolidOverlaps))]
    public void A_solid_overlap_answers_for_solid_colliders_only(float x, float y, float radius, int mask, bool expected)
    {
        using PhysicsScene scene = Row();

        Assert.Equal(expected, scene.World.OverlapsSolid(new Vector2(x, y), radius, mask));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solid_collider_under_more_triggers_than_a_query_buffer_holds_is_still_found(bool solidThere)
    {
        using var scene = new PhysicsScene();
        // The trigger centres run from x = 0 to 0.39 with radius 1, so all 40 cover both query
        // points below. The rock comes last, so an answer drawn from only the first few overlaps
        // could miss it.
        for (int i = 0; i < 40; i++)
            scene.Object("zone " + i, new Vector2(0.01f * i, 0f)).AddBehaviour<CircleCollider>(c =>
            {
                c.Radius = 1f;
                c.IsTrigger = true;
            });
        if (solidThere) scene.Object("rock", new Vector2(0.5f, 0f)).AddBehaviour<CircleCollider>(c => c.Radius = 0.2f);

        // The false case matters as much: however many triggers overlap, they must not add up to a
        // solid answer.
        Assert.Equal(solidThere, scene.World.OverlapsSolid(new Vector2(0.3f, 0f), 0.5f));
        Assert.Equal(solidThere, scene.World.OverlapsSolid(new Vector2(0.5f, 0f), 0f));
    }

    [Fact]
    public void A_point_overlap_finds_the_collider_around_it()
    {
        using PhysicsScene scene = Row();
        var found = new Collider2D[4];

        Assert.Equal(1, scene.World.OverlapPoint(new Vector2(4.3f, 0f), found));
        Assert.Equal("b", found[0].Name);
        Assert.Equal(0, scene.World.OverlapPoint(new Vector2(5f, 0f), found));
    }

    [Theory]
    [InlineData("ray")]
    [InlineData("circle cast")]
    [InlineData("overlap")]
    public void A_query_reports_no_more_than_its_buffer_holds(string query)
    {
        using var scene = new PhysicsScene();
        // Circles stand at x = 1 to 150, and each query below reaches all of them, so 150
        // candidates compete for 100 places.
        for (int i = 0; i < 150; i++)
            scene.Object("c" + i, new Vector2(1f + i, 0f)).AddBehaviour<CircleCollider>(c => c.Radius = 0.3f);
        var hits = new RaycastHit2D[100];
        var found = new Collider2D[100];

        int n = query switch
        {
            "ray" => scene.World.Raycast(Vector2.Zero, Vector2.UnitX, 500f, hits),
            "circle cast" => scene.World.CircleCast(Vector2.Zero, 0.2f, Vector2.UnitX, 500f, hits),
            _ => scene.World.OverlapCircle(new Vector2(75f, 0f), 100f, found),
        };

        Assert.Equal(100, n);
        if (query != "overlap")
        {
            // A full buffer must hold the nearest hits, c0 to c99, rather than whichever 100 were
            // met first.
            Assert.Equal("c0", hits[0].Collider!.Name);
            Assert.Equal("c99", hits[99].Collider!.Name);
        }
        else
        {
            // An overlap has no nearest-first rule to check, so it is enough that no collider
            // takes two places.
            Assert.Equal(100, found.Distinct().Count());
        }
    }

    [Fact]
    public void A_collider_made_of_many_circles_is_reported_once()
    {
        using var scene = new PhysicsScene();
        var group = scene.Object("planet", new Vector2(5f, 0f)).AddBehaviour<CircleGroupCollider>();
        // The centres are relative to the object, so the circles sit at x = 4, 5 and 6. The ray
        // crosses all three but gives one hit, at the nearest edge: 4 - 0.7 = 3.3.
        group.SetCircles(new[] { new Vector2(-1f, 0f), Vector2.Zero, new Vector2(1f, 0f) }, 0.7f);
        var hits = new RaycastHit2D[10];
        var found = new Collider2D[10];

        Assert.Equal(1, scene.World.Raycast(Vector2.Zero, Vector2.UnitX, 20f, hits));
        Assert.Equal(3.3f, hits[0].Distance, 3);
        Assert.Equal(1, scene.World.OverlapCircle(new Vector2(5f, 0f), 3f, found));
    }

    [Fact]
    public void A_query_skips_a_collider_of_an_inactive_object_and_sees_it_again_when_active()
    {
        using PhysicsScene scene = Row();
        var found = new Collider2D[4];
        Collider2D a = scene.World.OverlapPoint(new Vector2(2f, 0f))!;

        // No step runs between the switch and the query, so the change has to show at once.
        a.SceneObject.SetActive(false);
        Assert.Equal(0, scene.World.OverlapPoint(new Vector2(2f, 0f), found));

        a.SceneObject.SetActive(true);
        Assert.Equal(1, scene.World.OverlapPoint(new Vector2(2f, 0f), found));
    }

    [Fact]
    public void A_static_collider_is_found_where_its_object_was_moved()
    {
        using PhysicsScene scene = Row();
        Collider2D a = scene.World.OverlapPoint(new Vector2(2f, 0f))!;

        a.SceneObject.Position = new Vector3(2f, 10f, 0f);
        // The object has no body and is moved through its position, so the scene is run before
        // asking where the collider is now.
        scene.Run();

        Assert.Null(scene.World.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Same(a, scene.World.OverlapPoint(new Vector2(2f, 10f)));
    }
}
