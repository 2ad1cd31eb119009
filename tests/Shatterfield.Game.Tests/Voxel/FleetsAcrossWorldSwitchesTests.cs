/*
 * Switches worlds in a running game and checks what is replaced and what must not leak across:
 * gates, fleet manager, ships, gate wrecks, faction opinions and ship counters. Each test gets its
 * own WorldSwitchPlay, which Switch and Frames drive and Dispose tears down. Much of the checked
 * state sits in static members such as GateManager.gateManager and AIManager.manager, so it is
 * read again after a switch instead of being kept from before. Sharing the "Engine" collection
 * stops xUnit from running these tests in parallel with others that use the same statics.
 */
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class FleetsAcrossWorldSwitchesTests : IDisposable
{
    private readonly WorldSwitchPlay _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<string, int, bool> Fleets => new()
    {
        { StarSystem.WorldName, StarSystem.GateCount, true },
        { FrostReach.WorldName, FrostReach.GateCount, true },
        { EmberBinary.WorldName, EmberBinary.GateCount, false },
    };

    [Theory]
    [MemberData(nameof(Fleets))]
    public void Each_world_brings_its_own_gates_and_fleet(string name, int gateCount, bool battleship)
    {
        // Starts from a different world, so that the second switch really replaces one: FrostReach
        // comes before StarSystem, and StarSystem before the other two.
        _run.Switch(WorldSwitchPlay.WorldNamed(name == StarSystem.WorldName ? FrostReach.WorldName : StarSystem.WorldName));
        _run.Switch(WorldSwitchPlay.WorldNamed(name));

        GateManager gates = Assert.Single(WorldSwitchPlay.InWorld<GateManager>());
        Assert.Same(gates, GateManager.gateManager);
        Assert.Equal(gateCount, gates.gates.Count);
        Assert.All(gates.gates, g => Assert.Same(WorldSwitchPlay.World, g.SceneObject.Root));
        // The allowance is static, so one added to the old world's instead of set anew would show
        // here. With 3 gates of 5 ships each it must be 15, whatever the world before allowed.
        Assert.Equal(gateCount * gates.shipSpawnLimitPerGate, GateManager.shipsAllowedOnScene);
        AIManager fleet = Assert.Single(WorldSwitchPlay.InWorld<AIManager>());
        Assert.Same(fleet, AIManager.manager);
        Assert.Same(fleet, gates.manager);
        Assert.Equal(battleship, fleet.battleshipObj != null);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void The_gates_stand_differently_in_each_world()
    {
        var layouts = new List<string>();
        foreach (GameWorld world in GameWorlds.All)
        {
            _run.Switch(world.Template);
            // Positions are rounded to whole units and joined in gate order, so two worlds with
            // the same layout give the same string and Distinct shortens the list.
            layouts.Add(string.Join(";", GateManager.gateManager!.gates.Select(g => g.SceneObject.Position2D.ToString("0", null))));
        }
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void Ships_placed_and_arrived_through_the_gates_and_the_gate_wrecks_go_with_the_old_world()
    {
        _run.PlaceShips(3);
        _run.Frames(150);
        Assert.NotEmpty(AIManager.manager!.sceneShips);
        List<Ship> before = _run.Ships();
        // Four active ships are more than the three asked of PlaceShips, so the gates have to add
        // at least one during the 150 frames.
        Assert.True(before.Count(s => s.SceneObject.ActiveInHierarchy) >= 4, "neither the taps nor the gates brought ships");
        GateManager.gateManager!.gates[0].DestroyGate();
        _run.Frames(2);
        Assert.NotEmpty(BrokenGate.BrokenGates);
        // The copy is needed because the switch empties the static collection, which would leave
        // the check of the wrecks below with nothing to look at.
        List<BrokenGate> wrecks = BrokenGate.BrokenGates.ToList();

        _run.Switch(StarSystem.Template);

        Assert.All(before, s => Assert.True(s.SceneObject.IsDestroyed, $"{s.Name} outlived its world"));
        Assert.All(wrecks, w => Assert.True(w.SceneObject.IsDestroyed));
        Assert.Empty(BrokenGate.BrokenGates);
        Assert.Empty(AIManager.manager!.sceneShips);
        Assert.Equal(StarSystem.GateCount, GateManager.gateManager!.gates.Count);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
    }

    [Fact]
    public void Opinions_worn_down_in_play_start_again_from_the_new_worlds_own()
    {
        // The change has to be large enough to turn faction 2 hostile, so the 20 expected after
        // the switch cannot be a worn value that survived.
        AllegianceManager.UpdateOpinion(2, 0, -60f);
        AllegianceManager.UpdateOpinion(1, 2, -50f);
        Assert.True(AllegianceManager.IsHostile(2, 0));

        _run.Switch(StarSystem.Template);
        Assert.Equal(20f, AllegianceManager.CheckFactionOpinion(2, 0));
        Assert.Equal(-20f, AllegianceManager.CheckFactionOpinion(1, 2));

        _run.Switch(FrostReach.Template);
        Assert.Equal(60f, AllegianceManager.CheckFactionOpinion(0, 3));
        Assert.Equal(-40f, AllegianceManager.CheckFactionOpinion(3, 2));
        // Not authored here: back to neutral.
        Assert.Equal(0f, AllegianceManager.CheckFactionOpinion(1, 2));
        Assert.Equal(4, AllegianceManager.allFactions.Count);
    }

    [Fact]
    public void A_world_that_brings_no_opinions_of_its_own_starts_from_the_last_authored_ones()
    {
        // This world carries nothing but default scene settings, so the 20 expected below must
        // come from opinions authored before the switch.
        var bare = new Template("Bare world", root => root.AddBehaviour<SceneSettings>());
        AllegianceManager.UpdateOpinion(2, 0, -60f);

        _run.Switch(bare);

        Assert.Equal(20f, AllegianceManager.CheckFactionOpinion(2, 0));
    }

    [Fact]
    public void A_reset_gives_back_the_ship_allowance_destroyed_ships_took()
    {
        // Lets the gates finish configuring, so that the allowance noted next is the settled one.
        _run.Frames(90);
        int allowance = GateManager.shipsAllowedOnScene;
        // Both counters are moved by hand, as if ships had been lost and others were still about;
        // the reset has to undo both without any real ship being involved.
        GateManager.shipsAllowedOnScene -= 4;
        GateManager.shipsCurrentlyOnScene += 3;

        GameSceneController.ResetScene();
        _run.Frames(1);

        Assert.Equal(allowance, GateManager.shipsAllowedOnScene);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        Assert.True(GateManager.gateManager!.configured);
    }
}
