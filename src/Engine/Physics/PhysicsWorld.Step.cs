/*
 * Carries placement and motion between scene objects and their Aether bodies around each fixed
 * step. OnFixedStep calls PrepareStep first, then sizes the sub-steps and chooses continuous
 * collision from the speeds it reports, _anyBullet and _sweptBodies; WriteBack runs once after the
 * last sub-step. Version numbers tell the two directions apart: an object whose PlacementVersion
 * differs from its link's SeenVersion was changed by the scene and is teleported, while WriteBack
 * records the version its own writes leave behind. PrepareStep may replace a body's velocity to
 * reach a move target, and WriteBack puts it back, so the two belong together as a pair.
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

// The step: what changed since the last one is picked up, Aether steps, and bodies are written back.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings Aether in line with the scene; returns the fastest body's speed in Aether units, and in
    /// <paramref name="fastestUnswept"/> the fastest of those this world does not sweep itself.
    /// </summary>
    private float PrepareStep(float step, out float fastestUnswept)
    {
        fastestUnswept = 0f;
        _sweptBodies.Clear();
        FlushShapeQueue();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (c._parked) continue;
            SceneObject obj = c.SceneObject;
            if (obj.Parent != c._knownParent)
            {
                DetachCollider(c, bodyGone: false);
                AttachCollider(c);
                continue;
            }
            if (c._link == null) continue;
            if (c.IsTrigger != c._appliedTrigger)
            {
                c._appliedTrigger = c.IsTrigger;
                RecreateFixtures(c);
            }
            if (obj.Layer != c._rawLayer)
            {
                c._appliedLayer = CheckedLayer(c);
                ApplyFilters(c);
            }
            if (obj.PlacementVersion != c._seenVersion)
            {
                c._seenVersion = obj.PlacementVersion;
                // A collider that moved along with its body has a new version but nearly the same
                // frame relative to it, and keeps its shapes; only a shift against the body
                // rebuilds them.
                Matrix3x2 frame = BodyFrameOf(c, c._link);
                if (!Near(frame, c._toBody))
                {
                    c._toBody = frame;
                    BuildShapes(c);
                }
            }
        }

        float fastest = 0f;
        _anyBullet = false;
        float inverseStep = 1f / step;
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            Body body = link.Body;
            // Runs before the static check, because static bodies must follow their moved objects
            // too.
            SyncPlacement(link);
            if (link.IsStatic) continue;
            if (link.Owner!.HasPendingPushes && body.Enabled) link.Owner.ApplyPendingPushes(body);
            if (!body.Enabled)
            {
                // A target set while the body is disabled is dropped, so it cannot pull the body
                // when it is enabled again.
                link.HasMoveTarget = false;
                link.HasRotateTarget = false;
                continue;
            }
            if (link.HasMoveTarget || link.HasRotateTarget)
            {
                // Both velocities are saved even if only one target is set, and WriteBack restores
                // both, discarding what contacts did to them during the step.
                link.RestoreVelocity = true;
                link.VelocityBeforeMove = body.LinearVelocity;
                link.AngularVelocityBeforeMove = body.AngularVelocity;
                // The speed that covers the whole distance in one fixed step: 0.1 units away with
                // a step of 0.02 gives 5 units per second.
                if (link.HasMoveTarget) body.LinearVelocity = (link.MoveTarget - body.Position) * inverseStep;
                if (link.HasRotateTarget) body.AngularVelocity = WrapAngle(link.RotateTarget - body.Rotation) * inverseStep;
                body.Awake = true;
                link.HasMoveTarget = false;
                link.HasRotateTarget = false;
            }
            float speed = body.LinearVelocity.Length();
            if (speed > fastest) fastest = speed;
            // With the defaults and a step of 0.02, a body at 20 world units per second travels
            // 0.4, more than 0.25, so it is fast, yet it is below the 50 that makes a bullet. A
            // lone solid circle is then swept; another shape only raises fastestUnswept, which can
            // switch on the continuous pass.
            bool fast = link.Owner!.IsBullet || speed * WorldPerPhysics > AutoBulletSpeed || speed * WorldPerPhysics * step > ContinuousTravelPerStep;
            bool swept = fast && SweptCircle(link) != null;
            bool bullet = !swept && (link.Owner.IsBullet || speed * WorldPerPhysics > AutoBulletSpeed);
            if (body.IsBullet != bullet) body.IsBullet = bullet;
            if (body.IgnoreCCD != swept) body.IgnoreCCD = swept;
            if (bullet) _anyBullet = true;
            if (swept) _sweptBodies.Add(link);
            else if (speed > fastestUnswept) fastestUnswept = speed;
        }
        // Swept bodies count here too, since the number of sub-steps depends on the fastest body
        // of all.
        return fastest;
    }

    private static void SyncPlacement(BodyLink link)
    {
        if (link.Object.PlacementVersion != link.SeenVersion) Teleport(link);
    }

    private static void Teleport(BodyLink link)
    {
        SceneObject obj = link.Object;
        Body body = link.Body;
        AVector2 position = ToPhysics(obj.Position2D);
        // For example, a body at 6.2 rad whose object reads 0.1 rad differs by -6.1, which wraps
        // to about 0.18, so the body goes to about 6.38 instead of back to 0.1.
        float current = body.Rotation;
        // Keep the body's angle continuous so hinge limits do not see a jump of a whole turn.
        float angle = current + WrapAngle(obj.AngleZ * RadiansPerDegree - current);
        if (position != body.Position || angle != current)
        {
            body.SetTransform(position, angle);
            if (!link.IsStatic) body.Awake = true;
            else WakeTouching(body);
        }
        link.SeenVersion = obj.PlacementVersion;
        // Taken from the body after the move, so WriteBack skips it unless the step itself moves
        // it.
        link.WrittenPosition = body.Position;
        link.WrittenAngle = body.Rotation;
    }

    /// <summary>Aether leaves contacts between sleeping and static bodies alone; a moved static collider wakes what it meets.</summary>
    internal static void WakeTouching(Body body)
    {
        // Pairs wait for the step, and a sleeping body that a static one now overlaps has no contact yet that
        // would wake it: wake what lies in the moved fixtures' boxes too.
        IBroadPhase? broadPhase = body.World?.ContactManager.BroadPhase;
        if (broadPhase != null)
        {
            foreach (Fixture fixture in body.FixtureList)
            {
                for (int i = 0; i < fixture.ProxyCount; i++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[i].ProxyId, out AABB box);
                    broadPhase.Query(proxyId =>
                    {
                        Body other = broadPhase.GetProxy(proxyId).Fixture.Body;
                        if (other.BodyType != BodyType.Static && !other.Awake) other.Awake = true;
                        // True keeps the query going to the next overlapping proxy.
                        return true;
                    }, ref box);
                }
            }
        }
        // The contact list still holds bodies the collider has just left, such as one that rested
        // on it, which the box query can miss.
        for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            if (link.IsStatic) continue;
            Body body = link.Body;
            // Comes before the Enabled check, so a body disabled during the step still gets its
            // velocity back.
            if (link.RestoreVelocity)
            {
                link.RestoreVelocity = false;
                body.LinearVelocity = link.VelocityBeforeMove;
                body.AngularVelocity = link.AngularVelocityBeforeMove;
            }
            if (!body.Enabled) continue;
            AVector2 position = body.Position;
            float angle = body.Rotation;
            // A body the step left in place does not touch its object, whose version stays as it
            // was.
            if (position == link.WrittenPosition && angle == link.WrittenAngle) continue;
            SceneObject obj = link.Object;
            if (obj.IsDestroyed) continue;
            float z = obj.Position.Z;
            if (angle != link.WrittenAngle) obj.AngleZ = angle * DegreesPerRadian;
            obj.Position = new Vector3(position.X * WorldPerPhysics, position.Y * WorldPerPhysics, z);
            link.WrittenPosition = position;
            link.WrittenAngle = angle;
            // Read after the writes above; otherwise the next PrepareStep would take them for a
            // move by the scene and teleport the body.
            link.SeenVersion = obj.PlacementVersion;
            List<Collider2D> colliders = link.Colliders;
            for (int c = 0; c < colliders.Count; c++) colliders[c]._seenVersion = colliders[c].SceneObject.PlacementVersion;
        }
    }

    private static float WrapAngle(float radians)
    {
        // The remainder keeps its sign and stays within one turn either way, so a single
        // correction reaches the range from -π to π: 3.5π leaves 1.5π, which becomes -0.5π.
        radians %= 2f * MathF.PI;
        if (radians > MathF.PI) radians -= 2f * MathF.PI;
        else if (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}
