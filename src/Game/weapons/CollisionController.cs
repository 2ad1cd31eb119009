using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// The scene's router of weapon damage: turns "this object was hit here for this much" into the right
/// call on whatever the object is, and carries the layer masks that weapons query.
/// </summary>
public sealed class CollisionController : SceneBehaviour
{
    /// <summary>Range of the crater a routed hit carves in a world piece.</summary>
    public const float VoxelHitRange = 4f;

    /// <summary>The scene's router, from its first frame on.</summary>
    public static CollisionController? instance;

    static CollisionController() => StaticState.Register(StaticScope.Scene, typeof(CollisionController), static () => instance = null, nameof(instance));

    /// <summary>Physics layers of the play-area border.</summary>
    public int borders = PhysicsWorld.DefaultQueryLayers;

    /// <summary>Physics layers of world pieces, for craters and enclosure tests.</summary>
    public int voxels = LayerMask.Of(VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer);

    /// <summary>Physics layers that beams and turrets may hit.</summary>
    public int weaponTarget = PhysicsWorld.DefaultQueryLayers;

    /// <summary>The router's world-piece layers, or both world-piece layers before it exists.</summary>
    public static int VoxelLayers => Live?.voxels ?? LayerMask.Of(VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer);

    /// <summary>The router's border layers, or every queried layer before it exists.</summary>
    public static int BorderLayers => Live?.borders ?? PhysicsWorld.DefaultQueryLayers;

    /// <summary>The router's weapon-target layers, or every queried layer before it exists.</summary>
    public static int WeaponTargetLayers => Live?.weaponTarget ?? PhysicsWorld.DefaultQueryLayers;

    private static CollisionController? Live => Exists(instance) ? instance : null;

    protected override void OnFirstFrame() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Applies a hit to an object; the first matching kind takes it. A kind whose layer matches but whose
    /// behaviour is missing passes the hit on to the next.
    /// </summary>
    public static void CheckCollisionObject(SceneObject? hit, Vector3 point, float damageAmount)
    {
        if (hit == null || hit.IsDestroyed) return;
        int layer = hit.Layer;
        Vector2 flat = new(point.X, point.Y);
        if (layer == WeaponTags.ShipShieldLayer && hit.GetBehaviour<IShieldHittable>() is { } shield)
        {
            shield.ImpactShield(point, damageAmount);
            return;
        }
        if (layer == WeaponTags.ShipLayer)
        {
            if (hit.GetBehaviour<IShipHittable>() is { } ship)
            {
                ship.ImpactShip(flat, damageAmount);
                return;
            }
            if (hit.GetBehaviour<IControllableShip>() is { } player)
            {
                player.DamageShip(flat, damageAmount);
                return;
            }
            if (hit.GetBehaviour<IPlanetKillerHittable>() is { } killer)
            {
                killer.ImpactShip(point, damageAmount);
                return;
            }
        }
        if ((layer == VoxelSpawner.VoxelLayer || layer == VoxelSpawner.ShatterVoxelLayer) && hit.GetBehaviour<VoxelObject>() is { } piece)
        {
            piece.ObjectImpact(point, VoxelHitRange, damageAmount, false);
            return;
        }
        if (layer == WeaponTags.SpacewormLayer)
        {
            if (hit.GetBehaviour<ISpacewormBodyHittable>() is { } segment)
            {
                segment.BodyPartHit(damageAmount);
                return;
            }
            if (hit.GetBehaviour<ISpacewormHead>() != null) return;
        }
        if (hit.GetBehaviour<IGateHittable>() is { } gate)
        {
            gate.ImpactGate(damageAmount);
            return;
        }
        if (layer == WeaponTags.AsteroidLayer && hit.GetBehaviour<IAsteroidHittable>() is { } asteroid)
        {
            asteroid.Health -= damageAmount;
            if (asteroid.Health <= 0f) asteroid.Destroy();
            return;
        }
        if (hit.GetBehaviour<IMachineworldShieldHittable>() is { } machineShield)
        {
            machineShield.AddImpact(flat, damageAmount);
            return;
        }
        hit.GetBehaviour<IMachineworldGeneratorHittable>()?.Damage(damageAmount);
    }
}
