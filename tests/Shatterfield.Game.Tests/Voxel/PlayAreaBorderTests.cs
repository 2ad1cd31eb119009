/*
 * Checks the border that pushes bodies back toward the origin. Some tests use one plain box
 * carrying the Borders behaviour, where the push can be measured exactly; the others build the
 * real ring through PlayAreaBorder.Create and look at it from inside, outside and through physics
 * queries. Frames must run after a border is made, since overlaps are found in physics steps and
 * pushes show up as velocity.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class PlayAreaBorderTests
{
    private const float Radius = 200f;

    /// <summary>One large square trigger around (300, 0) carrying the border, and nothing else.</summary>
    private static SceneObject BorderBlock(AsteroidField field)
    {
        // The offset and size make the box cover x from 250 to 350 and y from -50 to 50, so a body
        // at (300, 0) starts in its middle.
        var border = new SceneObject(field.engine, "Border");
        border.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(100f, 100f);
            c.Offset = new Vector2(300f, 0f);
        });
        border.AddBehaviour<Borders>();
        return border;
    }

    // Each physics step of 0.02 s a body inside the border gains (force / mass) x 0.02 of speed toward the origin.
    [Theory]
    [InlineData(5f, 300f * 0.02f)]
    [InlineData(9.9f, 300f * 0.02f)]
    [InlineData(10f, 300f / 10f * 0.02f)]
    [InlineData(20f, 300f / 20f * 0.02f)]
    public void A_body_inside_the_border_is_pushed_toward_the_centre_lightly_by_its_distance_heavily_by_distance_over_mass(float mass, float speedPerStep)
    {
        // Below mass 10 the gain is 300 x 0.02 = 6 per step whatever the mass; from 10 on the mass
        // divides it, giving 0.6 at 10 and 0.3 at 20. The rows 9.9 and 10 pin down where the rule
        // changes.
        using var field = new AsteroidField();
        BorderBlock(field);
        PhysicsBody body = field.Body(new Vector2(300f, 0f), Vector2.Zero, mass);
        field.Frames(8);
        // The origin lies toward negative X, so the sign is turned to make an inward speed
        // positive.
        float speed = -body.Velocity.X;
        int steps = field.physics.StepCount;
        // The first step finds the overlap and the second reports it; each push then moves the body on the step after.
        Assert.InRange(speed / speedPerStep, steps - 2.5f, steps - 1.5f);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void The_border_pushes_loose_bodies_and_idle_weapons_that_allow_it_but_never_active_weapons(bool isWeapon, bool pushedByBorders, bool pushed)
    {
        using var field = new AsteroidField();
        BorderBlock(field);
        // Only a weapon uses the pushedByBorders value; for the loose body in the first row it has
        // no effect.
        PhysicsBody body = isWeapon
            ? field.Weapon(new Vector2(300f, 0f), Vector2.Zero, pushedByBorders: pushedByBorders, mass: 5f).SceneObject.GetBehaviour<PhysicsBody>()!
            : field.Body(new Vector2(300f, 0f), Vector2.Zero, mass: 5f);
        field.Frames(5);
        // One push at mass 5 gives about 6, so the limit of 1 tells a pushed body clearly from one
        // left alone.
        Assert.Equal(pushed, body.Velocity.X < -1f);
    }

    [Fact]
    public void A_body_inside_the_play_area_is_left_alone()
    {
        using var field = new AsteroidField();
        PlayAreaBorder.Create(field.engine, Radius);
        PhysicsBody body = field.Body(new Vector2(150f, 100f), Vector2.Zero, mass: 5f);
        field.Frames(10);
        // The body is about 180 from the origin, inside the radius of 200, so not even a slight
        // push is allowed.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5.625f)]
    [InlineData(45f)]
    [InlineData(101f)]
    [InlineData(185.6f)]
    [InlineData(270f)]
    [InlineData(348.75f)]
    public void A_body_that_drifts_past_the_ring_border_in_any_direction_is_pushed_back_in(float degrees)
    {
        using var field = new AsteroidField();
        PlayAreaBorder.Create(field.engine, Radius);
        // MathF.Cos and MathF.Sin take radians.
        float a = degrees * MathF.PI / 180f;
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The two bodies start 205 and 700 from the origin, so the ring has to be both tight at
        // its edge and deep.
        PhysicsBody near = field.Body(outward * (Radius + 5f), Vector2.Zero, mass: 5f);
        PhysicsBody far = field.Body(outward * (Radius + 500f), Vector2.Zero, mass: 5f);
        field.Frames(3);
        // The dot product with the outward direction is negative only for inward motion, so a push
        // sideways would not pass.
        Assert.True(Vector2.Dot(near.Velocity, outward) < -1f, "just past the edge");
        Assert.True(Vector2.Dot(far.Velocity, outward) < -1f, "far out");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(-190f, 0f)]
    [InlineData(0f, -195f)]
    public void From_inside_the_play_area_the_border_is_seen_in_all_four_directions(float x, float y)
    {
        using var field = new AsteroidField();
        SceneObject border = PlayAreaBorder.Create(field.engine, Radius);
        field.Frames(1);
        foreach (Vector2 direction in new[] { Vector2.UnitY, -Vector2.UnitY, Vector2.UnitX, -Vector2.UnitX })
        {
            // The ray asks for the border's layer by name, and its length of 10000 reaches the
            // ring from any of the starting points.
            Assert.True(field.physics.Raycast(new Vector2(x, y), direction, 10000f, out RaycastHit2D hit, LayerMask.Bit(PlayAreaBorder.BorderLayer)), $"nothing seen along {direction}");
            Assert.Same(border, hit.Collider!.SceneObject);
            // The ring's inner edge is a polygon of straight sides, a little inside the circle at their middles.
            Assert.InRange(Vector2.Distance(hit.Point, Vector2.Zero), Radius * 0.99f, Radius + 10f);
        }
    }

    [Fact]
    public void Overlap_tests_on_the_default_layers_never_take_the_border_for_an_obstacle()
    {
        using var field = new AsteroidField();
        PlayAreaBorder.Create(field.engine, Radius);
        field.Frames(1);
        var found = new Collider2D[4];
        Assert.Equal(0, field.physics.OverlapCircle(new Vector2(Radius + 50f, 0f), 20f, found));
        // The same circle finds the border once its layer is asked for, which shows that the zero
        // above comes from the layers and not from an empty place.
        Assert.True(field.physics.OverlapCircle(new Vector2(Radius + 50f, 0f), 20f, found, LayerMask.Bit(PlayAreaBorder.BorderLayer)) > 0);
    }

    [Fact]
    public void The_border_lists_its_colliders_while_it_lives_and_drops_them_when_it_goes()
    {
        using var field = new AsteroidField();
        SceneObject border = PlayAreaBorder.Create(field.engine, Radius);
        field.Frames(1);
        // The list is static and shared by all borders, so the exact count also fails if an
        // earlier border left colliders behind.
        Assert.Equal(PlayAreaBorder.Segments, Borders.colliders.Count);
        Assert.All(Borders.colliders, c => Assert.Same(border, c.SceneObject));
        SceneObject.Destroy(border);
        // Destruction is given a frame to take effect before the list is read.
        field.Frames(1);
        Assert.Empty(Borders.colliders);
    }
}
