using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

public sealed partial class WeaponController
{
    /// <summary>
    /// The controller's spawn queries for placed ships: density sampled over 1, inside only above one
    /// half, overlap radius 1.
    /// </summary>
    public readonly SpawnClearance clearance = new(densitySampleRange: 1f, insideAtThreshold: false, overlapRadius: 1f);

    /// <summary>World-piece layers of the controller's enclosure test.</summary>
    public int _voxelObjectLayer = LayerMask.Of(VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer);

    /// <summary>The working piece of the controller's enclosure test.</summary>
    public VoxelObject? voxelVolume
    {
        get => clearance.voxelVolume;
        set => clearance.voxelVolume = value;
    }

    public bool InVoxelVolume(Vector3 point) =>
        PhysicsWorld.Of(Engine) is { } world && clearance.InVoxelVolume(world, _voxelObjectLayer, point);

    public bool OverlappingCollider(Vector3 point, SceneObject? placed = null) =>
        PhysicsWorld.Of(Engine) is { } world && clearance.OverlappingCollider(world, point, placed);

    /// <summary>Steps the point back against the placed object's facing, 5 units at a time, until it is clear.</summary>
    public Vector3 MoveOutsideObstacle(SceneObject placed, Vector3 point)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return point;
        return clearance.MoveOutsideObstacle(world, _voxelObjectLayer, placed, point);
    }

    /// <summary>Places one AI ship of the selected faction at the hit, facing the world origin, clear of obstacles.</summary>
    private void InstantiateShip(PlacementHit hit)
    {
        IShipPlacement? ships = ShipPlacement;
        IPlaceableFaction? faction = _selectedFaction;
        if (ships == null || faction == null) return;
        if (ships is SceneBehaviour behaviour && !Exists(behaviour)) return;
        Template? template = ships.ShipTemplate;
        if (template == null) return;
        SceneObject ship = Poolable.TryGetPoolable(template);
        Vector2 at = new(hit.Point.X, hit.Point.Y);
        Vector2 toOrigin = -at;
        Quaternion facing = toOrigin.LengthSquared() > 0f
            ? SceneObject.FromAngleZ(MathF.Atan2(toOrigin.Y, toOrigin.X) * (180f / MathF.PI))
            : ship.Rotation;
        ship.SetPlacement(new Vector3(at, 0f), facing);
        ship.Position = MoveOutsideObstacle(ship, ship.Position);
        warpEffect?.Instantiate(Engine, null, ship.Position, ship.Rotation);
        ships.InitialiseShip(ship, faction);
    }
}
