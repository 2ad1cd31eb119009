/*
 * Tests how a Ship follows paths from the stage's path finder, and how FindNewRandomTarget picks
 * places to fly to. The first test lets a ship fly freely to a fixed target past a planet. The
 * next ones set the ship's path, waypoint or heading by hand and call NavigatePath or
 * OnPathComplete directly, so that one rule shows at a time. FindPathNow fills a PathResult at
 * once, while the requests made by NavigatePath wait in PendingPaths.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Ships on paths: around planets without touching them, and the path follower's own rules.</summary>
[Collection("Engine")]
public sealed class PathFollowingTests
{
    /// <summary>
    /// The first two straight lines run through the planet's centre and the third passes about 2.5
    /// units from it, so none can be flown directly.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, 50f, 0f)]
    [InlineData(-40f, -40f, 40f, 40f)]
    [InlineData(0f, 50f, 5f, -50f)]
    public void A_ship_flies_around_a_planet_in_its_way_without_touching_it(float fromX, float fromY, float toX, float toY)
    {
        using var stage = new ShipStage();
        SceneObject planet = stage.Planet(Vector2.Zero, 20f);
        var touches = planet.AddBehaviour<ContactLog>();
        Vector2 from = new(fromX, fromY), to = new(toX, toY);
        Vector2 heading = to - from;
        // The ship starts out facing its goal, and so the planet; Atan2 gives radians, which are
        // turned into degrees.
        Ship ship = stage.Ship(0, from, MathF.Atan2(heading.Y, heading.X) * 180f / MathF.PI);
        // The ship keeps the target it is given instead of drawing random ones.
        ship.findNewRandomTarget = null;
        ship.target = to;
        ship.GetNewTargetPosition();
        float closest = float.PositiveInfinity;

        bool arrived = stage.RunUntil(() =>
        {
            // Measured inside the condition, so the distance is sampled on each check and not just
            // at the end.
            closest = MathF.Min(closest, ship.SceneObject.Position2D.Length());
            return Vector2.Distance(ship.SceneObject.Position2D, to) < ship.nextWaypointDistance;
        }, 30f);

        Assert.True(arrived, $"the ship stopped at {ship.SceneObject.Position2D}");
        Assert.Empty(touches.others);
        Assert.True(closest > 20f + 2.2f, $"came within {closest - 20f:0.00} of the surface");
    }

    [Fact]
    public void Before_the_first_path_arrives_the_body_is_not_steered()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, new Vector2(-30f, 0f)));
        stage.Frames(1);
        // Cleared after the frame, which may already have brought a path.
        ship.path = null;
        ship.rb!.Velocity = new Vector2(0f, 3f);
        ship.rb.AngularVelocity = 7f;

        ship.NavigatePath(10f, 200f, 0.5f);

        Assert.Null(ship.path);
        Assert.Equal(new Vector2(0f, 3f), ship.rb.Velocity);
        Assert.Equal(7f, ship.rb.AngularVelocity, 3);
    }

    [Fact]
    public void Waypoints_within_reach_are_passed_in_one_step_but_the_last_is_circled()
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(0, Vector2.Zero);
        stage.Frames(2);
        var near = new PathResult();
        Assert.True(stage.paths.FindPathNow(Vector2.Zero, new Vector2(8f, 0f), near));
        // Hands the path over as the finder would, so the test need not wait for a request.
        ship.OnPathComplete(near);
        // The frames above may have moved the ship, so it is put back at the start of the path.
        ship.SceneObject.Position = Vector3.Zero;
        ship.lastRepath = stage.Now;

        ship.NavigatePath(10f, 200f, 100f);

        // The index stops at the last waypoint and does not run past the end of the list.
        Assert.Equal(near.WaypointCount - 1, ship.currentWaypoint);
        Assert.True(ship.reachedEndOfPath);
    }

    [Fact]
    public void A_failed_path_leaves_the_previous_path_and_waypoint_in_place()
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(0, Vector2.Zero);
        var good = new PathResult();
        stage.paths.FindPathNow(Vector2.Zero, new Vector2(40f, 0f), good);
        ship.OnPathComplete(good);
        // A waypoint other than the first, so a reset by the failed path would show.
        ship.currentWaypoint = 3;
        var failed = new PathResult();
        // A target that is not a number cannot be reached, which forces a failed result.
        Assert.False(stage.paths.FindPathNow(Vector2.Zero, new Vector2(float.NaN, 0f), failed));
        Assert.True(failed.Error);

        ship.OnPathComplete(failed);

        Assert.Same(good, ship.path);
        Assert.Equal(3, ship.currentWaypoint);
        // No claim is left on the failed result, so the ship does not hold on to it.
        Assert.Equal(0, failed.ClaimCount);
    }

    [Fact]
    public void A_blocked_way_asks_for_a_path_every_step_even_while_the_last_is_running()
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(0, Vector2.Zero);
        stage.Frames(2);
        stage.Rock(new Vector2(5f, 0f), 1f);
        stage.Frames(1);
        // Without a path the follower never steers, so the heading toward the rock stays as set.
        ship.path = null;
        ship.heading = new Vector2(10f, 0f);
        ship.targetDetectedInSensor = null;
        // Other requests may be waiting already, so only the increase is checked.
        int before = stage.paths.PendingPaths;

        ship.NavigatePath(10f, 200f, 100f);
        ship.NavigatePath(10f, 200f, 100f);

        Assert.False(ship.IsPathClear());
        Assert.Equal(before + 2, stage.paths.PendingPaths);
    }

    [Fact]
    public void Drawn_targets_stay_in_open_space_inside_the_disc()
    {
        using var stage = new ShipStage();
        stage.Planet(new Vector2(20f, 0f), 25f);
        stage.Rock(new Vector2(-30f, 10f), 4f);
        Ship ship = stage.Ship(0, new Vector2(-80f, -80f));
        FindNewRandomTarget picker = ship.findNewRandomTarget!;
        picker.borderSize = 60f;
        picker.unflyableLayerMask = LayerMask.Of(ShipStage.PlanetLayer, Quarrin.Weapons.WeaponTags.AsteroidLayer);
        picker.voxelLayer = LayerMask.Of(ShipStage.PlanetLayer);

        // The positions are random, so many are drawn; the planet fills a good part of the disc,
        // and a picker that ignored it would soon be caught.
        for (int i = 0; i < 300; i++)
        {
            Vector2 p = picker.ObtainNewTargetPosition();
            Assert.True(p.Length() <= 60f, $"{p} lies outside the disc");
            Assert.True(Vector2.Distance(p, new Vector2(20f, 0f)) >= 25f + FindNewRandomTarget.Clearance - 0.01f, $"{p} is too close to the planet");
            Assert.True(Vector2.Distance(p, new Vector2(-30f, 10f)) >= 4f + FindNewRandomTarget.Clearance - 0.01f, $"{p} is too close to the rock");
        }
    }

    /// <summary>
    /// Sits on the planet and notes the name of whatever begins to touch it, so an empty list means
    /// no contact at all, however brief.
    /// </summary>
    private sealed class ContactLog : SceneBehaviour
    {
        public readonly List<string> others = new();

        protected override void OnContactBegin(Contact2D contact) => others.Add(contact.OtherObject.Name);
    }
}
