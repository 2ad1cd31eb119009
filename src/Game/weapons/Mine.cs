using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// A mine laid at the touched point that explodes on any contact (at once when laid inside a planet):
/// a crater, damage and a push that fall off across one and a half radii, and an EMP across three
/// radii that disables ships.
/// </summary>
public class Mine : Weapon
{
    /// <summary>Depth at which mines are drawn, just in front of the planets.</summary>
    public const float Depth = -1f;

    /// <summary>Strength of the push: the offset to a body's centre of mass times the falloff times this.</summary>
    public const float PushGain = 200f;

    /// <summary>Reach of the damage and push, in radii.</summary>
    public const float BlastReach = 1.5f;

    /// <summary>Reach of the EMP, in radii.</summary>
    public const float EmpReach = 3f;

    // The hits an explosion hands out may run queries of their own into the shared buffer.
    [NotGameState("scratch for one query, filled before each read")]
    private static readonly Collider2D[] s_found = new Collider2D[PhysicsPool.Capacity];

    private bool _spent;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        SceneObject.Rotation = SceneObject.FromAngleZ(GameRandom.Range(0, 360));
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, Depth);
    }

    public override void OnUseWeapon()
    {
        if (InVoxelVolume(SceneObject.Position))
        {
            ImpactWeapon();
            return;
        }
        if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, SceneObject.Position);
    }

    protected override void OnContactBegin(Contact2D contact) => ImpactWeapon();

    /// <summary>The mine goes off: effect, crater, blast, EMP, and it leaves play. Only once.</summary>
    public void ImpactWeapon()
    {
        // A mine another weapon has already sent out of play still goes off when that weapon touches it.
        if (_spent) return;
        _spent = true;
        Vector3 at = SceneObject.Position;
        if (data.ImpactEffect != null) Poolable.TryGetPoolable(data.ImpactEffect).Position = at;
        VoxelExplode(new Vector2(at.X, at.Y), true);
        Explode();
        EMP();
        OnExitWeapon();
    }

    /// <summary>Damage and push, falling off linearly to nothing at one and a half radii from the mine.</summary>
    public void Explode()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        Vector3 at = SceneObject.Position;
        Vector2 centre = new(at.X, at.Y);
        float reach = BlastReach * data.Radius;
        int n = Collect(world, centre, reach);
        for (int i = 0; i < n; i++)
        {
            Collider2D collider = s_found[i];
            SceneObject other = collider.SceneObject;
            if (SceneObject.IsSelfOrDescendant(other)) continue;
            if (other.IsDestroyed) continue;
            // A large body whose origin lies beyond the reach would take a negative amount, which would fill a
            // planet's crater back in and heal what the blast touched: a blast never does less than nothing.
            float d = Vector2.Distance(centre, other.Position2D);
            CollisionController.CheckCollisionObject(other, at, MathF.Max(0f, 1f - d / reach) * data.Intensity);
            PhysicsBody? body = collider.AttachedBody;
            if (body == null) continue;
            // Another mine in reach ends the blast there; it goes off when its own contact tells it.
            if (other.GetBehaviour<Mine>() != null) break;
            Vector2 mass = body.WorldCenterOfMass;
            float falloff = 1f - Vector2.Distance(centre, mass) / reach;
            // Beyond the reach a negative fall-off would pull the body towards the blast.
            if (falloff > 0f) body.AddForce((mass - centre) * falloff * PushGain);
        }
        Array.Clear(s_found, 0, n);
    }

    /// <summary>Every ship within three radii is disabled.</summary>
    public void EMP()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        int n = Collect(world, SceneObject.Position2D, EmpReach * data.Radius);
        for (int i = 0; i < n; i++)
        {
            SceneObject other = s_found[i].SceneObject;
            if (!other.IsDestroyed) other.GetBehaviour<IShipHittable>()?.EMPDisableShip();
        }
        Array.Clear(s_found, 0, n);
    }

    private static int Collect(PhysicsWorld world, Vector2 centre, float radius)
    {
        Collider2D[] shared = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(centre, radius, shared, PhysicsWorld.DefaultQueryLayers);
        Array.Copy(shared, s_found, n);
        Array.Clear(shared, 0, n);
        return n;
    }
}
