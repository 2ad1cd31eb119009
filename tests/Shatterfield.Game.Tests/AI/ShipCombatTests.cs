/*
 * Puts ships on a ShipStage and checks what fighting does to them, to the opinions between
 * factions and to the fleet counts. Shots and EMPs reach a ship through FireWeapon, ImpactShip and
 * EMPDisableShip; then frames run and the results are read. A ship's life ends by destruction or
 * by a foreign gate, and its object goes back to a pool, so some tests place a second ship to see
 * what was carried over. FleetCounters and FleetTally are static: tests set the counters they
 * compare before they act.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Ships fighting: chases that end in a kill, hits that turn factions hostile, damage, bursts and EMPs.</summary>
[Collection("Engine")]
public sealed class ShipCombatTests
{
    [Fact]
    public void Two_hostile_ships_chase_and_fire_until_one_is_destroyed()
    {
        // Starts factions 1 and 2 with an opinion of -50, so they are hostile from the start.
        using var stage = new ShipStage((1, 2, -50f));
        // The two counts are set to distinct values above zero, so a change to either would show.
        FleetCounters.shipsAllowedOnScene = 10;
        FleetCounters.shipsCurrentlyOnScene = 4;
        Ship red = stage.Ship(1, new Vector2(-25f, 0f), 0f);
        Ship green = stage.Ship(2, new Vector2(25f, 0f), 180f);
        float redShield = red.shield!.shieldHP, greenShield = green.shield!.shieldHP;

        bool ended = stage.RunUntil(() => !red.IsInLife || !green.IsInLife, 90f);

        Assert.True(ended, $"after 90 s red has {red.currentHealth}+{red.shield.shieldHP}, green {green.currentHealth}+{green.shield.shieldHP}");
        // Should both have ended, the survivor would be green, and the check that it is still
        // active would fail.
        Ship survivor = red.IsInLife ? red : green, wreck = red.IsInLife ? green : red;
        Assert.False(wreck.SceneObject.ActiveInHierarchy);
        Assert.True(survivor.SceneObject.ActiveInHierarchy);
        // Placed ships were never counted in at a gate: the kill is tallied, the gates' counts stay.
        Assert.Equal(10, FleetCounters.shipsAllowedOnScene);
        Assert.Equal(4, FleetCounters.shipsCurrentlyOnScene);
        Assert.Equal(1, FleetTally.shipsDestroyed);
        Assert.True(wreck.currentHealth <= 0f);
        // Accepts damage on any one of these, since which ship wins and how much it suffers are
        // not fixed.
        Assert.True(red.shield.shieldHP < redShield || green.shield.shieldHP < greenShield || survivor.currentHealth < survivor.data.maxHealth);
        Assert.Empty(stage.errors);
    }

    [Theory]
    [InlineData(2, -2f, 1)]
    [InlineData(1, 0f, 0)]
    public void A_bolt_of_another_faction_lowers_the_opinion_by_two_and_one_of_its_own_changes_nothing(int shooterFaction, float opinion, int events)
    {
        using var stage = new ShipStage();
        var raised = new List<int>();
        AllegianceManager.FactionOpinionChanged listen = id => raised.Add(id);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on listening during other tests.
        AllegianceManager.onFactionOpinionChangeE += listen;
        try
        {
            Ship target = ShipStage.Pin(stage.Ship(1, Vector2.Zero));
            // Turned by 180 degrees, the shooter faces the target 12 units away, and half a second
            // gives the bolt time to arrive.
            Ship shooter = ShipStage.Pin(stage.Ship(shooterFaction, new Vector2(12f, 0f), 180f));
            stage.Frames(2);

            shooter.FireWeapon();
            stage.Seconds(0.5f);

            // The first argument is the faction that was hit, so this reads its opinion of the
            // shooter.
            Assert.Equal(opinion, AllegianceManager.CheckFactionOpinion(1, shooterFaction));
            Assert.Equal(events, raised.Count);
            // The event carries the faction whose opinion changed, the one that was hit.
            if (events > 0) Assert.Equal(1, raised[0]);
        }
        finally
        {
            AllegianceManager.onFactionOpinionChangeE -= listen;
        }
    }

    [Fact]
    public void After_a_foreign_hit_the_struck_ship_pings_its_attacker_as_a_hostile_and_chases_it()
    {
        using var stage = new ShipStage();
        Ship target = ShipStage.Pin(stage.Ship(1, Vector2.Zero));
        // Beyond each other's evasion radius, so both keep wandering until the shot.
        Ship shooter = ShipStage.Pin(stage.Ship(2, new Vector2(22f, 0f), 180f));
        // Both ships get a second undisturbed, so the chase below can only come from the shot.
        stage.Seconds(1f);
        Assert.Equal(AIState.Wander, target._aiStateManager!.GetCurrentState());

        shooter.FireWeapon();

        Assert.True(stage.RunUntil(() => target._aiStateManager.GetCurrentState() == AIState.Chase, 2f));
        Assert.Same(shooter.SceneObject, target.targetDetectedInSensor);
        Assert.True(target.shield!.shieldHP < target.shield.maxHP);
        Assert.Equal(target.data.maxHealth, target.currentHealth);
    }

    /// <summary>
    /// In the first row half a point of shield takes the whole hit of 30 and nothing spills over to
    /// the hull. In the second, 5 - 5 = 0 ends the ship, so zero hull is already fatal. In the
    /// third, 20 - 5 leaves 15.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 30f, 5f, true)]
    [InlineData(0f, 5f, 5f, 0f, false)]
    [InlineData(0f, 20f, 5f, 15f, true)]
    public void Hits_go_to_the_shield_while_it_has_points_and_then_to_the_hull(float shield, float hull, float force, float hullAfter, bool alive)
    {
        using var stage = new ShipStage();
        FleetCounters.shipsAllowedOnScene = 5;
        FleetCounters.shipsCurrentlyOnScene = 3;
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        // Only a ship that was counted in gives up its place at its end, so this lets the count
        // fall from 3 to 2.
        ship.countedIn = true;
        stage.Frames(1);
        ship.shield!.shieldHP = shield;
        ship.currentHealth = hull;

        ship.ImpactShip(Vector2.Zero, force);

        Assert.Equal(alive, ship.IsInLife);
        if (alive)
        {
            Assert.Equal(hullAfter, ship.currentHealth);
            Assert.Equal(3, FleetCounters.shipsCurrentlyOnScene);
            Assert.Equal(0, FleetTally.shipsDestroyed);
            return;
        }
        // A second hit in the same step must not end the ship twice.
        ship.ImpactShip(Vector2.Zero, force);
        Assert.Equal(2, FleetCounters.shipsCurrentlyOnScene);
        Assert.Equal(5, FleetCounters.shipsAllowedOnScene);
        Assert.Equal(1, FleetTally.shipsDestroyed);
        // The ship's life ends at once, but its object is checked for being switched off only
        // after a frame.
        stage.Frames(1);
        Assert.False(ship.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_ship_leaving_through_a_foreign_gate_frees_its_place_but_its_own_gate_keeps_it()
    {
        using var stage = new ShipStage();
        FleetCounters.shipsCurrentlyOnScene = 3;
        TestGate home = stage.Gate(new Vector2(0f, 0f));
        TestGate away = stage.Gate(new Vector2(40f, 0f));
        TestGate far = stage.Gate(new Vector2(0f, 40f), radius: 8f);
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        // The ship rests on the centre of this gate for three frames, yet must not leave through
        // the gate it came from.
        ship.parentGate = home;
        ship.countedIn = true;
        stage.Frames(3);
        Assert.True(ship.IsInLife);

        // Here the ship is 7 units from the far gate's centre, inside its radius of 8, and still
        // stays: being within the radius is not enough to leave.
        ship.SceneObject.Position = new Vector3(0f, 33f, 0f);
        stage.Frames(3);
        Assert.True(ship.IsInLife);

        // Now it sits on the centre of a foreign gate, so it leaves; the count drops from 3 to 2
        // and only this gate flashes.
        ship.SceneObject.Position = new Vector3(40f, 0f, 0f);
        stage.Frames(3);

        Assert.False(ship.IsInLife);
        Assert.Equal(2, FleetCounters.shipsCurrentlyOnScene);
        Assert.Equal(1, FleetTally.gateDepartures);
        Assert.Equal(0, home.flashes);
        Assert.Equal(1, away.flashes);
        Assert.Equal(0, far.flashes);
    }

    [Fact]
    public void A_burst_fires_from_each_muzzle_in_turn_and_the_next_waits_the_fire_rate()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero), d =>
        {
            // Four muzzles for bursts of three, so each burst begins at a different one and the
            // turn is seen to carry over.
            d.shootPoints.Clear();
            d.shootPoints.AddRange([new(3f, 1f), new(3f, 0f), new(3f, -1f), new(3f, -2f)]);
        });
        stage.Frames(1);
        var shots = new List<(float Time, int Muzzle)>();
        float end = stage.Now + 3f;
        // Bursts start about 1.14 s apart (two gaps of 0.12 s and one of 0.9 s), so three seconds
        // hold three bursts, nine shots.
        while (stage.Now < end)
        {
            int muzzle = ship.shootPoint;
            ship.FireWeapon();
            // FireWeapon is called each frame and mostly refuses; a changed shootPoint is the sign
            // that a shot went out.
            if (ship.shootPoint != muzzle) shots.Add((stage.Now, muzzle));
            stage.Frames(1);
        }

        // Bursts of three, 0.12 s apart, bursts 0.9 s apart; the muzzles run 0, 1, 2, then 3, 0, 1, then 2, 3, 0.
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0], shots.Select(s => s.Muzzle).Take(9));
        // A shot can leave only on a frame, so the measured gap may run a little over 0.12 s.
        Assert.InRange(shots[1].Time - shots[0].Time, 0.11f, 0.15f);
        Assert.InRange(shots[3].Time - shots[2].Time, 0.88f, 0.95f);
    }

    [Fact]
    public void An_EMP_stops_the_AI_for_five_seconds_and_the_trails_come_back_at_a_second_and_a_half()
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(0, Vector2.Zero);
        stage.Frames(2);

        ship.EMPDisableShip();
        stage.Seconds(2f);
        Assert.False(ship.IsEnabled);
        Assert.Equal(Ship.TumbleRate, ship.rb!.AngularVelocity, 3);
        TrailsShrank(ship);
        // 5.1 s after the EMP in all, just past the five seconds for which the AI is off.
        stage.Seconds(3.1f);

        Assert.True(ship.IsEnabled);
        Assert.All(ship.trails, t => Assert.Equal(Ship.RestoredTrailSeconds, t.Time));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ship_that_ends_while_an_EMP_crackles_on_it_comes_back_from_the_pool_clean(bool destroyed)
    {
        using var stage = new ShipStage();
        TestGate away = stage.Gate(new Vector2(200f, 0f));
        Ship ship = stage.Ship(1, Vector2.Zero);
        SceneObject obj = ship.SceneObject;
        // ToList reads the times now; a lazy query would read them only at the comparison, after
        // the EMP has changed them.
        List<float> authoredTrails = ship.trails.Select(t => t.Time).ToList();
        stage.Frames(2);
        ship.EMPDisableShip();
        // Well inside the five seconds, so the ship ends while still disabled and with the effect
        // on it.
        stage.Seconds(1.5f);
        Assert.Single(Crackles(obj));
        TrailsShrank(ship);

        if (destroyed) ship.DestroyShip();
        else
        {
            // With another gate as its parent, the gate at 200 is foreign to the ship and will
            // take it out.
            ship.parentGate = stage.Gate(new Vector2(-200f, 0f));
            obj.Position = new Vector3(away.SceneObject.Position2D, 0f);
        }
        stage.Frames(3);
        Assert.False(ship.IsInLife);
        Assert.Empty(Crackles(obj));

        Ship again = stage.Ship(2, new Vector2(0f, 30f));
        // The same object must come back, or the checks below would say nothing about leftovers.
        Assert.Same(obj, again.SceneObject);
        stage.Frames(2);
        Assert.Empty(Crackles(obj));
        Assert.True(again.IsEnabled);
        // A new life gets the trail times the ship was made with, not the ones an EMP leaves when
        // it wears off.
        Assert.Equal(authoredTrails, again.trails.Select(t => t.Time));
        Assert.NotEqual(Ship.TumbleRate, again.rb!.AngularVelocity, 3);
        // The old disable wait runs out in the new life without touching it.
        again.IsEnabled = true;
        // The EMP's five seconds, counted from the old life, end within this stretch.
        stage.Seconds(5f);
        Assert.True(again.IsEnabled);
        Assert.Empty(Crackles(obj));
    }

    /// <summary>
    /// Lists the EMP effects still alive on a ship; one marked for destruction can remain among the
    /// children for a while, so it is left out.
    /// </summary>
    private static List<SceneObject> Crackles(SceneObject ship) =>
        ship.Children.Where(c => !c.IsDestroyed && !c.IsDestroyPending && c.Name == ShipEffects.EmpCrackle.Name).ToList();

    [Fact]
    public void A_battleship_ignores_EMPs()
    {
        using var stage = new ShipStage();
        Ship ship = stage.Ship(0, Vector2.Zero);
        ship.isBattleship = true;
        stage.Frames(2);

        ship.EMPDisableShip();
        // An ordinary ship is still disabled two seconds after an EMP, so being enabled after one
        // second shows that it had no effect.
        stage.Seconds(1f);

        Assert.True(ship.IsEnabled);
    }

    /// <summary>
    /// Shared by the EMP tests: while the effect lasts, each trail must be shorter than a tenth of
    /// the time it is later restored to.
    /// </summary>
    private static void TrailsShrank(Ship ship) =>
        Assert.All(ship.trails, t => Assert.True(t.Time < Ship.RestoredTrailSeconds * 0.1f, $"trail at {t.Time} s"));
}
