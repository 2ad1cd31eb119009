/*
 * Keeps registered colliders in _colliders and their fixtures on the right Aether body.
 * AttachCollider picks the link, records the placement, layer and trigger state it was built for,
 * and has BuildShapes write the fixtures. Disabling only parks a collider: its fixtures stay,
 * without category or density, until EnableCollider restores or rebuilds them. Shape changes wait
 * in _shapeQueue, where _dirtyQueued, not presence in the list, decides whether a rebuild is still
 * due.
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

// Colliders: their fixtures, shapes rebuilt when they change, and the layer each is checked against.
public sealed partial class PhysicsWorld
{
    internal void RegisterCollider(Collider2D c)
    {
        if (c._slot >= 0) return;
        c._slot = _colliders.Count;
        _colliders.Add(c);
        AttachCollider(c);
    }

    internal void EnableCollider(Collider2D c)
    {
        if (c._slot < 0)
        {
            RegisterCollider(c);
            return;
        }
        c._parked = false;
        BodyLink? link = c._link;
        // The object may have been moved to another parent, or gained or lost a body, while
        // parked. A static link has a null Owner, which matches a FindBody that finds none.
        if (link == null || c.SceneObject.Parent != c._knownParent || FindBody(c.SceneObject) != link.Owner)
        {
            DetachCollider(c, bodyGone: false);
            AttachCollider(c);
            return;
        }
        // The rebuild clears the flag, so an entry still in the queue is skipped later.
        if (c._dirtyQueued)
        {
            BuildShapes(c);
            return;
        }
        // Brings back the density that parking set to zero; a negative one counts as 0. Density 2
        // becomes 50, since the same shape has 1/25 of the area in Aether units.
        float density = MathF.Max(0f, c.Density) * DensityToPhysics;
        for (int i = 0; i < c._liveFixtures; i++) c._fixtures[i].Shape.Density = density;
        ApplyFilters(c);
        RefreshMass(link);
    }

    internal static void DisableCollider(Collider2D c)
    {
        if (c._slot < 0 || c._parked) return;
        c._parked = true;
        BodyLink? link = c._link;
        if (link == null) return;
        for (int i = 0; i < c._liveFixtures; i++)
        {
            Fixture f = c._fixtures[i];
            // With no category the fixture matches no other fixture's mask, and with zero density
            // it adds no mass, so the collider drops out without losing its shapes.
            f.CollisionCategories = Category.None;
            if (f.Shape.Density != 0f) f.Shape.Density = 0f;
        }
        RefreshMass(link);
    }

    internal void UnregisterCollider(Collider2D c)
    {
        if (c._slot < 0) return;
        DetachCollider(c, bodyGone: false);
        int last = _colliders.Count - 1;
        Collider2D moved = _colliders[last];
        _colliders[c._slot] = moved;
        moved._slot = c._slot;
        _colliders.RemoveAt(last);
        // Comes after the swap, since the moved collider may be this one.
        c._slot = -1;
        c._dirtyQueued = false;
        c._parked = false;
    }

    internal void ForgetCollider(Collider2D c)
    {
        UnregisterCollider(c);
        ForgetIgnoredPairs(c);
    }

    private void AttachCollider(Collider2D c)
    {
        SceneObject obj = c.SceneObject;
        PhysicsBody? owner = FindBody(obj);
        // Colliders under one body share its link, while a collider without a body gets a static
        // link of its own.
        BodyLink link = owner != null ? LinkOf(owner) : CreateStaticLink(obj);
        c._link = link;
        link.Colliders.Add(c);
        c._lastBodyObject = link.Object;
        c._knownParent = obj.Parent;
        c._appliedLayer = CheckedLayer(c);
        c._appliedTrigger = c.IsTrigger;
        c._seenVersion = obj.PlacementVersion;
        // Must be set before BuildShapes, which hands it to the writer.
        c._toBody = BodyFrameOf(c, link);
        BuildShapes(c);
    }

    private void DetachCollider(Collider2D c, bool bodyGone)
    {
        BodyLink? link = c._link;
        if (link == null) return;
        // Takes back the stamp BuildShapes set, so contacts lost by detaching aren't held over as
        // part of a shape replacement.
        c._shapeStamp = int.MinValue;
        // Comes before RemoveFixtures, whose shortcut asks whether the link has any colliders
        // left.
        link.Colliders.Remove(c);
        if (link.IsStatic) RemoveLink(link);
        else if (!bodyGone) RemoveFixtures(c, link);
        c._fixtures.Clear();
        c._liveFixtures = 0;
        c._link = null;
        if (!link.IsStatic && !bodyGone) RefreshMass(link);
    }

    private static void RemoveFixtures(Collider2D c, BodyLink link)
    {
        Body body = link.Body;
        List<Fixture> fixtures = c._fixtures;
        // Each removal recomputes a dynamic body's mass over all its fixtures; a kinematic body skips that.
        bool shortcut = fixtures.Count > 16 && link.Colliders.Count == 0 && body.BodyType == BodyType.Dynamic;
        // Taken from 17 fixtures up, and only when no other collider is on the body, so the type
        // switch affects no one else's fixtures. Both callers go on to RefreshMass, which puts a
        // mass override back.
        if (shortcut) body.BodyType = BodyType.Kinematic;
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Body == body) body.Remove(fixtures[i]);
        if (shortcut) body.BodyType = BodyType.Dynamic;
    }

    internal void QueueShapeRebuild(Collider2D c)
    {
        // Keeps a collider from being queued twice for one rebuild; an unregistered one needs
        // none, as attaching builds its shapes.
        if (c._dirtyQueued || c._slot < 0) return;
        c._dirtyQueued = true;
        _shapeQueue.Add(c);
    }

    internal void RebuildShapesNow(Collider2D c)
    {
        // A parked collider rebuilds when it is enabled again.
        if (!c._dirtyQueued || c._parked) return;
        c._dirtyQueued = false;
        if (c._link != null) BuildShapes(c);
    }

    private void FlushShapeQueue()
    {
        if (_shapeQueue.Count == 0) return;
        // Count is read on each pass, so colliders queued during a rebuild are handled before the
        // list is cleared. A parked one leaves the list with its flag still set, which
        // EnableCollider acts on.
        for (int i = 0; i < _shapeQueue.Count; i++) RebuildShapesNow(_shapeQueue[i]);
        _shapeQueue.Clear();
    }

    /// <summary>
    /// Needs a link, so callers attach the collider or check _link first.
    /// </summary>
    private void BuildShapes(Collider2D c)
    {
        c._dirtyQueued = false;
        BodyLink link = c._link!;
        // A layer set after the collider was made but before its shapes: the new fixtures take it as they are
        // made, instead of being filtered once more at the next step.
        if (c.SceneObject.Layer != c._rawLayer)
        {
            c._appliedLayer = CheckedLayer(c);
            ApplyFilters(c);
        }
        // Contacts that drop while the shapes are replaced wait for the next step before they count as ended.
        c._shapeStamp = _stepIndex;
        _writer.Begin(c, link.Body, c._toBody);
        c.WriteShapes(_writer);
        _writer.End();
        // New fixtures change the mass the densities give, so it is computed again and any
        // override reapplied.
        RefreshMass(link);
    }

    private void RecreateFixtures(Collider2D c)
    {
        BodyLink link = c._link!;
        c._shapeStamp = int.MinValue;
        if (link.IsStatic)
        {
            for (int i = 0; i < c._fixtures.Count; i++) link.Body.Remove(c._fixtures[i]);
        }
        else
        {
            // Taken out for the moment so that RemoveFixtures can use its shortcut when this is
            // the body's only collider.
            link.Colliders.Remove(c);
            RemoveFixtures(c, link);
            link.Colliders.Add(c);
        }
        c._fixtures.Clear();
        c._liveFixtures = 0;
        BuildShapes(c);
    }

    private static int CheckedLayer(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        // Keeps the layer as set, before the fallback. For layer 40 the applied layer is 0, and
        // comparing that with the object's 40 would make BuildShapes filter again on every
        // rebuild.
        c._rawLayer = layer;
        if (LayerMask.IsValidLayer(layer)) return layer;
        if (!c._warnedLayer)
        {
            c._warnedLayer = true;
            Log.Warning($"\"{c.SceneObject.Name}\" is on physics layer {layer}, outside 0 to 30: its colliders act as layer 0.");
        }
        return 0;
    }

    /// <summary>Collider-local to body-local, world units: everything between the collider and the body object, plus the body object's scale.</summary>
    private static Matrix3x2 BodyFrameOf(Collider2D c, BodyLink link)
    {
        SceneObject obj = c.SceneObject;
        Vector3 bodyScale = link.Object.LossyScale;
        // Position and rotation are left out because the Aether body carries them; it has no
        // scale, so that goes into the shapes.
        if (obj == link.Object) return Matrix3x2.CreateScale(bodyScale.X, bodyScale.Y);
        Matrix3x2 m = Matrix3x2.Identity;
        for (SceneObject? node = obj; node != null && node != link.Object; node = node.Parent)
        {
            Vector3 s = node.LocalScale;
            Vector3 p = node.LocalPosition;
            // Each step maps a node's space to its parent's: scale, then turn, then shift. For a
            // child at (2, 0) with scale 3 under a body scaled by 2, the point (1, 0) goes to 3,
            // then 5, and the body's scale makes it 10.
            m *= Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(node.LocalAngleZ * RadiansPerDegree) * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
        return m * Matrix3x2.CreateScale(bodyScale.X, bodyScale.Y);
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        // Absorbs rounding from multiplying the chain again. Each of the six entries must be
        // within it, and a NaN entry never counts as near.
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e &&
               MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }
}
