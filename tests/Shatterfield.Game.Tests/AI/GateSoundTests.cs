/*
 * Checks which sounds a gate starts, and where, by reading the audio sources a GateField reports
 * as playing. Each test places gates, runs a frame, triggers one event and runs another frame
 * before it looks.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Audio;

namespace Shatterfield.Game.Tests.AI;

public sealed class GateSoundTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no sound carries over from one
    /// test to another.
    /// </summary>
    private readonly GateField _field = new(withAudio: true);

    public void Dispose() => _field.Dispose();

    [Fact]
    public void A_destroyed_gate_plays_its_explosion_where_it_stood()
    {
        GateManager gates = _field.Gates(new Vector2(30f, -20f));
        _field.Frames(1);
        gates.gates[0].ImpactGate(1e6f);
        _field.Frames(1);

        AudioSource blast = Assert.Single(_field.Playing(FleetSounds.GateExplosion));
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(30f, blast.SceneObject.Position.X, 3);
        Assert.Equal(-20f, blast.SceneObject.Position.Y, 3);
    }

    [Fact]
    public void A_passage_sounds_once_for_flashes_close_together_and_again_after_the_gap()
    {
        GateManager gates = _field.Gates(new Vector2(-40f, 0f));
        _field.Frames(1);
        Gate gate = gates.gates[0];

        gate.PlayGateEffect(new Vector3(-40f, 0f, 0f));
        gate.PlayGateEffect(new Vector3(-40f, 1f, 0f));
        _field.Frames(1);
        Assert.Single(_field.Playing(FleetSounds.WarpOut));

        // The cast rounds down, so one frame is added to get past the gap.
        _field.Frames((int)(Gate.PassageSoundGap / GateField.Step) + 1);
        gate.PlayGateEffect(new Vector3(-40f, 0f, 0f));
        _field.Frames(1);
        // The first sound is still counted, so a second passage makes two.
        Assert.Equal(2, _field.Playing(FleetSounds.WarpOut).Count);
    }

    [Fact]
    public void An_arriving_ship_flashes_its_gate_without_the_passage_sound()
    {
        _field.Fleet(GateField.ShipTemplate(), new[] { new AIManager.SpawnSettings(GateField.Faction(1), 0, 1) });
        GateManager gates = _field.SpawningGates(new Vector2(50f, 50f), new Vector2(-40f, 0f), new Vector2(40f, 0f));
        Assert.True(_field.RunUntil(() => GateManager.shipsCurrentlyOnScene == 1, 2f));
        _field.Frames(1);

        // A travel value above zero on a portal shows that the gate did flash, so the silence
        // below is not for want of a passage.
        Assert.Contains(gates.gates, g => g.portalRenderer!.Material!.GetFloat(Gate.ObjectTravelProperty) > 0f);
        Assert.Empty(_field.Playing(FleetSounds.WarpOut));
    }
}
