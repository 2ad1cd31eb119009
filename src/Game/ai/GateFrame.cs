using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// The solid frame of a gate, on its own object beside the gate's trigger: hits on the frame, by contact
/// or routed from a weapon, wear down the gate it belongs to.
/// </summary>
public sealed class GateFrame : SceneBehaviour, IGateHittable
{
    /// <summary>The gate this frame holds; the nearest gate among its ancestors when not authored.</summary>
    public Gate? gate;

    protected override void OnCreated() => gate ??= SceneObject.GetBehaviourInParent<Gate>();

    public void ImpactGate(float force)
    {
        if (gate != null && Exists(gate)) gate.ImpactGate(force);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (gate != null && Exists(gate)) gate.HitByContact(contact);
    }
}
