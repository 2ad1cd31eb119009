using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Ships that came through a gate leave again: when their stay is over or their hull is failing, along a path to their exit gate.</summary>
[Collection("Engine")]
public sealed class ShipDepartureTests
{
    [Theory]
    [InlineData(false, 100f, 1f, false, false, false)] // placed by the player: stays however long and however hurt
    [InlineData(false, 100f, 0.2f, false, false, false)]
    [InlineData(true, -10f, 1f, true, false, false)] // stay not over yet
    [InlineData(true, 10f, 1f, true, false, true)] // stay over
    [InlineData(true, 10f, 1f, true, true, false)] // stay over, but in a chase: it finishes the fight first
    [InlineData(true, 61f, 1f, true, true, true)] // the chase has held it past the grace
    [InlineData(true, -100f, 0.3f, false, false, true)] // shield down, hull failing: retreats at once
    [InlineData(true, -100f, 0.3f, true, false, false)] // hull failing, shield still up
    [InlineData(true, -100f, 0.34f, false, false, false)] // hull just above a third
    public void A_ship_that_came_through_a_gate_leaves_when_its_stay_is_over_or_its_hull_fails(
        bool cameThroughGate, float secondsPastStay, float hullShare, bool shieldUp, bool chasing, bool leaves)
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(1, Vector2.Zero);
        stage.Frames(2);
        if (cameThroughGate) ship.parentGate = stage.Gate(new Vector2(-50f, 0f));
        ship.departureTime = cameThroughGate ? stage.Now - secondsPastStay : float.PositiveInfinity;
        ship.currentHealth = hullShare * ship.data.maxHealth;
        if (!shieldUp) ship.shield!.shieldHP = 0f;
        if (chasing)
        {
            ship._aiStateManager!.SetState(AIState.Chase);
            ship._aiStateManager.UpdateAI();
            Assert.Equal(AIState.Chase, ship._aiStateManager.GetCurrentState());
        }

        Assert.Equal(leaves, ship.ShouldLeave(stage.Now));
    }

    [Fact]
    public void A_ship_held_by_a_chase_past_its_stay_breaks_off_and_flies_out_through_its_exit_gate_and_flies_out_through_its_exit_gate()
    {
        using var stage = new ShipStage((1, 2, -50f));
        TestGate home = stage.Gate(new Vector2(-60f, 0f));
        TestGate exit = stage.Gate(new Vector2(60f, 30f));
        FleetCounters.shipsCurrentlyOnScene = 1;
        Ship ship = stage.Ship(1, new Vector2(-50f, 0f));
        ship.parentGate = home;
        ship.targetGate = exit;
        ship.countedIn = true;
        // A hostile it goes after; the chase has held it the longest a chase may past its stay.
        ShipStage.Pin(stage.Ship(2, new Vector2(-20f, -20f)));
        Assert.True(stage.RunUntil(() => ship._aiStateManager!.GetCurrentState() == AIState.Chase, 3f), "the ship never gave chase");
        ship.departureTime = stage.Now - Ship.ChaseGraceSeconds - 0.1f;

        Assert.True(stage.RunUntil(() => ship.exitScene, 0.5f), "the ship never turned for home");
        Assert.False(ship.HasTarget);
        Assert.True(stage.RunUntil(() => !ship.IsInLife, 60f), $"the leaving ship is at {ship.SceneObject.Position2D}, {Vector2.Distance(ship.SceneObject.Position2D, exit.SceneObject.Position2D):0.#} from its gate");

        Assert.True(exit.flashes >= 1);
        Assert.Equal(0, home.flashes);
        Assert.Equal(0, FleetCounters.shipsCurrentlyOnScene);
        Assert.Equal(1, FleetTally.gateDepartures);
        Assert.Equal(0, FleetTally.shipsDestroyed);
        stage.Frames(1);
        Assert.False(ship.SceneObject.ActiveInHierarchy);
        Assert.False(ship.exitScene);
    }

    [Fact]
    public void A_leaving_ship_whose_exit_gate_is_destroyed_leaves_by_the_gate_it_came_through()
    {
        using var stage = new ShipStage();
        TestGate home = stage.Gate(new Vector2(-40f, 0f));
        TestGate exit = stage.Gate(new Vector2(60f, 0f));
        Ship ship = stage.Ship(1, new Vector2(0f, 0f));
        ship.parentGate = home;
        ship.targetGate = exit;
        ship.departureTime = stage.Now;
        Assert.True(stage.RunUntil(() => ship.exitScene, 1f));

        SceneObject.Destroy(exit.SceneObject);
        Assert.True(stage.RunUntil(() => !ship.IsInLife, 60f), $"the leaving ship is at {ship.SceneObject.Position2D}");

        Assert.Same(home, ship.targetGate);
        Assert.True(home.flashes >= 1);
    }

    [Fact]
    public void A_failing_ship_with_no_gate_left_to_leave_by_fights_on()
    {
        using var stage = new ShipStage((1, 2, -50f));
        TestGate home = stage.Gate(new Vector2(-60f, 0f));
        Ship ship = stage.Ship(1, new Vector2(-20f, 0f));
        ship.parentGate = home;
        stage.Frames(2);
        SceneObject.Destroy(home.SceneObject);
        ship.shield!.shieldHP = 0f;
        ship.currentHealth = 0.2f * ship.data.maxHealth;
        ShipStage.Pin(stage.Ship(2, new Vector2(10f, 10f)));

        Assert.True(stage.RunUntil(() => ship._aiStateManager!.GetCurrentState() == AIState.Chase, 3f), "the ship stopped thinking");
        Assert.False(ship.exitScene);
        Assert.True(ship.IsInLife);
    }
}
