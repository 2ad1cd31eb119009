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
        if (BorderPassage.IsBorder(obj) && !_removalStarted)
        {
            _removalStarted = true;
            StartSequence(TimedRemoval());
        }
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
        if (!isActive && BorderPassage.IsBorder(other.SceneObject)) isActive = true;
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
