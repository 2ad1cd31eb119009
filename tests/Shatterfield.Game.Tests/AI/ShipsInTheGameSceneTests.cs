/*
 * Drives the real game scene through key presses and taps, then reads the result from the static
 * weapon selection, the corner label and the ships themselves. The faction chosen with F or
 * SelectFaction decides what the next tap places, so selection must come before PlaceShip, which
 * finds the new ship by comparing the live ships before and after the tap. The combat tests then
 * pin, move or aim the placed ships to make the outcome repeatable. Selection, factions and fleet
 * counters are static, so Dispose resets them after closing the scene.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Play;

namespace Shatterfield.Game.Tests.AI;

/// <summary>AI ships in the real game scene: picking a faction with F, placing its ships, and the weapons hitting them.</summary>
[Collection("Engine")]
public sealed class ShipsInTheGameSceneTests : IDisposable
{
    private readonly StarSystemPlay _play = new();

    public void Dispose()
    {
        _play.Dispose();
        StaticState.ResetAll();
    }

    private string Corner => _play.Engine.FindBehaviour<WeaponKeyShortcuts>()!.Label!.Text;

    /// <summary>Open space in the opening view, clear of the planets, the moon's orbit and the asteroid ring.</summary>
    private static readonly Vector2 OpenSpace = new(62f, -42f);

    /// <summary>
    /// Taps the spot and returns the one ship that was not alive before. It fails at once if the
    /// tap yields no new ship or more than one, so callers need no check of their own.
    /// </summary>
    private Ship PlaceShip(Vector2 at)
    {
        var before = new HashSet<Ship>(LiveShips());
        _play.Tap(at);
        return Assert.Single(LiveShips(), s => !before.Contains(s));
    }

    /// <summary>
    /// Ships that are out of life are filtered out, so one that was dead before a tap and alive
    /// after it counts as new.
    /// </summary>
    private List<Ship> LiveShips()
    {
        var ships = new List<Ship>();
        _play.Engine.FindBehaviours(ships);
        return ships.Where(s => s.IsInLife).ToList();
    }

    [Fact]
    public void F_steps_through_the_factions_naming_each_in_the_corner_and_Q_clears_it()
    {
        var names = new List<string>();
        for (int i = 0; i < AllegianceManager.allFactions.Count; i++)
        {
            _play.Press(Key.F);
            IPlaceableFaction faction = WeaponController._selectedFaction!;
            names.Add(faction.Name);
            Assert.Equal(faction.Name, Corner);
        }
        Assert.Equal(AllegianceManager.allFactions.Select(f => f.Name), names);

        // One press beyond the last faction selects none; the next starts the round again, which
        // gives Q something to clear.
        _play.Press(Key.F);
        Assert.Null(WeaponController._selectedFaction);
        _play.Press(Key.F);
        _play.Press(Key.Q);
        Assert.Null(WeaponController._selectedFaction);
        Assert.Equal("", Corner);
    }

    [Fact]
    public void F_clears_the_weapon_and_a_number_key_clears_the_faction()
    {
        _play.Choose("meteor");
        _play.Press(Key.F);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.NotNull(WeaponController._selectedFaction);

        _play.Choose("mine");
        Assert.Null(WeaponController._selectedFaction);
    }

    [Fact]
    public void A_tap_with_a_faction_selected_places_a_ship_of_it_that_flies_off_on_its_own()
    {
        // Two presses select the second faction in the list, so a placement that ignored the
        // selection and used the first would be caught.
        _play.Press(Key.F);
        _play.Press(Key.F);
        var faction = (Faction)WeaponController._selectedFaction!;

        Ship ship = PlaceShip(OpenSpace);

        Assert.Same(faction, ship.allegiance!.faction);
        Assert.Contains(ship.data, faction.shipData);
        Assert.Equal(WeaponTags.ShipLayer, ship.SceneObject.Layer);
        Assert.Equal(WeaponTags.ShipShieldLayer, ship.shield!.SceneObject.Layer);
        Assert.True(ship.IsEnabled);
        Vector2 start = ship.SceneObject.Position2D;
        _play.Frames(120);
        Assert.True(Vector2.Distance(start, ship.SceneObject.Position2D) > 10f);
        Assert.True(ship.SceneObject.Position2D.Length() < 215f);
    }

    [Fact]
    public void A_mine_laid_in_a_ships_way_disables_it_and_costs_it_shield()
    {
        _play.Press(Key.F);
        Ship ship = PlaceShip(OpenSpace);
        _play.Frames(10);
        // Pin zeroes cruise and turning speed but leaves the present velocity, which is cleared
        // separately so the ship does not drift off the aim point before the mine is laid.
        ShipStage.Pin(ship);
        ship.rb!.Velocity = Vector2.Zero;
        _play.Frames(2);
        float shield = ship.shield!.shieldHP;

        _play.Choose("mine");
        _play.Tap(ship.SceneObject.Position2D + ship.SceneObject.Facing * 4f);
        _play.Frames(5);

        Assert.False(ship.IsEnabled);
        // Damage may show on either the shield or the hull, so a drop in one is enough.
        Assert.True(ship.shield.shieldHP < shield || ship.currentHealth < ship.data.maxHealth);
    }

    [Fact]
    public void Ships_of_rival_factions_placed_near_each_other_fight_until_one_is_destroyed()
    {
        Faction ember = AllegianceManager.FactionOf(1)!, verdant = AllegianceManager.FactionOf(2)!;
        Assert.True(AllegianceManager.IsHostile(1, 2));
        // Only the two placed ships fight: no fleet comes through the gates meanwhile.
        if (GateManager.gateManager is { } gates) gates.Enabled = false;
        WeaponController.SelectFaction(ember);
        Ship red = PlaceShip(OpenSpace + new Vector2(-12f, 0f));
        WeaponController.SelectFaction(verdant);
        Ship green = PlaceShip(OpenSpace + new Vector2(12f, 4f));
        int allowed = FleetCounters.shipsAllowedOnScene;

        // Runs up to 10800 frames, three minutes at 60 a second, and stops as soon as either ship
        // is out of life.
        for (int i = 0; i < 60 * 180 && red.IsInLife && green.IsInLife; i++) _play.Frames(1);

        Assert.False(red.IsInLife && green.IsInLife, $"red {red.currentHealth}, green {green.currentHealth} after three minutes");
        // Placed ships never took a place at a gate, so the kill gives none back and narrows nothing.
        Assert.Equal(allowed, FleetCounters.shipsAllowedOnScene);
        // The counter must match the living ships that were counted in, whatever that number is,
        // so ships already in the scene do not upset the check.
        Assert.Equal(AIManager.manager!.sceneShips.Count(s => s.countedIn && s.IsInLife), FleetCounters.shipsCurrentlyOnScene);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    public void Every_ship_type_hits_what_it_fires_at_with_its_own_weapon(int factionID, int typeIndex)
    {
        Faction faction = AllegianceManager.FactionOf(factionID)!;
        // Each faction fires at the next one by ID, and the last, 3, wraps round to 0.
        int otherID = (factionID + 1) % 4;
        WeaponController.SelectFaction(faction);
        Ship shooter = PlaceShip(OpenSpace);
        WeaponController.SelectFaction(AllegianceManager.FactionOf(otherID));
        Ship target = PlaceShip(OpenSpace + new Vector2(0f, 30f));
        // Three steps of -30 push the shooter's opinion down by 90 in all, so the result does not
        // hang on how the pair stood at the start.
        for (int i = 0; i < 3; i++) AllegianceManager.UpdateOpinion(factionID, otherID, -30f);
        // A tap may place another of the faction's types, so the wanted one is set here. This must
        // precede Pin, which copies the ship's current data; set afterwards, it would undo the
        // pinning.
        shooter.data = faction.shipData[typeIndex];
        ShipStage.Pin(shooter);
        ShipStage.Pin(target);
        target.EMPDisableShip();
        _play.Frames(2);
        // The shooter faces 90 degrees, straight up, with the target 18 units above it, closer
        // than the 30 at which they were placed.
        shooter.SceneObject.SetPlacement(new Vector3(OpenSpace, 0f), SceneObject.FromAngleZ(90f));
        target.SceneObject.SetPlacement(new Vector3(OpenSpace + new Vector2(0f, 18f), 0f), SceneObject.FromAngleZ(0f));
        shooter.rb!.Velocity = Vector2.Zero;
        target.rb!.Velocity = Vector2.Zero;
        _play.Frames(2);
        // Shield and hull are summed so that damage to either lowers the figure. It is read after
        // the ships have been moved and stopped.
        float before = target.currentHealth + target.shield!.shieldHP;
        shooter.targetDetectedInSensor = target.SceneObject;

        for (int i = 0; i < 180 && target.currentHealth + target.shield.shieldHP >= before; i++)
        {
            // Both ships are put back every frame, so neither movement nor the push of a hit can
            // spoil the aim. The loop ends on the first drop below the starting sum, or after 180
            // frames.
            shooter.SceneObject.SetPlacement(new Vector3(OpenSpace, 0f), SceneObject.FromAngleZ(90f));
            target.SceneObject.SetPlacement(new Vector3(OpenSpace + new Vector2(0f, 18f), 0f), SceneObject.FromAngleZ(0f));
            shooter.FireWeapon();
            _play.Frames(1);
        }

        Assert.True(target.currentHealth + target.shield.shieldHP < before, $"{faction.Name} {shooter.data.name} ({shooter.data.weapon}) did no damage");
    }
}
