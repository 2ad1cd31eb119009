using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

public sealed partial class Spaceworm
{
    // A bitten ship breaking up, or a bitten gate's blast, runs queries of its own into the shared buffer.
    [NotGameState("scratch for one query, filled before each read")]
    private static readonly Collider2D[] s_bitten = new Collider2D[PhysicsPool.Capacity];

    /// <summary>The jaws close; they deal damage at most once a <see cref="BiteInterval"/>.</summary>
    public void BiteAttack()
    {
        animator?.SetBool(BiteParameter, true);
        BiteDamage();
    }

    /// <summary>
    /// Everything within half the worm's radius of its jaws takes a bite: planets are cratered (and the
    /// gnawing sounds, the rock flies), anything else takes the worm's intensity through the hit router.
    /// The worm's own pieces are passed over.
    /// </summary>
    public void BiteDamage()
    {
        if (damageWait > 0f)
        {
            damageWait -= Time.FixedDeltaTime;
            return;
        }
        damageWait = BiteInterval;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        Vector3 at = bitePoint != null ? bitePoint.Position with { Z = 0f } : SceneObject.Position;
        Collider2D[] found = s_bitten;
        int n = world.OverlapCircle(new Vector2(at.X, at.Y), 0.5f * data.Radius, found, PhysicsWorld.DefaultQueryLayers);
        bool bitPlanet = false;
        for (int i = 0; i < n; i++)
        {
            SceneObject? hit = found[i]?.SceneObject;
            found[i] = null!;
            if (hit == null || hit.IsDestroyed || hit.IsDestroyPending || ReferenceEquals(hit, SceneObject)) continue;
            if (hit.GetBehaviour<SpacewormBody>() != null) continue;
            VoxelObject? piece = hit.GetBehaviour<VoxelObject>();
            if (piece != null)
            {
                ImpactVoxelObject(piece, at, true);
                bitPlanet = true;
            }
            else
            {
                CollisionController.CheckCollisionObject(hit, at, data.Intensity);
            }
        }
        if (!bitPlanet) return;
        if (source == null && bite != null) source = AudioController.CaptureAudioSource(SceneObject, bite);
        particles?.Play();
        releaseSound = BiteSoundFade;
    }
}
