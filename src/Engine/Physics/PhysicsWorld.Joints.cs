/*
 * Creates and removes the Aether revolute joint behind each HingeJoint, keeping hinge._joint in
 * step with the world. AddJoint pins the hinge's body to another body, or to the ground body when
 * none is connected. RemoveJoint takes the joint out and has both bodies' pairs offered again, and
 * OnJointRemoved clears the link when the joint leaves the world by another way.
 */
using System.Diagnostics;
using System.Numerics;
using Shatterfield.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

// Hinge joints, and pairs offered again when a joint between two bodies goes.
public sealed partial class PhysicsWorld
{
    internal void AddJoint(HingeJoint hinge)
    {
        if (hinge._joint != null) return;
        PhysicsBody? own = FindBody(hinge.SceneObject);
        if (own == null)
        {
            Log.Warning($"The hinge on \"{hinge.SceneObject.Name}\" has no PhysicsBody on its object or above it: it holds nothing.");
            return;
        }
        BodyLink a = LinkOf(own);
        Body other = _ground;
        PhysicsBody? connected = hinge.ConnectedBody;
        if (connected != null)
        {
            if (connected.IsDestroyed || connected._removed) return;
            BodyLink b = LinkOf(connected);
            SyncPlacement(b);
            other = b.Body;
        }
        // Both ends would be the same body, so there is nothing to join.
        if (other == a.Body) return;
        SyncPlacement(a);
        AVector2 pinA = ToPhysics(hinge.WorldPinA());
        AVector2 pinB = ToPhysics(hinge.WorldPinB());
        // The pins are passed in each body's local space (the false argument), so both placements
        // must be synced first. Tag leads OnJointRemoved back to the hinge.
        var joint = new RevoluteJoint(a.Body, other, a.Body.GetLocalPoint(pinA), other.GetLocalPoint(pinB), false) { Tag = hinge };
        _world.Add(joint);
        hinge._joint = joint;
        hinge.ApplySettings();
        // A sleeping body would not react to the new joint.
        a.Body.Awake = true;
        other.Awake = true;
    }

    internal void RemoveJoint(HingeJoint hinge)
    {
        RevoluteJoint? joint = hinge._joint;
        // Cleared before the joint is removed, so OnJointRemoved finds no match and does nothing.
        hinge._joint = null;
        if (joint != null && joint.World == _world)
        {
            _world.Remove(joint);
            OfferPairsAgain(joint.BodyA);
            OfferPairsAgain(joint.BodyB);
        }
    }

    /// <summary>
    /// Has the broad phase offer every pair of a body's fixtures at the next step, for a change it cannot see:
    /// bodies held apart by a joint may collide once it is gone.
    /// </summary>
    internal void OfferPairsAgain(Body? body)
    {
        if (body == null || body.World != _world) return;
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        foreach (Fixture fixture in body.FixtureList)
            for (int i = 0; i < fixture.ProxyCount; i++) broadPhase.TouchProxy(fixture.Proxies[i].ProxyId);
    }

    private void OnJointRemoved(World sender, Joint joint)
    {
        // A hinge that already holds a newer joint keeps it.
        if (joint.Tag is HingeJoint hinge && hinge._joint == joint) hinge._joint = null;
    }
}
