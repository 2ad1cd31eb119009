/*
 * Destroys warp gates and checks that their GateManager rebuilds them after
 * GateManager.ReopenSeconds, or never does once the world has been replaced. The first class sets
 * up two gates with TwoGates and steps time by hand, on a GateField for the gate itself and on a
 * ShipStage for a ship that needs a way out. The second class runs the game headless and changes
 * worlds by key presses. Each test destroys a gate, runs a frame or two, then lets game time pass
 * and reads the manager's gates and closedGates.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A destroyed warp gate opens again where it stood, and the fleets take it up as one of the world's own.</summary>
[Collection("Engine")]
public sealed class GateReopeningTests
{
    /// <summary>Two shipped gates facing each other across the origin, rebuilt from the shipped template when destroyed, as the worlds make them.</summary>
    private static GateManager TwoGates(GameEngine engine)
    {
        // Both gates are children of this root before the manager joins it, and the tests run a
        // frame before they read manager.gates.
        var root = new SceneObject(engine, FleetContent.GatesName);
        GateTemplates.Gate.Instantiate(engine, root, new Vector3(-60f, 0f, 0f), SceneObject.FromAngleZ(0f));
        GateTemplates.Gate.Instantiate(engine, root, new Vector3(60f, 20f, 0f), SceneObject.FromAngleZ(160f));
        return root.AddBehaviour<GateManager>(g => g.gateTemplate = GateTemplates.Gate);
    }

    [Fact]
    public void A_destroyed_gate_opens_again_in_its_place_after_45_seconds_with_its_opening_effect_and_sound_and_its_portal_growing()
    {
        using var field = new GateField(withAudio: true);
        GateManager manager = TwoGates(field.engine);
        field.Frames(1);
        Gate standing = manager.gates[0], broken = manager.gates[1];
        // Position and rotation are value types, so these copies outlast the broken gate.
        Vector3 where = broken.SceneObject.Position;
        Quaternion facing = broken.SceneObject.Rotation;

        broken.ImpactGate(5000f);
        field.Frames(1);
        // The standing gate is no exit from itself, so with the other gone the answer is null.
        Assert.Null(manager.GetRandomExitGate(standing));
        // The two waits together bracket the reopening to about a second on either side of
        // ReopenSeconds.
        Assert.False(field.RunUntil(() => manager.gates.Count == 2, GateManager.ReopenSeconds - 1f), "the gate opened too soon");
        Assert.True(field.RunUntil(() => manager.gates.Count == 2, 2f), "the destroyed gate never opened again");

        Gate reopened = manager.gates[1];
        Assert.NotSame(broken, reopened);
        Assert.Same(manager.SceneObject, reopened.SceneObject.Parent);
        Assert.Equal(where, reopened.SceneObject.Position);
        // For unit quaternions the dot is the cosine of half the angle between them, so 0.9999
        // allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(facing, reopened.SceneObject.Rotation) > 0.9999f);
        Assert.Equal(100f, reopened.Health);
        Assert.Same(reopened, manager.GetRandomExitGate(standing));
        Assert.Empty(manager.closedGates);
        Assert.Contains(field.engine.Objects, o => o.Name == GateTemplates.Opening.Name && Vector3.Distance(o.Position, where) < 0.01f);
        Assert.NotEmpty(field.Playing(FleetSounds.WarpIn));
        SceneObject portal = reopened.portalRenderer!.SceneObject;
        Assert.True(portal.LocalScale.X < 0.5f, $"the portal opened at once, at scale {portal.LocalScale.X}");

        // The cast drops any part of a frame, so two more frames make sure the growth has ended.
        field.Frames((int)(Gate.OpeningSeconds / GateField.Step) + 2);
        Assert.Equal(Vector3.One, portal.LocalScale);
        field.Frames((int)(3f / GateField.Step));
        Assert.DoesNotContain(field.engine.Objects, o => o.Name == GateTemplates.Opening.Name);
        Assert.Empty(field.errors);
    }

    [Fact]
    public void A_ship_with_no_gate_left_to_leave_by_turns_for_the_reopened_gate_as_soon_as_it_opens_and_leaves_through_it()
    {
        using var stage = new ShipStage();
        GateManager manager = TwoGates(stage.engine);
        stage.Frames(1);
        Ship ship = stage.Ship(1, new Vector2(0f, 0f));
        ship.parentGate = manager.gates[0];
        ship.targetGate = manager.gates[1];
        // The loop runs over a copy, because destroying gates can change manager.gates, and
        // changing a list while it is enumerated throws.
        foreach (Gate gate in manager.gates.ToList()) gate.DestroyGate();
        stage.Frames(1);
        float closedAt = stage.Now;

        // Makes the departure due now; with no gate open the ship can only wait, so exitScene must
        // still be false.
        ship.departureTime = stage.Now;
        Assert.True(stage.RunUntil(() => ship.waitingForExit, 1f), "the ship never looked for a way out");
        Assert.False(ship.exitScene);

        Assert.True(stage.RunUntil(() => ship.exitScene, GateManager.ReopenSeconds + 1f), "the ship never turned for a reopened gate");
        // Told by the gate itself, not at its next look 20 s later.
        Assert.InRange(stage.Now - closedAt, GateManager.ReopenSeconds - 0.1f, GateManager.ReopenSeconds + 0.5f);
        Assert.Contains(ship.targetGate as Gate, manager.gates);
        Assert.True(stage.RunUntil(() => !ship.IsInLife, 60f), $"the leaving ship is at {ship.SceneObject.Position2D}");
        Assert.Equal(1, FleetTally.gateDepartures);
        Assert.Empty(stage.errors);
    }
}

/// <summary>A gate waiting to open again belongs to the world it was destroyed in: a reset or a world switch sweeps it.</summary>
[Collection("Engine")]
public sealed class GateWaitingToReopenSweptTests
{
    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.F3)]
    [InlineData(Key.F1)]
    public void A_gate_destroyed_in_ember_binary_does_not_open_in_the_world_that_follows(Key key)
    {
        // GateManager.gateManager is static and outlives an engine, so state is reset before the
        // run and again in the finally block, even when an assertion fails.
        StaticState.ResetAll();
        try
        {
            using var game = new HeadlessGame(17, GameScene.SceneName);
            game.Frames(2);
            game.Input.PressKey(game.Engine.Time.FrameCount + 1, Key.F3);
            game.Frames(30);
            GateManager ember = GateManager.gateManager!;
            Assert.Equal(EmberBinary.GateCount, ember.gates.Count);
            ember.gates[0].DestroyGate();
            game.Frames(2);
            Assert.Single(ember.closedGates);
            // F3 is also the key that opened this world, so that row checks that loading it anew
            // replaces the manager too.
            game.Input.PressKey(game.Engine.Time.FrameCount + 1, key);
            // Counts 60 frames to the second and runs five seconds past the wait, so a reopening
            // carried over would have happened by now.
            game.Frames((int)((GateManager.ReopenSeconds + 5f) * 60f));

            GateManager now = GateManager.gateManager!;
            Assert.NotSame(ember, now);
            Assert.False(SceneBehaviour.Exists(ember));
            Assert.Empty(now.closedGates);
            var standing = new List<Gate>();
            game.Engine.FindBehaviours(standing);
            // Counting the gates in the whole engine finds one that stands outside the new
            // manager's list.
            Assert.Equal(now.gates.Count, standing.Count);
            Assert.All(standing, g => Assert.Same(now.SceneObject, g.SceneObject.Parent));
            Assert.DoesNotContain(game.Engine.Objects, o => o.Name == GateTemplates.Opening.Name);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
