/*
 * Ties each PhysicsBody, and each collider with no body above it, to an Aether body through a
 * BodyLink. LinkOf makes a body's link on first demand, EnableBody switches it on and draws in the
 * colliders below it, and RemoveBody dissolves it and lets surviving colliders attach elsewhere. A
 * link's Slot is its index in _links, or -1 once removed. EnableBody and RemoveBody share
 * _scratchColliders, so nothing called from their loops may lead back into either.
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

// Bodies: the Aether body behind each physics body or static object, enabling, removal and mass.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Starts at the object itself and climbs, so the nearest body wins. A disabled body still
    /// counts, while one marked _removed is passed over.
    /// </summary>
    internal static PhysicsBody? FindBody(SceneObject obj)
    {
        for (SceneObject? node = obj; node != null; node = node.Parent)
        {
            IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is PhysicsBody body && !body._removed && !body.IsDestroyed) return body;
        }
        return null;
    }

    /// <summary>
    /// Either the body's own enabling or a collider attaching below it can come first; whichever
    /// does creates the link and the other reuses it.
    /// </summary>
    private BodyLink LinkOf(PhysicsBody owner)
    {
        if (owner._link != null) return owner._link;
        SceneObject obj = owner.SceneObject;
        Body body = _world.CreateBody(ToPhysics(obj.Position2D), obj.AngleZ * RadiansPerDegree, BodyType.Dynamic);
        // Starts disabled so that RefreshEnabled sees a change and runs its Teleport and wake-up;
        // an enabled body would make it return early.
        body.Enabled = false;
        body.Tag = owner;
        owner.ApplyTo(body);
        var link = new BodyLink(body, obj, owner);
        owner._link = link;
        AddLink(link);
        RefreshMass(link);
        return link;
    }

    private BodyLink CreateStaticLink(SceneObject obj)
    {
        Body body = _world.CreateBody(ToPhysics(obj.Position2D), obj.AngleZ * RadiansPerDegree, BodyType.Static);
        var link = new BodyLink(body, obj, null);
        AddLink(link);
        return link;
    }

    private void AddLink(BodyLink link)
    {
        link.Slot = _links.Count;
        _links.Add(link);
        link.SeenVersion = link.Object.PlacementVersion;
        link.WrittenPosition = link.Body.Position;
        link.WrittenAngle = link.Body.Rotation;
    }

    private void RemoveLink(BodyLink link)
    {
        // Swap removal: with four links, removing slot 1 moves the link in slot 3 there and
        // shortens the list to three. Slot becomes -1 last, because the moved link may be this
        // one.
        if (link.Slot >= 0)
        {
            int last = _links.Count - 1;
            BodyLink moved = _links[last];
            _links[link.Slot] = moved;
            moved.Slot = link.Slot;
            _links.RemoveAt(last);
            link.Slot = -1;
        }
        if (link.Body.World == _world) _world.Remove(link.Body);
    }

    internal void EnableBody(PhysicsBody owner)
    {
        BodyLink link = LinkOf(owner);
        RefreshEnabled(owner);
        // Colliders below this body that sat on an ancestor's body or a static one move over to it.
        _scratchColliders.Clear();
        CollectColliders(owner.SceneObject, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            // Skips colliders that are unregistered, parked (EnableCollider checks their body
            // later), already here, or owned by a nearer body.
            if (c._slot < 0 || c._parked || c._link == link || FindBody(c.SceneObject) != owner) continue;
            DetachCollider(c, bodyGone: false);
            AttachCollider(c);
        }
        _scratchColliders.Clear();
    }

    internal static void RefreshEnabled(PhysicsBody owner)
    {
        BodyLink? link = owner._link;
        if (link == null) return;
        bool on = owner.IsActiveAndEnabled && owner.Simulated && !owner._removed;
        Body body = link.Body;
        if (body.Enabled == on) return;
        if (on)
        {
            Teleport(link);
            body.Enabled = true;
            body.Awake = true;
        }
        else
        {
            body.Enabled = false;
        }
    }

    internal void RemoveBody(PhysicsBody owner)
    {
        // Set first so that FindBody passes over this body when the colliders are attached again
        // below.
        owner._removed = true;
        BodyLink? link = owner._link;
        if (link == null) return;
        owner.KeepState(link.Body);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(link.Colliders);
        RemoveLink(link);
        owner._link = null;
        // The fixtures went away with the Aether body, so only the colliders' records of them are
        // cleared.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            c._fixtures.Clear();
            c._liveFixtures = 0;
            c._link = null;
        }
        link.Colliders.Clear();
        // Colliders that outlive their body fall back to an ancestor's body or a static one.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            // An inactive collider stays without a link; EnableCollider finds it null and attaches
            // it then.
            if (c._slot >= 0 && c.IsActiveAndEnabled) AttachCollider(c);
        }
        _scratchColliders.Clear();
    }

    internal static void RefreshMass(BodyLink link)
    {
        PhysicsBody? owner = link.Owner;
        Body body = link.Body;
        if (owner == null || body.BodyType != BodyType.Dynamic) return;
        // Starts again from the fixtures' densities, so repeated calls don't scale an already
        // overridden mass.
        body.ResetMassData();
        float wanted = owner.MassOverride;
        if (wanted <= 0f) return;
        float computed = body.Mass;
        AVector2 centre = body.LocalCenter;
        // Inertia is about the body's origin, so the centre's share is taken off, the rest scaled
        // with mass, and the share added back for the new mass. With mass 2, centre 3 away and
        // inertia 20, the central part is 20 - 18 = 2; a wanted mass of 4 gives 2 * 2 + 4 * 9 =
        // 40.
        float centralInertia = body.Inertia - computed * PhysicsUnits.Dot(centre, centre);
        body.Mass = wanted;
        if (!owner.FreezeRotation && centralInertia > 0f && computed > 0f)
            body.Inertia = centralInertia * (wanted / computed) + wanted * PhysicsUnits.Dot(centre, centre);
    }

    /// <summary>
    /// Descends through nested bodies too, which is why EnableBody checks each collider's owner.
    /// </summary>
    private static void CollectColliders(SceneObject node, List<Collider2D> into)
    {
        IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Collider2D c) into.Add(c);
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i], into);
    }
}
