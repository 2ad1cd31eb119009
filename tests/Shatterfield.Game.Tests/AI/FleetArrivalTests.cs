/*
 * Checks how ships arrive through gates, how many may be present at once, and how places are
 * freed. A test builds a fleet, then gates with a spawn interval, and steps the GateField until a
 * condition holds or a number of frames has passed. GateManager's static counters hold the
 * allowance and the places taken, while the fleet's sceneShips lists the ships themselves. Many
 * tests compare the two, since either could drift without the other.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

public sealed class FleetArrivalTests : IDisposable
{
    /// <summary>
    /// Each standing gate adds ten places, so these three allow 30 ships and two of them allow 20.
    /// </summary>
    private static readonly Vector2[] ThreeGates = { new(-60f, 0f), new(60f, 40f), new(60f, -40f) };

    private readonly GateField _field = new();
    private readonly Faction _faction = GateField.Faction(1);

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// The only spawn entry belongs to _faction, so arrivals fly for it. Without a battleship
    /// template the delay is still passed on.
    /// </summary>
    private AIManager Fleet(Template? battleship = null, float battleshipDelay = 10f) =>
        _field.Fleet(GateField.ShipTemplate(), new[] { new AIManager.SpawnSettings(_faction, 0, 10) }, battleship, _faction, battleshipDelay);

    /// <summary>
    /// Leaves out ships that are still listed but switched off, so this can differ from the length
    /// of sceneShips.
    /// </summary>
    private static List<Ship> Present(AIManager fleet) => fleet.sceneShips.Where(s => s.SceneObject.ActiveInHierarchy).ToList();

    [Fact]
    public void Three_gates_let_thirty_ships_in_and_the_thirty_first_waits_until_one_leaves_through_a_gate()
    {
        AIManager fleet = Fleet();
        _field.SpawningGates(new Vector2(0.1f, 0.2f), ThreeGates);
        Assert.Equal(30, GateManager.shipsAllowedOnScene);

        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene == 30, 20f), $"only {GateManager.shipsCurrentlyOnScene} arrived");
        // Arrivals fall due every 0.1 to 0.2 seconds, so many come up in these frames and each
        // must be held back by the full allowance.
        _field.Frames(150);
        Assert.Equal(30, GateManager.shipsCurrentlyOnScene);
        Assert.Equal(30, Present(fleet).Count);

        fleet.sceneShips[0].RecoverShip();
        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene == 30, 1f));
        Assert.Equal(30, Present(fleet).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_allowance_full_a_ship_destroyed_or_gone_through_a_gate_frees_its_place_for_the_next_arrival(bool destroyed)
    {
        AIManager fleet = Fleet();
        _field.SpawningGates(new Vector2(0.1f, 0.2f), ThreeGates);
        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene == 30, 20f));

        for (int round = 0; round < 3; round++)
        {
            Ship leaving = fleet.sceneShips[0];
            if (destroyed) leaving.DestroyShip();
            else leaving.RecoverShip();
            // The place is given back within the call itself, before any frame runs.
            Assert.Equal(29, GateManager.shipsCurrentlyOnScene);
            Assert.True(_field.RunUntil(() => Present(fleet).Count == 30, 1f), $"round {round}: {Present(fleet).Count} present");
        }

        _field.Frames(50);
        Assert.Equal(30, GateManager.shipsAllowedOnScene);
        Assert.Equal(30, GateManager.shipsCurrentlyOnScene);
        // The 30 that filled the scene and one replacement in each of three rounds make 33.
        Assert.Equal(33, FleetTally.gateArrivals);
        Assert.Equal(destroyed ? 3 : 0, FleetTally.shipsDestroyed);
        Assert.Equal(destroyed ? 0 : 3, FleetTally.gateDepartures);
    }

    [Fact]
    public void A_ship_the_player_placed_takes_no_place_at_the_gates_and_gives_none_back_when_it_ends()
    {
        AIManager fleet = Fleet();
        _field.SpawningGates(new Vector2(0.1f, 0.2f), ThreeGates);
        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene == 30, 20f));

        var placed = new List<Ship>();
        for (int i = 0; i < 2; i++)
        {
            // These ships come from the fleet's own template but start through InitialiseShip
            // without a gate, so they must not be counted in.
            SceneObject obj = Poolable.TryGetPoolable(fleet.shipObj!);
            fleet.InitialiseShip(obj, GateField.Faction(2));
            placed.Add(obj.GetBehaviour<Ship>()!);
        }
        placed[0].DestroyShip();
        placed[1].RecoverShip();
        _field.Frames(50);

        // The counter alone would not show a wrong release: had both endings freed a place, it
        // would drop to 28 and two arrivals would bring it back to 30, but 32 ships would then be
        // present.
        Assert.Equal(30, GateManager.shipsCurrentlyOnScene);
        Assert.Equal(30, Present(fleet).Count);
        Assert.Equal(30, GateManager.shipsAllowedOnScene);
    }

    [Fact]
    public void Configuring_the_gates_again_gives_a_fresh_allowance_from_the_gates_still_standing()
    {
        AIManager fleet = Fleet();
        GateManager gates = _field.SpawningGates(new Vector2(0.1f, 0.2f), ThreeGates);
        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene >= 5, 10f));
        // Losing a gate does not lower the allowance by itself. It stays at 30 until
        // ConfigureGates counts the two gates left and sets it to 20.
        gates.gates[0].ImpactGate(1e6f);
        _field.Frames(1);
        Assert.Equal(30, GateManager.shipsAllowedOnScene);

        gates.ConfigureGates();

        Assert.Equal(2, gates.gates.Count);
        Assert.Equal(20, GateManager.shipsAllowedOnScene);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        // The ships from before hold no place in the fresh count, so their end cannot take it below zero.
        fleet.sceneShips[0].DestroyShip();
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
    }

    [Fact]
    public void A_new_ship_comes_out_of_a_gate_along_its_facing_with_another_gate_as_its_way_out()
    {
        AIManager fleet = Fleet();
        // The first ship comes without waiting out the interval, and the next is 30 seconds away,
        // so the test has a single ship to follow.
        GateManager gates = _field.SpawningGates(new Vector2(30f, 30f), ThreeGates);
        Assert.True(_field.RunUntil(() => fleet.sceneShips.Count == 1, 2f));
        Ship ship = fleet.sceneShips[0];
        var start = (Gate)ship.parentGate!;

        Assert.Contains(start, gates.gates);
        Assert.NotNull(ship.targetGate);
        Assert.NotSame(start, ship.targetGate);
        Assert.Same(_faction, ship.allegiance!.faction);
        Assert.True(ship.countedIn);
        // departureTime is a moment on the engine clock, so the current time is subtracted to get
        // the stay. The 0.1 allows for time passed since the arrival.
        Assert.InRange(ship.departureTime - _field.engine.Time.Time, gates.shipStayTime.X - 0.1f, gates.shipStayTime.Y);
        Assert.Equal(start.SceneObject.Facing.X * 30f, ship.rb!.Velocity.X, 1);
        Assert.Equal(start.SceneObject.Facing.Y * 30f, ship.rb!.Velocity.Y, 1);
        Assert.True(start.portalRenderer!.Material!.GetFloat(Gate.ObjectTravelProperty) > 0f);
        // Inside its own gate while it enters: the gate lets it fly on.
        _field.Frames(10);
        Assert.True(ship.SceneObject.ActiveInHierarchy);
        Assert.InRange(Vector2.Distance(ship.SceneObject.Position2D, start.SceneObject.Position2D), 3f, 8f);
    }

    [Fact]
    public void A_ship_flying_into_its_own_gate_comes_out_of_the_other_and_leaves_the_scene_there()
    {
        AIManager fleet = Fleet();
        // With 100 seconds between arrivals no replacement can come, so the count can fall to zero
        // once the ship leaves.
        GateManager gates = _field.SpawningGates(new Vector2(100f, 100f), new Vector2(-40f, 0f), new Vector2(40f, 0f));
        Assert.True(_field.RunUntil(() => fleet.sceneShips.Count == 1, 2f));
        Ship ship = fleet.sceneShips[0];
        var own = (Gate)ship.parentGate!;
        Gate other = gates.gates.Single(g => g != own);
        // A ship still entering may pass its own gate freely, so the test waits until it has
        // entered before sending it back.
        Assert.True(_field.RunUntil(() => ship.enteredScene, 3f));

        // Back in behind its own gate, flying through its open passage.
        Vector2 facing = own.SceneObject.Facing;
        // Six units behind the gate at a speed of 15, the ship reaches it in about 0.4 seconds,
        // inside the one second allowed below.
        ship.SceneObject.SetPlacement(new Vector3(own.SceneObject.Position2D - facing * 6f, 0f), own.SceneObject.Rotation);
        ship.rb!.Velocity = facing * 15f;
        // Read before the passage, because the exit gate's flash is judged by this value rising.
        float before = other.portalRenderer!.Material!.GetFloat(Gate.ObjectTravelProperty);
        Assert.True(_field.RunUntil(() => !ship.SceneObject.ActiveInHierarchy, 1f), "the ship is still in play");

        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        Assert.Equal(20, GateManager.shipsAllowedOnScene);
        Assert.Empty(fleet.sceneShips);
        Assert.True(other.portalRenderer.Material!.GetFloat(Gate.ObjectTravelProperty) > before, "the exit gate flashed");
    }

    [Fact]
    public void An_arrival_that_falls_on_a_switched_off_gate_brings_no_ship_that_interval()
    {
        AIManager fleet = Fleet();
        GateManager gates = _field.SpawningGates(new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f));
        gates.gates[0].Enabled = false;

        _field.Frames(150);

        Assert.Empty(fleet.sceneShips);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        // The spawn time moves on although no ship came, so a failed attempt costs its whole
        // interval and is not retried on the next frame.
        Assert.True(gates.lastShipSpawn > 1f, "the attempts were made and their intervals used up");
    }

    [Fact]
    public void A_world_without_a_battleship_template_never_sends_one()
    {
        AIManager fleet = Fleet();
        _field.SpawningGates(new Vector2(0.3f, 0.5f), ThreeGates);

        _field.Frames(50 * 20);

        Assert.All(fleet.sceneShips, s => Assert.False(s.isBattleship));
        Assert.Equal(0, fleet.battleshipsSpawned);
        Assert.False(fleet.battleshipReadyToSpawn);
    }

    [Fact]
    public void With_a_battleship_template_exactly_one_battleship_comes_at_the_first_arrival_after_the_delay()
    {
        Template battleship = GateField.ShipTemplate("Test Battleship", battleship: true);
        AIManager fleet = Fleet(battleship, battleshipDelay: 4f);
        _field.SpawningGates(new Vector2(0.5f, 0.5f), ThreeGates);

        // The delay only raises a flag; the battleship itself comes with the next arrival. That is
        // why the ships are counted between the two.
        Assert.True(_field.RunUntil(() => fleet.battleshipReadyToSpawn, 5f));
        int before = fleet.sceneShips.Count;
        // Half-second intervals over a delay of 4 seconds leave room for about eight arrivals, so
        // four is a loose floor.
        Assert.True(before >= 4, $"{before} ships arrived before the delay was over");
        Assert.DoesNotContain(fleet.sceneShips, s => s.isBattleship);
        Assert.True(_field.RunUntil(() => fleet.sceneShips.Count > before, 1f));
        // New ships go to the end of the list, so the old count is the newcomer's index. This
        // holds only while no ship leaves in between.
        Ship arrived = fleet.sceneShips[before];
        Assert.True(arrived.isBattleship);
        Assert.IsType<Battleship>(arrived);

        _field.Frames(50 * 8);

        // Ordinary ships must keep arriving after the battleship, at least six more, while the
        // battleship count stays at one.
        Assert.Equal(1, fleet.battleshipsSpawned);
        Assert.Single(fleet.sceneShips, s => s.isBattleship);
        Assert.True(fleet.sceneShips.Count > before + 5);
    }

    [Fact]
    public void The_fleet_manager_lends_the_player_its_ship_template_and_starts_placed_ships_with_the_picked_faction()
    {
        AIManager fleet = Fleet();
        _field.Frames(1);
        Faction picked = GateField.Faction(2);
        Assert.Same(fleet, Quarrin.Weapons.WeaponController.ShipPlacement);
        Assert.Same(fleet.shipObj, Quarrin.Weapons.WeaponController.ShipPlacement!.ShipTemplate);

        SceneObject placed = Poolable.TryGetPoolable(fleet.shipObj!);
        fleet.InitialiseShip(placed, picked);

        Assert.Same(picked, placed.GetBehaviour<Ship>()!.allegiance!.faction);
        // A ship placed by the player takes the picked faction but does not join the fleet's own
        // list.
        Assert.Empty(fleet.sceneShips);

        SceneObject.Destroy(fleet.SceneObject);
        _field.Frames(1);
        // The reference is static, so the manager has to clear it on its way out or the player
        // would be left with a destroyed one.
        Assert.Null(Quarrin.Weapons.WeaponController.ShipPlacement);
    }
}
