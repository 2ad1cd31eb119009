using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The star system left to itself keeps its fleets coming, fighting and going.</summary>
[Collection("Engine")]
public sealed class StarSystemLeftAloneTests
{
    /// <summary>
    /// The shipped rhythm sped up by this much: arrivals and stays are this many times shorter, so a third of
    /// the game time sees as many arrivals and departures as fifteen minutes of the shipped fleet.
    /// </summary>
    private const float Faster = 3f;

    private const float ShippedMinutes = 15f;

    private const int FramesPerSecond = 60;

    [Fact]
    public void Left_alone_for_fifteen_minutes_of_fleet_rhythm_the_star_system_still_has_two_factions_arriving_fighting_and_leaving()
    {
        StaticState.ResetAll();
        try
        {
            using var game = new HeadlessGame(11, "Game");
            game.Frames(2);
            GateManager gates = GateManager.gateManager!;
            Assert.NotNull(gates);
            SpeedUpShippedFleet(gates);

            int seconds = (int)(ShippedMinutes * 60f / Faster);
            int lateFrom = seconds * 2 / 3;
            var seen = new HashSet<(Ship, float)>();
            var lateArrivals = new HashSet<int>();
            int departedBefore = 0, destroyedBefore = 0;
            for (int second = 0; second < seconds; second++)
            {
                if (second == lateFrom)
                {
                    departedBefore = FleetTally.gateDepartures;
                    destroyedBefore = FleetTally.shipsDestroyed;
                }
                game.Frames(FramesPerSecond);
                foreach (Ship ship in AIManager.manager!.sceneShips)
                    if (seen.Add((ship, ship.departureTime)) && second >= lateFrom) lateArrivals.Add(ship.FactionID);
            }

            string tally = $"arrivals {FleetTally.gateArrivals}, departures {FleetTally.gateDepartures}, destroyed {FleetTally.shipsDestroyed}";
            Assert.True(lateArrivals.Count >= 2, $"late arrivals came from factions [{string.Join(", ", lateArrivals)}]; {tally}");
            Assert.True(FleetTally.gateDepartures > departedBefore, $"no ship left in the last third; {tally}");
            Assert.True(FleetTally.shipsDestroyed > destroyedBefore, $"no ship was destroyed in the last third; {tally}");
            List<Ship> flying = AIManager.manager!.sceneShips.Where(s => s.IsInLife).ToList();
            Assert.True(flying.Select(s => s.FactionID).Distinct().Count() >= 2, $"at the end only factions [{string.Join(", ", flying.Select(s => s.FactionID).Distinct())}] fly; {tally}");
            Assert.Equal(flying.Count(s => s.countedIn), GateManager.shipsCurrentlyOnScene);
            Assert.Equal(gates.gates.Count * gates.shipSpawnLimitPerGate, GateManager.shipsAllowedOnScene);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>The star system's own fleet file, its pauses between arrivals and its stays made <see cref="Faster"/> times shorter.</summary>
    private static void SpeedUpShippedFleet(GateManager gates)
    {
        ContentFiles content = ContentFiles.BesideExecutable();
        Assert.True(content.TryReadText(SpawnSettingsFiles.PathOf("star-system"), out string json));
        Assert.True(SpawnSettingsFiles.TryParse(json, "star-system", AllegianceManager.allFactions, out FleetTuning shipped));
        var tuning = shipped with { SpawnEvery = shipped.SpawnEvery / Faster, StayFor = shipped.StayFor / Faster };
        tuning.ApplyTo(gates);
    }
}
