using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

public abstract partial class Weapon
{
    /// <summary>Craters every world piece within the weapon's radius with its force; inside a piece, the piece around it.</summary>
    public void VoxelExplode(Vector2 point, bool impact)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        Vector3 at = new(point, 0f);
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(point, data.Radius, found, CollisionController.VoxelLayers);
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                found[i].SceneObject.GetBehaviour<VoxelObject>()?.ObjectImpact(at, data.Radius, data.Force, impact);
                found[i] = null!;
            }
            return;
        }
        if (InVoxelDetermined && voxelVolume != null && SceneBehaviour.Exists(voxelVolume))
        {
            voxelVolume.ObjectImpact(at, data.Radius, data.Force, impact);
        }
        else if (InVoxelVolume(at))
        {
            voxelVolume!.ObjectImpact(at, data.Radius, data.Force, impact);
            InVoxelDetermined = true;
        }
    }

    /// <summary>A direct hit on a piece: a crater of the weapon's radius and intensity.</summary>
    public void ImpactVoxelObject(VoxelObject piece, Vector3 point, bool spawnImpact) =>
        piece.ObjectImpact(point, data.Radius, data.Intensity, spawnImpact);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of every weapon's impact calls, which kinds override or call through the weapon.")]
    public void ShatterVoxelObject(VoxelObject piece) => piece.ShatterPlanet();

    public void ImpactShield(IShieldHittable shield, Vector2 point) => shield.ImpactShield(new Vector3(point, 0f), data.Force);

    public void ImpactMachineworldShield(IMachineworldShieldHittable shield, Vector2 point) =>
        shield.AddImpact(point, data.MachineWorldShieldIntensity);

    /// <summary>An EMP on a ship.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of every weapon's impact calls, which kinds override or call through the weapon.")]
    public void DisableShip(IShipHittable ship) => ship.EMPDisableShip();

    public void ImpactShip(IShipHittable ship, Vector2 point) => ship.ImpactShip(point, data.Intensity);

    /// <summary>A gate takes twice the weapon's force.</summary>
    public void ImpactGate(IGateHittable gate) => gate.ImpactGate(data.Force * 2f);

    /// <summary>
    /// Routes a projectile's contact: ship hulls and shields damage the ship, intact world pieces are
    /// cratered, the player's ship is damaged. Other bodies apply the weapon's intensity in their own handlers.
    /// </summary>
    public void FindImpact(Contact2D contact)
    {
        SceneObject other = contact.OtherObject;
        string tag = other.Tag;
        if (tag is WeaponTags.Ship or WeaponTags.ShipShield or WeaponTags.Battleship)
        {
            SceneObject? owner = tag == WeaponTags.ShipShield ? other.Parent : other;
            IShipHittable? ship = owner?.GetBehaviour<IShipHittable>();
            if (ship != null) ImpactShip(ship, contact.Point0);
            return;
        }
        if (other.Layer == VoxelSpawner.VoxelLayer && other.GetBehaviour<VoxelObject>() is { } piece)
        {
            ImpactVoxelObject(piece, SceneObject.Position, true);
            return;
        }
        if (tag == WeaponTags.Player) other.GetBehaviour<IControllableShip>()?.DamageShip(contact.Point0, data.Intensity);
    }
}
