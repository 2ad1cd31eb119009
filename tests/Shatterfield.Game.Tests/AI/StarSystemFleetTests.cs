/*
 * Runs the shipped star system scene headlessly and checks its gates, the faction shares of its
 * fleet and the first minute or so of arrivals. The constructor clears static state, starts the
 * log recorder, then loads the scene and steps it two frames, so the tests can read the static
 * GateManager.gateManager and AIManager.manager. Since those managers are static, Dispose clears
 * the state again for whatever runs next.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

public sealed class StarSystemFleetTests : IDisposable
{
    private readonly LogRecorder _log;
    private readonly HeadlessGame _game;

    public StarSystemFleetTests()
    {
        StaticState.ResetAll();
        // Created before the game, so errors logged while the scene loads also reach the final
        // Assert.Empty.
        _log = new LogRecorder();
        _game = new HeadlessGame(7, GameScene.SceneName);
        _game.Frames(2);
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void The_star_system_has_three_gates_between_the_asteroid_ring_and_the_border_facing_the_centre()
    {
        GateManager gates = GateManager.gateManager!;
        Assert.Equal(3, gates.gates.Count);
        foreach (Gate gate in gates.gates)
        {
            Vector2 at = gate.SceneObject.Position2D;
            float outer = at.Length() + GateArt.FrameInnerRadius + GateArt.FrameThickness;
            // This is the gate's inward edge: centre distance less the frame's radius and
            // thickness. It must clear the asteroid ring by 5 units, while outer above is the far
            // edge.
            Assert.InRange(at.Length() - GateArt.FrameInnerRadius - GateArt.FrameThickness, StarSystem.RingOuterRadius + 5f, StarSystem.BorderRadius);
            Assert.True(outer < StarSystem.BorderRadius, $"gate at {at} reaches the border");
            // For unit vectors a dot product above 0.999 means the gate faces the centre to within
            // about 2.6 degrees.
            Assert.True(Vector2.Dot(gate.SceneObject.Facing, -Vector2.Normalize(at)) > 0.999f);
            Assert.Equal(Gate.GateTag, gate.SceneObject.Tag);
        }
        Assert.Equal(30, GateManager.shipsAllowedOnScene);
    }

    [Fact]
    public void The_star_systems_fleet_draws_factions_one_to_three_by_its_file_and_waits_for_one_battleship()
    {
        AIManager fleet = AIManager.manager!;
        Assert.Equal([1, 2, 3], fleet.spawnSettings.Select(s => s.faction!.ID));
        // Four slots let the faction ID index directly; slot 0 stays 0. The expected 40, 35 and 25
        // add up to 100, so spawnNumMax must be 100 too.
        var share = new int[4];
        for (int draw = 0; draw < fleet.spawnNumMax; draw++) share[fleet.FactionFor(draw)!.ID]++;
        Assert.Equal([0, 40, 35, 25], share);
        Assert.Same(BattleshipTemplates.Battleship, fleet.battleshipObj);
        Assert.InRange(fleet.battleshipDelay, 10f, 45f);
        Assert.Contains(fleet.battleshipFaction!.ID, fleet.spawnSettings.Select(s => s.faction!.ID));
        Assert.Same(fleet, Quarrin.Weapons.WeaponController.ShipPlacement);
    }

    [Fact]
    public void Ships_of_the_three_factions_come_through_the_gates_and_the_battleship_follows_within_a_minute()
    {
        AIManager fleet = AIManager.manager!;
        SceneObject shipParent = fleet.SceneObject.Parent!.FindChild(FleetContent.ShipsName)!;
        var seen = new HashSet<int>();
        Ship? battleship = null;
        // At 60 frames a second this is 62 seconds, which leaves room beyond the longest allowed
        // battleship delay of 45.
        for (int frame = 0; frame < 62 * 60 && battleship == null; frame++)
        {
            _game.Frames(1);
            foreach (Ship ship in fleet.sceneShips)
            {
                seen.Add(ship.FactionID);
                if (ship.isBattleship) battleship = ship;
            }
        }

        Assert.NotNull(battleship);
        Assert.Equal(Quarrin.Weapons.WeaponTags.Battleship, battleship!.SceneObject.Tag);
        Assert.Equal(Quarrin.Weapons.WeaponTags.ShipLayer, battleship.SceneObject.Layer);
        Assert.Equal(BattleshipTemplates.BattleshipName, battleship.data.name);
        // The first argument is the permitted superset, so this rejects foreign factions but not a
        // missing one; the next line demands at least two.
        Assert.Subset(new HashSet<int> { 1, 2, 3 }, seen);
        Assert.True(seen.Count >= 2, $"only factions {string.Join(", ", seen)} arrived");
        Assert.All(fleet.sceneShips, s => Assert.Same(shipParent, s.SceneObject.Parent));
        Assert.Empty(_log.Errors);
    }
}
