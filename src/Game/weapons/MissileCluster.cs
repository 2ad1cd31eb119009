using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// A palette weapon placed at the touched point that launches one salvo of homing missiles and leaves play:
/// the missiles go first at the AI ships nearest to it, then at any other target nearby, and the rest fly
/// unguided. Placed inside a planet it explodes there instead.
/// </summary>
public class MissileCluster : Weapon
{
    /// <summary>Depth at which the cluster sits, just in front of the planets.</summary>
    public const float Depth = -1f;

    /// <summary>The widening search radii; each searches the whole disc again, so nearer targets draw more missiles.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly float[] SearchRadii = [50f, 100f, 150f, 200f];

    /// <summary>Missiles per salvo.</summary>
    public int missilesToSpawn = 6;

    /// <summary>The pooled homing missile.</summary>
    public Template? missile;

    /// <summary>Layers searched for ships first.</summary>
    public int shipTargets = LayerMask.Bit(WeaponTags.ShipLayer);

    /// <summary>Layers searched for any target second.</summary>
    public int targetLayers = LayerMask.Of(WeaponTags.AsteroidLayer, WeaponTags.SpacewormLayer);

    /// <summary>Cloned where the cluster explodes inside a planet.</summary>
    public Template? explodeEffect;

    /// <summary>Played where the cluster explodes inside a planet.</summary>
    public AudioClip? explodeAudio;

    /// <summary>Missiles launched in the current salvo.</summary>
    public int missilesFired;

    /// <summary>Result buffer of the target search.</summary>
    public readonly Collider2D[] scanColliders = new Collider2D[40];

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, Depth);
        missilesFired = 0;
    }

    public override void OnUseWeapon()
    {
        Vector3 at = SceneObject.Position;
        if (InVoxelVolume(at))
        {
            VoxelExplode(new Vector2(at.X, at.Y), true);
            // The exit below already plays the data's impact sound here, so the explosion adds only its own.
            if (explodeAudio != null) AudioController.PlaySound3D(explodeAudio, at);
            if (explodeEffect != null)
            {
                SceneObject blast = Poolable.TryGetPoolable(explodeEffect);
                blast.SetPlacement(at, SceneObject.Rotation);
            }
        }
        else
        {
            LaunchSalvo();
            if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, at);
        }
        OnExitWeapon();
    }

    /// <summary>Takes a missile from the pools, launches it from the cluster at the target (or unguided) and counts it.</summary>
    public void SpawnMissile(SceneObject? target)
    {
        if (missile == null)
        {
            Log.Error($"{Name}: the missile cluster has no missile to launch.");
            missilesFired = missilesToSpawn;
            return;
        }
        SceneObject shot = Poolable.TryGetPoolable(missile);
        Weapon? weapon = shot.GetBehaviour<Weapon>();
        if (weapon == null)
        {
            Log.Error($"{Name}: the missile template '{missile.Name}' carries no weapon; the salvo stops.");
            Poolable.TryPool(shot);
            missilesFired = missilesToSpawn;
            return;
        }
        shot.Position = SceneObject.Position;
        weapon.weaponFaction = -1;
        // The salvo is the player's: a missile back from the pool must not still name the ship that fired it last.
        weapon.firedBy = null;
        weapon.TargetT = target;
        weapon.randomDir = true;
        weapon.Fire();
        missilesFired++;
    }

    private void LaunchSalvo()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        Vector2 centre = SceneObject.Position2D;
        if (world != null)
        {
            for (int r = 0; r < SearchRadii.Length && missilesFired < missilesToSpawn; r++)
            {
                int n = world.OverlapCircle(centre, SearchRadii[r], scanColliders, shipTargets);
                for (int i = 0; i < n; i++)
                {
                    SceneObject found = scanColliders[i].SceneObject;
                    scanColliders[i] = null!;
                    if (missilesFired < missilesToSpawn && found.GetBehaviour<IShipHittable>() != null) SpawnMissile(found);
                }
            }
            for (int r = 0; r < SearchRadii.Length && missilesFired < missilesToSpawn; r++)
            {
                int n = world.OverlapCircle(centre, SearchRadii[r], scanColliders, targetLayers);
                for (int i = 0; i < n; i++)
                {
                    SceneObject found = scanColliders[i].SceneObject;
                    scanColliders[i] = null!;
                    if (missilesFired < missilesToSpawn) SpawnMissile(found);
                }
            }
        }
        while (missilesFired < missilesToSpawn) SpawnMissile(null);
    }
}
