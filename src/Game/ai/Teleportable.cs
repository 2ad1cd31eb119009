using System.Collections;
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// Lets any body travel through gates, as ships do. Switched off for everyone: each new teleportable
/// turns the shared switch off again, and gates do not send bodies to it.
/// </summary>
public sealed class Teleportable : SceneBehaviour, IGateTraveller
{
    /// <summary>Speed along the exit gate's facing that a teleported body leaves with.</summary>
    public const float ExitSpeed = 30f;

    /// <summary>The shared pause, in seconds, before a teleported body may teleport again.</summary>
    public const float CooldownSeconds = 2f;

    /// <summary>Whether teleportable bodies may teleport at all.</summary>
    public static bool CanTeleport;

    static Teleportable() => StaticState.Register(StaticScope.Scene, typeof(Teleportable), static () => CanTeleport = false, nameof(CanTeleport));

    public PhysicsBody? rb;

    /// <summary>True while the body is cooling down after a teleport.</summary>
    public bool teleported;

    /// <summary>Reads and writes the shared <see cref="CanTeleport"/> switch.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Reached through the teleportable behaviour of each body, as its gates call it.")]
    public bool SetTeleportStatus
    {
        get => CanTeleport;
        set => CanTeleport = value;
    }

    protected override void OnCreated()
    {
        rb = SceneObject.GetBehaviour<PhysicsBody>();
        CanTeleport = false;
    }

    /// <summary>Puts the body at the gate, leaving along its facing, when teleporting is on and the body is not cooling down.</summary>
    public void SetNewGateLocation(Gate? gate)
    {
        if (!CanTeleport || teleported || gate == null || !Exists(gate)) return;
        teleported = true;
        SceneObject.SetPlacement(gate.SceneObject.Position with { Z = 0f }, gate.SceneObject.Rotation);
        if (rb != null) rb.Velocity = SceneObject.Facing * ExitSpeed;
        gate.PlayGateEffect(SceneObject.Position);
        StartSequence(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        yield return Wait.Seconds(CooldownSeconds);
        teleported = false;
    }
}
