using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// An aimed rock launched from off screen along the player's drag. It craters the world piece it hits,
/// damages ships and wipes out weapons in its way, flies on past lighter bodies and strikes heavier ones,
/// where it may split into two chunks. Unstruck, it leaves play when its lifetime runs out.
/// </summary>
public class Meteor : Weapon
{
    /// <summary>Seconds a detached trail is left to fade before it is removed.</summary>
    public const float TrailFadeSeconds = 3f;

    /// <summary>Greatest speed of the body, world units per second.</summary>
    public float maxMagnitude = 300f;

    /// <summary>Trail cloned onto the meteor when it is launched.</summary>
    public Template? trail;

    /// <summary>Smaller meteor cloned twice when this one strikes.</summary>
    public Template? chunks;

    /// <summary>The meteor's own collider.</summary>
    public Collider2D? _col;

    /// <summary>The trail clone of this flight.</summary>
    public SceneObject? currentTrail;

    /// <summary>The body's velocity as it was after the last frame, kept for the strike.</summary>
    public Vector2 velocity;

    protected override void OnCreated()
    {
        base.OnCreated();
        _col = SceneObject.GetBehaviour<Collider2D>();
        BorderPassage.IgnoreBorders(_col);
    }

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        Target = new Vector2(hit.Point.X, hit.Point.Y);
        if (InputController._aimDirectionProvided) SceneObject.Position = new Vector3(GetAimPosition(), 0f);
    }

    public override void OnUseWeapon()
    {
        isActive = true;
        AimRotateMove();
        SceneObject.Position = MoveOutsideObstacle(SceneObject.Position);
        if (trail != null) currentTrail = trail.Instantiate(Engine, SceneObject, null, null);
        if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, SceneObject.Position);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (rb != null)
        {
            Vector2 v = rb.Velocity;
            if (v.LengthSquared() > maxMagnitude * maxMagnitude) rb.Velocity = Vector2.Normalize(v) * maxMagnitude;
        }
        timeToWaitForRemoval -= Time.DeltaTime;
        if (timeToWaitForRemoval <= 0f && !SceneObject.IsDestroyPending) OnExitWeapon();
    }

    protected override void OnAfterFrame()
    {
        if (rb != null) velocity = rb.Velocity;
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (SceneObject.IsDestroyPending) return;
        SceneObject other = contact.OtherObject;
        if (BorderPassage.IsBorder(other)) return;
        base.OnContactBegin(contact);
        other.GetBehaviour<IShipHittable>()?.ImpactShip(SceneObject.Position2D, data.Intensity);
        Weapon? weapon = other.GetBehaviour<Weapon>();
        if (weapon != null && !weapon.SceneObject.IsDestroyPending) weapon.OnExitWeapon();
        PhysicsBody? body = contact.OtherBody;
        if (body != null && rb != null && body.Mass <= rb.Mass) return;
        Impact();
    }

    /// <summary>The strike: effect, trail left to fade, chunks, then the meteor leaves play. Only once.</summary>
    public void Impact()
    {
        if (!isActive) return;
        isActive = false;
        Vector3 at = SceneObject.Position;
        if (data.ImpactEffect != null)
        {
            SceneObject effect = Poolable.TryGetPoolable(data.ImpactEffect);
            effect.Position = at + Vector3.UnitZ;
            if (velocity.LengthSquared() > 0f) effect.Rotation = SceneObject.FromAngleZ(MathF.Atan2(velocity.Y, velocity.X) * (180f / MathF.PI));
        }
        ReleaseTrail();
        if (chunks != null)
        {
            SpawnChunk(at + new Vector3(1f, 1f, 0f), velocity * 0.5f);
            SpawnChunk(at - new Vector3(1f, 1f, 0f), velocity / 3f);
        }
        OnExitWeapon();
    }

    public override void OnExitWeapon()
    {
        // A meteor whose lifetime ends keeps no trail on the removed object either.
        ReleaseTrail();
        base.OnExitWeapon();
    }

    private void ReleaseTrail()
    {
        if (currentTrail == null) return;
        SceneObject released = currentTrail;
        currentTrail = null;
        if (!SceneObject.Exists(released) || released.IsDestroyPending) return;
        released.GetBehaviour<ParticleEffect>()?.Stop();
        TrailRenderer? line = released.GetBehaviour<TrailRenderer>();
        if (line != null) line.Emitting = false;
        released.SetParent(null, keepWorldPlacement: true);
        SceneObject.Destroy(released, TrailFadeSeconds);
    }

    private void SpawnChunk(Vector3 at, Vector2 baseVelocity)
    {
        SceneObject clone = chunks!.Instantiate(Engine, null, at, SceneObject.Rotation);
        Meteor? chunk = clone.GetBehaviour<Meteor>();
        if (chunk == null)
        {
            Log.Error($"Chunk template '{chunks.Name}' carries no meteor; the chunk is dropped.");
            SceneObject.Destroy(clone);
            return;
        }
        chunk.OnUseWeapon();
        if (chunk.rb != null) chunk.rb.Velocity = baseVelocity + GameRandom.InsideUnitCircle * 30f;
        clone.Rotation = SceneObject.FromAngleZ(GameRandom.Range(-180, 180));
    }
}
