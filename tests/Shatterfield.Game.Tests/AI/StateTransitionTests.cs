/*
 * Drives a ship's state machine through its switches between wandering, chasing and evading, and
 * checks the sensor level that goes with each. A test builds a ShipStage with chosen faction
 * opinions, pins the ships, adds rocks or other ships, steps time and then reads the ship's
 * AIStateManager. The order of steps matters: a chase has to be running before a rock is added,
 * because the age of the chase decides whether the rock interrupts it. Some tests also write the
 * ship's ping time, target or alert timer directly to isolate one rule.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The state machine's switches, each driven on pinned ships so only the rule under test moves them.</summary>
[Collection("Engine")]
public sealed class StateTransitionTests
{
    /// <summary>
    /// Each row gives a situation, the state it must end in and the sensor level expected there.
    /// The situation text selects the case in the test's switch, so it must match a case label
    /// exactly.
    /// </summary>
    public static TheoryData<string, AIState, SensorRange> Transitions => new()
    {
        { "a wandering ship pings a hostile", AIState.Chase, SensorRange.High },
        { "a wandering ship pings only a friend of its faction", AIState.Wander, SensorRange.Low },
        { "a wandering ship pings a neutral faction", AIState.Wander, SensorRange.Low },
        { "a wandering ship meets an obstacle", AIState.EvasiveManeuvers, SensorRange.Low },
        { "an evading ship's obstacle is gone", AIState.Wander, SensorRange.Low },
        { "a young chase meets an obstacle", AIState.Chase, SensorRange.High },
        { "a chase older than five seconds meets an obstacle", AIState.EvasiveManeuvers, SensorRange.High },
        { "a chase loses its target and the alert runs out", AIState.Wander, SensorRange.Low },
        { "a wandering ship on alert stays on alert", AIState.Wander, SensorRange.Medium },
        { "only the ship's own parts lie close", AIState.Wander, SensorRange.Low },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_state_machine_switches_by_its_table(string situation, AIState expected, SensorRange level)
    {
        // Sets an opinion of -10 between factions 0 and 1, which makes them hostile. Faction 2
        // gets no opinion, so it serves as the neutral one.
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        AIStateManager states = ship._aiStateManager!;
        switch (situation)
        {
            case "a wandering ship pings a hostile":
                ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
                stage.Frames(2);
                break;
            case "a wandering ship pings only a friend of its faction":
                ShipStage.Pin(stage.Ship(0, new Vector2(60f, 0f)));
                stage.Frames(3);
                break;
            case "a wandering ship pings a neutral faction":
                ShipStage.Pin(stage.Ship(2, new Vector2(60f, 0f)));
                stage.Frames(3);
                break;
            case "a wandering ship meets an obstacle":
                // The rock lies 10 units off, far nearer than the ships placed at 60, and it is
                // met as an obstacle rather than as a target.
                stage.Rock(new Vector2(10f, 0f));
                stage.Frames(3);
                break;
            case "an evading ship's obstacle is gone":
                SceneObject rock = stage.Rock(new Vector2(10f, 0f));
                stage.Frames(3);
                // Proves that the evasion really began; without this check, a ship that never left
                // Wander would pass the final assertion as well.
                Assert.Equal(AIState.EvasiveManeuvers, states.GetCurrentState());
                SceneObject.Destroy(rock);
                stage.Frames(3);
                break;
            case "a young chase meets an obstacle":
                ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
                stage.Frames(2);
                // The rock arrives once the chase is under way and sits off the line to the
                // hostile, which lies along x.
                stage.Rock(new Vector2(0f, 10f));
                // Four seconds keeps the chase under its five-second age, so the rock is left
                // unheeded and the state stays Chase.
                stage.Seconds(4f);
                break;
            case "a chase older than five seconds meets an obstacle":
                ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
                stage.Frames(2);
                stage.Rock(new Vector2(0f, 10f));
                // The same setup as the young chase, but 5.2 seconds takes it just past the
                // five-second mark. The sensor level stays High during the evasion.
                stage.Seconds(5.2f);
                break;
            case "a chase loses its target and the alert runs out":
                // Pinning again with a tiny alert period lets the alert run down within the six
                // seconds that follow the loss of the target.
                ShipStage.Pin(ship, d => d.alertStatePeriod = 0.01f);
                Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
                stage.Frames(2);
                Assert.Equal(AIState.Chase, states.GetCurrentState());
                hostile.DestroyShip();
                stage.Seconds(6f);
                break;
            case "a wandering ship on alert stays on alert":
                ShipStage.Pin(ship, d => d.alertStatePeriod = 0.01f);
                // The level is set by hand, with no hostile about. Even with the tiny alert period
                // it must still be Medium after two seconds, so wandering alone doesn't lower it.
                ship.sensorRange = SensorRange.Medium;
                stage.Seconds(2f);
                break;
            case "only the ship's own parts lie close":
                // Nothing else is on the stage, so an evasion or a raised level here could come
                // only from the ship sensing its own colliders.
                stage.Seconds(1f);
                break;
        }
        Assert.Equal(expected, states.GetCurrentState());
        Assert.Equal(level, ship.sensorRange);
    }

    [Fact]
    public void A_ping_that_finds_a_hostile_enters_the_chase_at_the_end_of_the_same_update()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
        // One frame brings the ship into Wander without a switch to Chase, so the single update
        // below has to make the whole transition.
        stage.Frames(1);
        AIStateManager states = ship._aiStateManager!;
        Assert.Equal(AIState.Wander, states.GetCurrentState());
        // Negative infinity makes the next ping overdue whatever the clock says, so the update
        // below must ping.
        ship.lastSensorPing = float.NegativeInfinity;

        states.UpdateAI();

        Assert.Equal(AIState.Chase, states.GetCurrentState());
        Assert.Same(hostile.SceneObject, ship.targetDetectedInSensor);
        // Nothing left pending shows that the requested switch was carried out within that one
        // update, not held for the next.
        Assert.False(states.HasPendingStateChange());
    }

    [Fact]
    public void Evasion_gives_back_the_target_the_ship_held_when_it_began()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        Ship hostile = ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
        stage.Frames(2);
        SceneObject rock = stage.Rock(new Vector2(0f, 10f));
        // Long enough for the chase to pass five seconds, the age at which the rock turns it into
        // an evasion.
        stage.Seconds(5.2f);
        Assert.Equal(AIState.EvasiveManeuvers, ship._aiStateManager!.GetCurrentState());
        // Clearing the target during the evasion means the one found afterwards must have been
        // kept from when the evasion began.
        ship.targetDetectedInSensor = null;

        SceneObject.Destroy(rock);
        Assert.True(stage.RunUntil(() => ship._aiStateManager.GetCurrentState() != AIState.EvasiveManeuvers, 1f));

        // Evasion ends in Wander even though a target is restored; the chase starts again only
        // through a later ping.
        Assert.Equal(AIState.Wander, ship._aiStateManager.GetCurrentState());
        Assert.Same(hostile.SceneObject, ship.targetDetectedInSensor);
        // With its target back, the next ping takes it into the chase again.
        Assert.True(stage.RunUntil(() => ship._aiStateManager.GetCurrentState() == AIState.Chase, 1f));
    }

    [Fact]
    public void Asking_for_a_state_the_ship_does_not_carry_is_reported_and_changes_nothing()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        stage.Frames(2);
        AIStateManager states = ship._aiStateManager!;
        // With its chase state removed, the ship has nothing to match the request, so SetState
        // must report it and leave both the current and the pending state alone.
        states._states.RemoveAll(s => s is AIStateChase);

        states.SetState(AIState.Chase);

        Assert.Contains("Chase not defined", stage.errors);
        Assert.False(states.HasPendingStateChange());
        Assert.Equal(AIState.Wander, states.GetCurrentState());
    }

    [Fact]
    public void A_restarted_ship_keeps_its_alert_level_and_timer_and_wanders_at_once()
    {
        using var stage = new ShipStage((0, 1, -10f));
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        ShipStage.Pin(stage.Ship(1, new Vector2(60f, 0f)));
        stage.Seconds(6f);
        Assert.Equal(AIState.Chase, ship._aiStateManager!.GetCurrentState());
        // An odd value that is easy to recognise: finding exactly 1.25 after the restart shows
        // that the timer was neither reset nor advanced.
        ship.alertStateTimer = 1.25f;

        ship.InitialiseShip(null, stage.factions[0]);
        ShipStage.Pin(ship);
        // The hostile is still 60 units away, so a ping would start the chase again. A last ping
        // dated 100 seconds ahead keeps the next one from falling due in the single frame below.
        ship.lastSensorPing = stage.Now + 100f;
        stage.Frames(1);

        Assert.Equal(AIState.Wander, ship._aiStateManager.GetCurrentState());
        Assert.Equal(SensorRange.High, ship.sensorRange);
        Assert.Equal(1.25f, ship.alertStateTimer);
    }
}
