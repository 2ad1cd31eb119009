/*
 * Tests the direction an evading ship picks and the movement that follows from it. Most tests pin
 * a ship, place obstacles at known offsets, run a few frames so that physics knows them, and then
 * ask AIStateEvasive for its answer through DirectionAt. One test lets the state machine fly the
 * ship for a second, and another looks at the obstacle query alone.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Which way an evading ship turns: away from world pieces by depth, from other obstacles by count, back from the edge.</summary>
[Collection("Engine")]
public sealed class EvasionTests
{
    /// <summary>
    /// Gathers obstacles, drops the ship's own colliders and asks for the direction without running
    /// the state itself. The state's list is cleared before, so that old entries do not count, and
    /// after, so that none of these are left in it.
    /// </summary>
    private static Vector2 DirectionAt(ShipStage stage, Ship ship)
    {
        AIStateEvasive evasive = ship._aiStateManager!.GetState<AIStateEvasive>()!;
        var found = new Collider2D[32];
        int n = evasive.GetAvoidObstaclesColliders(found);
        evasive.evasiveColliders.Clear();
        for (int i = 0; i < n; i++)
            if (found[i] != null && !evasive.IsSameShip(found[i])) evasive.evasiveColliders.Add(found[i]);
        Vector2 d = evasive.GetAvoidanceDirection();
        evasive.evasiveColliders.Clear();
        return d;
    }

    [Fact]
    public void A_world_piece_pushes_harder_the_deeper_its_outline_reaches_into_the_radius()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        // A wall of circles to the east, 10 units off, and a lone rock to the north, 12 units off.
        var wall = new SceneObject(stage.engine, "Piece") { Layer = ShipStage.PlanetLayer, Position = new Vector3(10f, 0f, 0f) };
        // Eleven circles from y = -5 to y = 5, evenly spread about the ship's own height, so their
        // sideways pushes cancel and the wall as a whole pushes due west.
        Vector2[] centres = Enumerable.Range(-5, 11).Select(i => new Vector2(0f, i * 1f)).ToArray();
        wall.AddBehaviour<CircleGroupCollider>(c => c.SetCircles(centres, 0.5f));
        stage.Rock(new Vector2(0f, 12f), 0.5f);
        stage.Frames(2);

        Vector2 d = DirectionAt(stage, ship);

        // The wall's circles each reach about 6 units into the 15.5 radius; the rock counts once.
        Assert.True(d.X < -0.95f, $"direction {d}");
        // As the wall adds nothing along y, a negative Y shows that the rock to the north still
        // has its say.
        Assert.True(d.Y < 0f, $"direction {d}");
    }

    /// <summary>
    /// The rocks stand 4 units north and 15 units east. Equal weights give pushes (0, -1) and (-1,
    /// 0), whose sum normalises to about (-0.707, -0.707); weighting by distance would tilt the
    /// result toward one axis.
    /// </summary>
    [Fact]
    public void Other_obstacles_each_push_with_the_same_weight_however_far_they_are()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        stage.Rock(new Vector2(0f, 4f), 0.5f);
        stage.Rock(new Vector2(15f, 0f), 0.5f);
        stage.Frames(2);

        Vector2 d = DirectionAt(stage, ship);

        Assert.Equal(-MathF.Sqrt(0.5f), d.X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), d.Y, 3);
    }

    /// <summary>
    /// The ship is 90 units out with a range of 80, so the pull to the centre is (0, -1). The rock
    /// 10 units to the west pushes (1, 0), and the two count equally in the expected diagonal.
    /// </summary>
    [Fact]
    public void Beyond_the_play_area_range_evasion_also_pulls_back_toward_the_centre()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, new Vector2(0f, 90f)));
        ship.SceneObject.Position = new Vector3(0f, 90f, 0f);
        ship._aiStateManager!.GetState<AIStateEvasive>()!._playAreaRange = 80f;
        stage.Rock(new Vector2(-10f, 90f), 0.5f);
        stage.Frames(2);

        Vector2 d = DirectionAt(stage, ship);

        Assert.Equal(Vector2.Normalize(new Vector2(1f, -1f)).X, d.X, 3);
        Assert.Equal(Vector2.Normalize(new Vector2(1f, -1f)).Y, d.Y, 3);
    }

    [Fact]
    public void An_evading_ship_holding_a_target_backs_away_from_an_obstacle_straight_ahead()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = stage.Ship(0, Vector2.Zero, 0f);
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(-60f, 0f)));
        stage.Frames(1);
        ship.targetDetectedInSensor = hostile.SceneObject;
        ship._aiStateManager!.SetState(AIState.EvasiveManeuvers);
        ship._aiStateManager.UpdateAI();
        // The ship faces +X and the rock appears straight ahead after evasion has begun, so a
        // negative X velocity means that it is backing off.
        stage.Rock(new Vector2(9f, 0f), 1.5f);

        stage.Seconds(1f);

        Assert.Equal(AIState.EvasiveManeuvers, ship._aiStateManager.GetCurrentState());
        Assert.True(ship.rb!.Velocity.X < -3f, $"velocity {ship.rb.Velocity}");
        Assert.True(ship.previousVelocity.X < 0f);
        Assert.True(ship.SceneObject.Position.X < 0f);
    }

    [Fact]
    public void The_hostile_being_chased_is_no_obstacle_while_it_is_close()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(10f, 0f)));
        stage.Frames(2);
        ship.targetDetectedInSensor = hostile.SceneObject;
        AIStateEvasive evasive = ship._aiStateManager!.GetState<AIStateEvasive>()!;
        var found = new Collider2D[32];

        int n = evasive.GetAvoidObstaclesColliders(found);

        // The query fills the first n slots of the buffer, so the rest are left out of the check.
        Assert.DoesNotContain(found.Take(n), c => c != null && c.SceneObject == hostile.SceneObject);
    }
}
