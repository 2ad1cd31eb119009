/*
 * Checks how a Teleportable moves a body to a gate, and that gates don't do so unasked. The switch
 * CanTeleport is static and shared, and adding a Teleportable turns it off, so a test must turn it
 * on after its bodies are built. Setup provides one gate and one body well away from it; the tests
 * then call SetNewGateLocation themselves.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.AI;

public sealed class TeleportableTests : IDisposable
{
    private readonly GateField _field = new();

    public void Dispose() => _field.Dispose();

    private (Teleportable body, Gate gate) Setup()
    {
        GateManager gates = _field.Gates(new Vector2(60f, 0f));
        PhysicsBody body = _field.Body(new Vector2(-20f, 10f));
        Teleportable teleportable = body.SceneObject.AddBehaviour<Teleportable>();
        _field.Frames(1);
        return (teleportable, gates.gates[0]);
    }

    [Fact]
    public void Teleporting_is_off_and_every_new_teleportable_switches_it_off_again()
    {
        (Teleportable body, Gate gate) = Setup();
        Assert.False(body.SetTeleportStatus);
        // With the switch off the call is ignored, so the body keeps its starting place.
        body.SetNewGateLocation(gate);
        Assert.Equal(new Vector2(-20f, 10f), body.SceneObject.Position2D);

        body.SetTeleportStatus = true;
        // Adding a second teleportable clears the switch for the first one as well.
        _field.Body(Vector2.Zero).SceneObject.AddBehaviour<Teleportable>();
        Assert.False(Teleportable.CanTeleport);
    }

    [Fact]
    public void Switched_on_a_body_leaves_the_gate_along_its_facing_and_waits_two_seconds_before_it_can_again()
    {
        (Teleportable body, Gate gate) = Setup();
        Teleportable.CanTeleport = true;

        body.SetNewGateLocation(gate);

        Assert.Equal(gate.SceneObject.Position2D, body.SceneObject.Position2D);
        Assert.Equal(gate.SceneObject.Facing.X * Teleportable.ExitSpeed, body.rb!.Velocity.X, 3);
        Assert.True(body.teleported);
        // Moved back by hand, so that a second jump during the cooldown would show as a change of
        // position.
        body.SceneObject.Position = new Vector3(-20f, 10f, 0f);
        body.SetNewGateLocation(gate);
        Assert.Equal(new Vector2(-20f, 10f), body.SceneObject.Position2D);

        Assert.True(_field.RunUntil(() => !body.teleported, Teleportable.CooldownSeconds + 0.1f));
        Assert.True(_field.engine.Time.Time >= Teleportable.CooldownSeconds);
        body.SetNewGateLocation(null);
        Assert.False(body.teleported);
    }

    [Fact]
    public void A_gate_never_sends_a_teleportable_body_on_by_itself()
    {
        GateManager gates = _field.Gates(new Vector2(-30f, 0f), new Vector2(30f, 0f));
        Teleportable.CanTeleport = true;
        PhysicsBody body = _field.Body(new Vector2(-40f, 0f), velocity: new Vector2(20f, 0f));
        body.SceneObject.AddBehaviour<Teleportable>();
        // Needed again because AddBehaviour has just cleared the switch set above.
        Teleportable.CanTeleport = true;

        _field.Frames(40);

        // The body must have passed the gate at -30 by more than 5 units and still be left of the
        // centre, not at the other gate at 30.
        Assert.True(body.SceneObject.Position.X < 0f && body.SceneObject.Position.X > -30f + 5f, $"body at {body.SceneObject.Position}");
    }
}
