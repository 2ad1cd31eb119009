using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The chase: passes that break off close in and resume farther out, the sight check, and battleships that hold course.</summary>
[Collection("Engine")]
public sealed class ChaseTests
{
    [Fact]
    public void The_first_close_pass_breaks_off_at_once_and_the_attack_resumes_nineteen_units_out()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship target = ShipStage.Pin(stage.Ship(1, new Vector2(40f, 0f)));
        Ship chaser = stage.Ship(0, Vector2.Zero);
        // No evasion: the pass and the return are the chase's own doing.
        chaser.data = chaser.data.Copy();
        chaser.data.EvasiveSphereRadius = 0f;
        AIStateChase chase = chaser._aiStateManager!.GetState<AIStateChase>()!;
        Assert.True(stage.RunUntil(() => chaser._aiStateManager.GetCurrentState() == AIState.Chase, 1f));
        Assert.Equal(0f, chase._timeLeftBeforeDisengage);

        Assert.True(stage.RunUntil(() => chaser.targetDetectedInSensorBeforeDisengage != null, 10f));
        float brokeOffAt = Vector2.Distance(chaser.SceneObject.Position2D, target.SceneObject.Position2D);
        // On the first frame inside the range: no more than one frame's travel inside it.
        Assert.InRange(brokeOffAt, chase._inRangeBeforeTimeDisengage - 1f, chase._inRangeBeforeTimeDisengage);
        Assert.Null(chaser.targetDetectedInSensor);
        Assert.Equal(SensorRange.Medium, chaser.sensorRange);

        // Pings would find the target again at once; held back, the remembered target alone brings the ship back.
        chaser.lastSensorPing = stage.Now + 1000f;
        Assert.True(stage.RunUntil(() => chaser.targetDetectedInSensorBeforeDisengage == null, 10f));
        Assert.True(Vector2.Distance(chaser.SceneObject.Position2D, target.SceneObject.Position2D) >= chase._outOfRangeBeforeReEngage);
        Assert.Same(target.SceneObject, chaser.targetDetectedInSensor);
        Assert.Equal(SensorRange.High, chaser.sensorRange);
        Assert.InRange(chase._timeLeftBeforeDisengage, 1f, 2f);
    }

    [Fact]
    public void The_sight_check_holds_fire_between_bursts_and_fires_into_open_space_only_within_range_and_angle()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(0f, 25f)));
        stage.Frames(2);
        AIStateChase chase = ship._aiStateManager!.GetState<AIStateChase>()!;
        ship.targetDetectedInSensor = hostile.SceneObject;

        // Straight at it, the cast meets the hostile's hull.
        ship.SceneObject.AngleZ = 90f;
        stage.Frames(1);
        Assert.True(chase.IsPlayerInSights());
        ship.lastFired = stage.Now + 1f;
        Assert.False(chase.IsPlayerInSights());
        ship.lastFired = 0f;

        // Fifteen degrees off, the cast misses but the target is within range and angle.
        ship.SceneObject.AngleZ = 75f;
        stage.Frames(1);
        Assert.True(chase.IsPlayerInSights());
        ship.SceneObject.AngleZ = 60f;
        stage.Frames(1);
        Assert.False(chase.IsPlayerInSights());
        ship.data.firingRange = 20f;
        ship.SceneObject.AngleZ = 75f;
        stage.Frames(1);
        Assert.False(chase.IsPlayerInSights());
    }

    [Fact]
    public void The_sight_check_holds_fire_when_a_ship_of_its_own_faction_is_in_the_way()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero, 90f));
        ShipStage.Pin(stage.Ship(0, new Vector2(0f, 12f)));
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(0f, 25f)));
        stage.Frames(2);
        ship.targetDetectedInSensor = hostile.SceneObject;

        Assert.False(ship._aiStateManager!.GetState<AIStateChase>()!.IsPlayerInSights());
    }

    [Fact]
    public void A_chasing_battleship_holds_its_course_and_never_fires_its_own_weapon()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship battleship = stage.Ship(0, Vector2.Zero);
        battleship.isBattleship = true;
        battleship.findNewRandomTarget = null;
        battleship.target = new Vector2(-60f, 0f);
        ShipStage.Pin(stage.Ship(1, new Vector2(30f, 0f), 180f), d => d.shootPoints.Clear());

        Assert.True(stage.RunUntil(() => battleship._aiStateManager!.GetCurrentState() == AIState.Chase, 2f));
        stage.Seconds(3f);

        Assert.Equal(new Vector2(-60f, 0f), battleship.target);
        Assert.DoesNotContain(Weapon._weapons, w => w.isActive && ReferenceEquals(w.firedBy, battleship.SceneObject));
        Assert.Equal(1, battleship.burstShots);
        Assert.Equal(0f, battleship.lastFired);
    }
}
