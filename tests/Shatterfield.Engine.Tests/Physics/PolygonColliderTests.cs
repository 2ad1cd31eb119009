/*
 * Checks that polygon and box colliders are solid exactly where their outlines say, whichever way
 * the points run and however the object is scaled, turned or mirrored. Some tests ask OverlapPoint
 * or read the bounds directly, and others let a ball come to rest against the shape and read its
 * position. A ball of radius 0.5 should stop with its centre half a unit from the surface, and the
 * accepted ranges leave a little room around that.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class PolygonColliderTests
{
    /// <summary>A cup 6 wide and 6 high with a notch 2 wide from y = 2 up, open at the top.</summary>
    private static readonly Vector2[] Cup =
    {
        new(0f, 0f), new(6f, 0f), new(6f, 6f), new(4f, 6f), new(4f, 2f), new(2f, 2f), new(2f, 6f), new(0f, 6f),
    };

    private static PolygonCollider PlaceCup(PhysicsScene scene, bool clockwise = false)
    {
        // The points of Cup run counter-clockwise, so reversing them gives the clockwise case. The
        // reversal works on a copy, which keeps the shared array intact for other tests.
        Vector2[] outline = clockwise ? Cup.Reverse().ToArray() : Cup;
        return scene.Object("cup", Vector2.Zero).AddBehaviour<PolygonCollider>(p => p.SetPoints(outline));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_is_solid_in_its_walls_and_empty_in_its_notch(bool clockwise)
    {
        using var scene = new PhysicsScene();
        PolygonCollider cup = PlaceCup(scene, clockwise);

        // A concave outline cannot be one convex shape, so at least two pieces are needed. The
        // points below probe the left wall, the right wall, the floor under the notch, the notch
        // itself and the space outside.
        Assert.True(cup.PieceCount >= 2);
        Assert.True(cup.OverlapPoint(new Vector2(1f, 4f)));
        Assert.True(cup.OverlapPoint(new Vector2(5f, 5f)));
        Assert.True(cup.OverlapPoint(new Vector2(3f, 1f)));
        Assert.False(cup.OverlapPoint(new Vector2(3f, 4f)));
        Assert.False(cup.OverlapPoint(new Vector2(7f, 1f)));
    }

    [Fact]
    public void The_outline_reads_back_as_it_was_set()
    {
        using var scene = new PhysicsScene();
        PolygonCollider cup = PlaceCup(scene, clockwise: true);

        // The points come back in the clockwise order they were given, even though the collider
        // cuts the outline into pieces for its own use.
        Assert.Equal(Cup.Reverse(), cup.Points);
    }

    [Fact]
    public void A_ball_dropped_into_the_notch_reaches_its_floor()
    {
        using var scene = new PhysicsScene();
        PlaceCup(scene);
        PhysicsBody ball = scene.Ball("ball", new Vector2(3f, 9f), 0.5f, new Vector2(0f, -10f));

        scene.Run(60);

        // The notch floor is at y = 2, so the ball rests at about 2.5. A shape that filled the
        // notch would have stopped it near 6.5.
        Assert.InRange(ball.SceneObject.Position.Y, 2.3f, 2.7f);
    }

    [Fact]
    public void A_ball_thrown_at_the_outer_wall_stops_there()
    {
        using var scene = new PhysicsScene();
        PlaceCup(scene);
        PhysicsBody ball = scene.Ball("ball", new Vector2(-4f, 4f), 0.5f, new Vector2(10f, 0f));

        scene.Run(60);

        // The outer face is at x = 0, so the ball's centre should end near -0.5. The range allows
        // 0.1 of overlap or 0.2 of rebound.
        Assert.InRange(ball.SceneObject.Position.X, -0.7f, -0.4f);
    }

    [Fact]
    public void A_convex_outline_with_many_points_is_one_shape_in_several_pieces()
    {
        using var scene = new PhysicsScene();
        var outline = new Vector2[20];
        for (int i = 0; i < outline.Length; i++)
            outline[i] = new Vector2(MathF.Cos(i * MathF.Tau / 20f), MathF.Sin(i * MathF.Tau / 20f)) * 3f;
        PolygonCollider disc = scene.Object("disc", Vector2.Zero).AddBehaviour<PolygonCollider>(p => p.SetPoints(outline));

        // Twenty corners are split up even though the outline is convex. The two inner points lie
        // about 2.55 from the centre on opposite sides, so the pieces must together cover the
        // disc.
        Assert.True(disc.PieceCount > 1);
        Assert.True(disc.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.True(disc.OverlapPoint(new Vector2(-2.5f, -0.5f)));
        Assert.False(disc.OverlapPoint(new Vector2(3.1f, 0f)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void An_outline_that_encloses_nothing_gives_no_shape(int points)
    {
        using var scene = new PhysicsScene();
        // Two points make only a line and none make nothing, so there is no area to build from.
        // The step that follows must also run with such a collider in the scene.
        Vector2[] outline = points == 0 ? Array.Empty<Vector2>() : new[] { Vector2.Zero, Vector2.One };
        PolygonCollider poly = scene.Object("flat", Vector2.Zero).AddBehaviour<PolygonCollider>(p => p.SetPoints(outline));

        scene.Run();

        Assert.Equal(0, poly.ShapeCount);
    }

    [Fact]
    public void A_box_is_scaled_and_turned_with_its_object()
    {
        using var scene = new PhysicsScene();
        SceneObject obj = scene.Object("box", new Vector2(5f, 5f));
        obj.LocalScale = new Vector3(2f, 1f, 1f);
        obj.AngleZ = 90f;
        BoxCollider box = obj.AddBehaviour<BoxCollider>(b => b.Size = new Vector2(2f, 1f));

        // The bounds are read before any step has run, so they must already reflect the object's
        // scale and angle.
        Bounds2D bounds = box.Bounds;

        // 2 x 1 scaled to 4 x 1, turned upright: 1 wide and 4 high around (5, 5).
        Assert.Equal(1f, bounds.Size.X, 2);
        Assert.Equal(4f, bounds.Size.Y, 2);
        Assert.Equal(5f, bounds.Center.X, 2);
    }

    [Fact]
    public void A_mirrored_object_keeps_its_outline_solid()
    {
        using var scene = new PhysicsScene();
        SceneObject obj = scene.Object("mirrored", Vector2.Zero);
        // The negative scale moves the square from x = 1 to 3 over to x = -3 to -1 and also
        // reverses the direction its points run in. The ball is therefore dropped at x = -2, where
        // it should rest on the top at y = 2.
        obj.LocalScale = new Vector3(-1f, 1f, 1f);
        PolygonCollider poly = obj.AddBehaviour<PolygonCollider>(p => p.SetPoints(new[] { new Vector2(1f, 0f), new Vector2(3f, 0f), new Vector2(3f, 2f), new Vector2(1f, 2f) }));
        PhysicsBody ball = scene.Ball("ball", new Vector2(-2f, 5f), 0.5f, new Vector2(0f, -10f));

        scene.Run(40);

        Assert.True(poly.OverlapPoint(new Vector2(-2f, 1f)));
        Assert.False(poly.OverlapPoint(new Vector2(2f, 1f)));
        Assert.InRange(ball.SceneObject.Position.Y, 2.3f, 2.7f);
    }
}
