using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

public abstract partial class Weapon
{
    /// <summary>The weapon's spawn queries: density sampled over 0.5, inside from one half, overlap radius 2.</summary>
    public readonly SpawnClearance clearance = new(densitySampleRange: 0.5f, insideAtThreshold: true, overlapRadius: 2f);

    /// <summary>The weapon found once that it sits inside a world piece; later craters go to that piece directly.</summary>
    public bool InVoxelDetermined;

    /// <summary>The world piece of the last enclosure test: the weapon's working piece.</summary>
    public VoxelObject? voxelVolume
    {
        get => clearance.voxelVolume;
        set => clearance.voxelVolume = value;
    }

    public bool CheckRaycastVoxel(Vector2 direction, Vector3 point) =>
        PhysicsWorld.Of(Engine) is { } world && clearance.CheckRaycastVoxel(world, CollisionController.VoxelLayers, direction, point);

    /// <summary>The point lies inside a world piece: the same piece on all four sides and solid there.</summary>
    public bool InVoxelVolume(Vector3 point)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return false;
        return clearance.InVoxelVolume(world, CollisionController.VoxelLayers, point);
    }

    /// <summary>Another body lies within 2 units of the point.</summary>
    public bool OverlappingCollider(Vector3 point) =>
        PhysicsWorld.Of(Engine) is { } world && clearance.OverlappingCollider(world, point, SceneObject);

    /// <summary>Steps the point back against the weapon's facing, 5 units at a time, until it is clear.</summary>
    public Vector3 MoveOutsideObstacle(Vector3 point)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return point;
        return clearance.MoveOutsideObstacle(world, CollisionController.VoxelLayers, SceneObject, point);
    }

    /// <summary>A world piece lies within the weapon's radius of its position, or the weapon sits inside one.</summary>
    public bool DetectSpawnPosition()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return false;
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(SceneObject.Position2D, data.Radius, found, CollisionController.VoxelLayers);
        for (int i = 0; i < n; i++) found[i] = null!;
        return n > 0 || InVoxelVolume(SceneObject.Position);
    }

    /// <summary>The weapon lies inside the play area: the border is seen up, down, left and right.</summary>
    public bool WithinBorderBounds() =>
        CheckRaycastUpBorder() && CheckRaycastDownBorder() && CheckRaycastLeftBorder() && CheckRaycastRightBorder();

    public bool CheckRaycastUpBorder() => CheckRaycastBorder(Vector2.UnitY);

    public bool CheckRaycastDownBorder() => CheckRaycastBorder(-Vector2.UnitY);

    public bool CheckRaycastLeftBorder() => CheckRaycastBorder(Vector2.UnitX);

    public bool CheckRaycastRightBorder() => CheckRaycastBorder(-Vector2.UnitX);

    /// <summary>A ray from the weapon along the direction meets a border collider.</summary>
    public bool CheckRaycastBorder(Vector2 direction)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return false;
        RaycastHit2D[] hits = PhysicsPool.hits2D;
        // Everything else the ray meets on the way out is passed over, so a planet in between hides no border.
        int n = world.Raycast(SceneObject.Position2D, direction, 100000f, hits, CollisionController.BorderLayers);
        bool seen = false;
        for (int i = 0; i < n; i++)
        {
            if (!seen && hits[i].SceneObject?.GetBehaviour<IPlayAreaBorder>() != null) seen = true;
            hits[i] = default;
        }
        return seen;
    }
}
