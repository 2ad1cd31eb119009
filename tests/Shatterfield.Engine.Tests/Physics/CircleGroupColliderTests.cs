/*
 * Exercises CircleGroupCollider.SetCircles, which replaces a whole set of circles on one collider.
 * Each test sets circles, replaces them and then checks what must survive, such as the body's mass
 * or a running contact, and what must change, such as centres, radii and overlap queries. Circles
 * may come back in another order than they were given, so the tests sort them or look them up by
 * centre.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class CircleGroupColliderTests
{
    /// <summary>
    /// Spreads the centres evenly round the origin, turned by phase in radians. A count of zero
    /// skips the loop and gives an empty array.
    /// </summary>
    private static Vector2[] Ring(int count, float radius, float phase = 0f)
    {
        var centres = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = phase + i * MathF.Tau / count;
            centres[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return centres;
    }

    [Theory]
    [InlineData(100, 1500)]
    [InlineData(1500, 30)]
    [InlineData(30, 30)]
    [InlineData(200, 0)]
    public void Replacing_the_circles_keeps_the_mass_that_was_set(int before, int after)
    {
        using var scene = new PhysicsScene();
        SceneObject piece = scene.Object("piece", Vector2.Zero, 3);
        PhysicsBody body = piece.AddBehaviour<PhysicsBody>();
        var group = piece.AddBehaviour<CircleGroupCollider>();
        group.SetCircles(Ring(before, 20f), 0.7f);
        // The mass is set by hand after the circles, so it must hold whatever their number or
        // area, even when the group is emptied.
        body.Mass = 600f;
        scene.Run();

        // The other radius and phase put no new circle on an old centre, so none can simply be
        // kept.
        group.SetCircles(Ring(after, 25f, 0.01f), 0.7f);
        scene.Run();

        Assert.Equal(600f, body.Mass, 2);
        Assert.Equal(after, group.ShapeCount);
    }

    /// <summary>
    /// The numbers name places on a line, n standing at x = 3n. The pairs cover growing, shrinking,
    /// reversing, moving elsewhere, a place named twice, emptying, and filling an empty group.
    /// </summary>
    public static TheoryData<int[], int[]> Replacements => new()
    {
        { [0, 1, 2, 3], [0, 1, 2, 3, 4, 5] },
        { [0, 1, 2, 3, 4, 5], [1, 4] },
        { [0, 1, 2, 3, 4, 5], [5, 4, 3, 2, 1, 0] },
        { [0, 1, 2, 3], [7, 8, 9] },
        { [0, 1, 2, 3], [3, 9, 0, 9] },
        { [0, 1, 2], [] },
        { [], [2, 3] },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_replacement_holds_exactly_the_new_circles(int[] before, int[] after)
    {
        using var scene = new PhysicsScene();
        var group = scene.Object("piece", Vector2.Zero).AddBehaviour<CircleGroupCollider>();
        Vector2 At(int n) => new(n * 3f, 0f);
        group.SetCircles(before.Select(At).ToArray(), before.Select(n => 0.5f + n * 0.01f).ToArray());
        scene.Run();

        // The radii change from about 0.5 to about 1, so a circle whose centre stays must still
        // take its new size.
        group.SetCircles(after.Select(At).ToArray(), after.Select(n => 1f + n * 0.01f).ToArray());

        var expected = after.Select(n => (At(n), 1f + n * 0.01f)).OrderBy(p => p.Item1.X).ToArray();
        var actual = Enumerable.Range(0, group.CircleCount).Select(i => (group.Centres[i], group.Radii[i])).OrderBy(p => p.Item1.X).ToArray();
        Assert.Equal(expected, actual);
        // A place named twice counts twice: [3, 9, 0, 9] must give four shapes, not three.
        Assert.Equal(after.Length, group.ShapeCount);
        // The probe lies 0.9 from the centre, inside the new radii of 1 and more but outside the
        // old ones of at most 0.55. A circle left at its old size would therefore be missed.
        for (int n = 0; n < 10; n++)
            Assert.Equal(after.Contains(n), group.OverlapPoint(At(n) + new Vector2(0.9f, 0f)));
    }

    [Fact]
    public void Replaced_circles_stand_where_they_were_asked_and_the_old_ones_are_gone()
    {
        using var scene = new PhysicsScene();
        SceneObject piece = scene.Object("piece", new Vector2(10f, 0f));
        piece.LocalScale = new Vector3(2f, 2f, 1f);
        piece.AddBehaviour<PhysicsBody>();
        var group = piece.AddBehaviour<CircleGroupCollider>();
        group.SetCircles(new[] { new Vector2(-3f, 0f), new Vector2(-2f, 0f), new Vector2(-1f, 0f) }, 0.5f);

        // In world units the new circles stand at (12, 2) with radius 1 and at (14, 4) with radius
        // 0.5, so their tops are at 3 and 4.5.
        group.SetCircles(new[] { new Vector2(1f, 1f), new Vector2(2f, 2f) }, new[] { 0.5f, 0.25f });

        // Object scale 2: centres double, radii double.
        Assert.True(group.OverlapPoint(new Vector2(12f, 2.9f)));
        Assert.False(group.OverlapPoint(new Vector2(12f, 3.1f)));
        Assert.True(group.OverlapPoint(new Vector2(14f, 4.4f)));
        Assert.False(group.OverlapPoint(new Vector2(14f, 4.6f)));
        Assert.False(group.OverlapPoint(new Vector2(4f, 0f)));
        // The old circles stood at x = 4, 6 and 8. Asking the world as well shows that no old
        // shape stayed behind there.
        Assert.Null(scene.World.OverlapPoint(new Vector2(6f, 0f)));
        Assert.Equal(2, group.CircleCount);
        int second = group.Centres.IndexOf(new Vector2(2f, 2f));
        Assert.True(second >= 0);
        Assert.Equal(0.25f, group.Radii[second]);
    }

    [Fact]
    public void A_body_resting_on_a_group_stays_in_contact_while_the_group_is_replaced()
    {
        using var scene = new PhysicsScene();
        SceneObject floor = scene.Object("floor", Vector2.Zero);
        var group = floor.AddBehaviour<CircleGroupCollider>();
        // The same floor from -10 to 10, drawn with more and more circles.
        Vector2[] Line(int count)
        {
            var centres = new Vector2[count];
            // Needs a count of two or more, since the spacing divides by count - 1.
            for (int i = 0; i < count; i++) centres[i] = new Vector2(-10f + i * 20f / (count - 1), 0f);
            return centres;
        }
        group.SetCircles(Line(40), 0.7f);
        PhysicsBody ball = scene.Ball("ball", new Vector2(0.1f, 2f), 0.5f);
        var ears = ball.SceneObject.AddBehaviour<ContactRecorder>();
        for (int i = 0; i < 20; i++)
        {
            // The speed is set again before each step to keep the ball pressed down. It falls 0.1
            // a step and has about 0.8 to go, so 20 steps are enough.
            ball.Velocity = new Vector2(0f, -5f);
            scene.Run();
        }
        // The ball may touch several circles at once, yet the floor is one collider and must begin
        // only once.
        Assert.Single(ears.Calls, c => c == "begin floor");

        for (int round = 0; round < 6; round++)
        {
            group.SetCircles(Line(60 + round * 10), 0.7f);
            ball.Velocity = new Vector2(0f, -5f);
            scene.Run();
        }

        Assert.Single(ears.Calls, c => c == "begin floor");
        Assert.DoesNotContain("end floor", ears.Calls);

        // Emptying the group must end the contact, which also shows that the recorder would have
        // heard an earlier end.
        group.Clear();
        scene.Run();
        Assert.Equal("end floor", ears.Calls[^1]);
    }
}
