using System.Numerics;
using Shatterfield.Engine.Core;
using Quarrin.Utilities;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// An aimed orb launched from off screen that passes through everything. Once it has entered a world
/// piece or crossed into the play area it is live: it burns a continuous tunnel of craters through
/// planets, damages and disables the ships it touches, wipes out weapons in its way, and leaves play a
/// while after it reaches the border again.
/// </summary>
public class Energy_Orb : Weapon
{
    private bool _removalStarted;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        isActive = false;
        if (InputController._aimDirectionProvided) SceneObject.Position = new Vector3(GetAimPosition(), 0f);
    }

    public override void OnUseWeapon()
    {
        AimRotateMove();
        SceneObject.Position = MoveOutsideObstacle(SceneObject.Position);
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        SceneObject obj = other.SceneObject;
        if (!isActive)
        {
            if (obj.GetBehaviour<VoxelObject>() != null) isActive = true;
            return;
        }
        if (BorderPassage.IsBorder(obj)) StartRemoval();
        if (obj.GetBehaviour<IShipHittable>() is { } ship)
        {
            ImpactShip(ship, SceneObject.Position2D);
            ship.EMPDisableShip();
        }
        Weapon? weapon = obj.GetBehaviour<Weapon>();
        if (weapon != null && !ReferenceEquals(weapon, this) && !weapon.SceneObject.IsDestroyPending) weapon.OnExitWeapon();
    }

    protected override void OnTriggerEnd(Collider2D other)
    {
        if (!BorderPassage.IsBorder(other.SceneObject)) return;
        // An orb that missed every planet crosses the border on its way out, live or not; nothing would
        // ever bring it back, and with one orb allowed it would hold the weapon until the next world.
        if (HeadingOutOfPlay) StartRemoval();
        else if (!isActive) isActive = true;
    }

    /// <summary>The play area is centred on the world origin: moving away from it is moving out.</summary>
    private bool HeadingOutOfPlay => rb != null && Vector2.Dot(rb.Velocity, SceneObject.Position2D) > 0f;

    private void StartRemoval()
    {
        if (_removalStarted) return;
        _removalStarted = true;
        StartSequence(TimedRemoval());
    }

    /// <summary>
    /// Carves the tunnel along the stretch flown since the last physics step, a crater at least every half
    /// crater radius, whether or not the orb still touches a piece's surface: a fast orb crosses a surface between
    /// two steps, and carving only at contacts left tunnels that depended on the launch speed. An orb not
    /// yet live goes live where that stretch first touches a piece, as it would entering the piece's trigger.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        Vector2 now = SceneObject.Position2D;
        if (_hasLastStep && !SceneObject.IsDestroyPending) SweepTunnel(_lastStep, now);
        _lastStep = now;
        _hasLastStep = true;
    }

    private void SweepTunnel(Vector2 from, Vector2 to)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        // A crater takes density within half its radius of the middle; craters half that apart overlap
        // enough to leave no solid point on the path.
        float spacing = MathF.Max(data.Radius * 0.25f, MinimumTunnelSpacing);
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / spacing));
        bool carved = false;
        // The start was carved as the end of the last stretch, unless the orb was not carving then.
        for (int i = _carvedLastStep ? 1 : 0; i <= steps; i++)
        {
            Vector3 at = new(Vector2.Lerp(from, to, (float)i / steps), 0f);
            int touching = TouchingPieces(world, at);
            if (!isActive && touching > 0) isActive = true;
            if (isActive) carved |= CarveAt(at, touching, spawnImpact: i == steps);
            else ClearFound(touching);
        }
        _carvedLastStep = carved;
    }

    private int TouchingPieces(PhysicsWorld world, Vector3 at)
    {
        _touch ??= SceneObject.GetBehaviour<CircleCollider>();
        float radius = _touch?.Radius ?? data.Radius * 0.5f;
        return world.OverlapCircle(new Vector2(at.X, at.Y), radius, PhysicsPool.colliders2D, CollisionController.VoxelLayers);
    }

    /// <summary>A crater in each piece whose surface the orb touches at the point, or else in the piece it lies inside.</summary>
    private bool CarveAt(Vector3 at, int touching, bool spawnImpact)
    {
        Collider2D[] found = PhysicsPool.colliders2D;
        bool carved = false;
        for (int i = 0; i < touching; i++)
        {
            VoxelObject? piece = found[i].SceneObject.GetBehaviour<VoxelObject>();
            found[i] = null!;
            if (piece == null || piece.IsRemoved) continue;
            ImpactVoxelObject(piece, at, spawnImpact);
            carved = true;
        }
        if (carved || !InVoxelVolume(at)) return carved;
        InVoxelDetermined = true;
        ImpactVoxelObject(voxelVolume!, at, spawnImpact);
        return true;
    }

    private static void ClearFound(int count)
    {
        for (int i = 0; i < count; i++) PhysicsPool.colliders2D[i] = null!;
    }

    // A data file's radius of 0 would otherwise ask for endless craters along one step.
    private const float MinimumTunnelSpacing = 0.05f;

    private CircleCollider? _touch;
    private Vector2 _lastStep;
    private bool _hasLastStep;
    private bool _carvedLastStep;
}
