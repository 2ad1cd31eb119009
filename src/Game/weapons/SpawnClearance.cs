using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// The queries that keep a spawn point out of planets and bodies: the four-ray enclosure test against a
/// working world piece, the overlap test, and the step back along a facing until both are clear.
/// A weapon and the weapon controller each keep one, with their own constants.
/// </summary>
public sealed class SpawnClearance
{
    /// <summary>How far one step back moves a spawn point, world units.</summary>
    public const float StepBack = 5f;

    /// <summary>Steps after which the step back gives up; points outside closed obstacles are clear long before.</summary>
    public const int MaximumSteps = 2000;

    private const float RayLength = 100000f;

    public SpawnClearance(float densitySampleRange, bool insideAtThreshold, float overlapRadius)
    {
        DensitySampleRange = densitySampleRange;
        InsideAtThreshold = insideAtThreshold;
        OverlapRadius = overlapRadius;
    }

    /// <summary>Range of the density sample taken inside the working piece.</summary>
    public float DensitySampleRange { get; }

    /// <summary>A sampled density of exactly one half already counts as inside.</summary>
    public bool InsideAtThreshold { get; }

    public float OverlapRadius { get; }

    /// <summary>
    /// The working piece: set by the first ray that hits while it is none, kept between queries and
    /// cleared when an enclosure test fails.
    /// </summary>
    public VoxelObject? voxelVolume;

    /// <summary>A ray from the point along a direction meets the working piece (or sets it when there is none).</summary>
    public bool CheckRaycastVoxel(PhysicsWorld world, int layers, Vector2 direction, Vector3 point)
    {
        if (!world.Raycast(new Vector2(point.X, point.Y), direction, RayLength, out RaycastHit2D hit, layers)) return false;
        VoxelObject? piece = hit.SceneObject?.GetBehaviour<VoxelObject>();
        if (piece == null) return false;
        if (voxelVolume == null || !SceneBehaviour.Exists(voxelVolume))
        {
            voxelVolume = piece;
            return true;
        }
        return ReferenceEquals(piece, voxelVolume) || string.Equals(piece.Name, voxelVolume.Name, StringComparison.Ordinal);
    }

    public bool CheckRaycastUp(PhysicsWorld world, int layers, Vector3 point) => CheckRaycastVoxel(world, layers, Vector2.UnitY, point);

    public bool CheckRaycastDown(PhysicsWorld world, int layers, Vector3 point) => CheckRaycastVoxel(world, layers, -Vector2.UnitY, point);

    public bool CheckRaycastLeft(PhysicsWorld world, int layers, Vector3 point) => CheckRaycastVoxel(world, layers, Vector2.UnitX, point);

    public bool CheckRaycastRight(PhysicsWorld world, int layers, Vector3 point) => CheckRaycastVoxel(world, layers, -Vector2.UnitX, point);

    /// <summary>The point lies inside the working piece: the piece on all four sides and solid at the point.</summary>
    public bool InVoxelVolume(PhysicsWorld world, int layers, Vector3 point)
    {
        bool enclosed = CheckRaycastUp(world, layers, point) && CheckRaycastDown(world, layers, point)
            && CheckRaycastLeft(world, layers, point) && CheckRaycastRight(world, layers, point);
        if (!enclosed || voxelVolume == null)
        {
            voxelVolume = null;
            return false;
        }
        float density = voxelVolume.GetDensity(new Vector3(point.X + 1f, point.Y + 1f, point.Z), DensitySampleRange);
        return InsideAtThreshold ? density >= 0.5f : density > 0.5f;
    }

    /// <summary>Another collider lies within the overlap radius of the point; the placed object's own colliders do not count.</summary>
    public bool OverlappingCollider(PhysicsWorld world, Vector3 point, SceneObject? placed)
    {
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(new Vector2(point.X, point.Y), OverlapRadius, found, PhysicsWorld.DefaultQueryLayers);
        bool overlapping = false;
        for (int i = 0; i < n; i++)
        {
            if (!overlapping && (placed == null || !placed.IsSelfOrDescendant(found[i].SceneObject))) overlapping = true;
            found[i] = null!;
        }
        return overlapping;
    }

    /// <summary>Steps the point back against the placed object's facing until it is clear of world pieces and bodies.</summary>
    public Vector3 MoveOutsideObstacle(PhysicsWorld world, int layers, SceneObject placed, Vector3 point)
    {
        int steps = 0;
        while (InVoxelVolume(world, layers, point) || OverlappingCollider(world, point, placed))
        {
            if (++steps > MaximumSteps)
            {
                Log.Warning($"'{placed.Name}' found no clear spawn point within {MaximumSteps * StepBack} units behind it; it stays where the search ended.");
                break;
            }
            Vector2 facing = placed.Facing;
            point -= new Vector3(facing * StepBack, 0f);
        }
        return point;
    }
}
