using System.Numerics;
using Shatterfield.Engine.Core;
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

    protected override void OnTriggerStay(Collider2D other)
    {
        if (!isActive || SceneObject.IsDestroyPending) return;
        Vector3 at = SceneObject.Position;
        if (other.SceneObject.GetBehaviour<VoxelObject>() is { } piece)
        {
            ImpactVoxelObject(piece, at, true);
        }
        else if (InVoxelDetermined && voxelVolume != null && SceneBehaviour.Exists(voxelVolume))
        {
            ImpactVoxelObject(voxelVolume, at, true);
        }
        else if (InVoxelVolume(at))
        {
            ImpactVoxelObject(voxelVolume!, at, true);
            InVoxelDetermined = true;
        }
    }
}
