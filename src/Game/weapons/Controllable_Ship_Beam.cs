/*
 * Fire and Stop only switch the beam on and off; OnPhysicsStep does the work, first casting the
 * ray and damaging what it hits, then draining or refilling the charge, then fading the sound. The
 * charge is static, so all instances draw on one store, while the firing flag, the lock and the
 * captured sound belong to each instance. Running dry calls Stop, so Fire has to be called again
 * once the charge is full.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The flown ship's beam: a line along the ship's facing that damages what it meets at every physics
/// step. It drains a shared charge while firing (a full charge lasts 1 s) and refills it at a quarter of
/// that rate while idle; a beam that ran dry stays locked until the charge is full again.
/// </summary>
public sealed class Controllable_Ship_Beam : SceneBehaviour
{
    /// <summary>Length of the beam, world units.</summary>
    public const float Reach = 300f;

    /// <summary>The beam's charge, 0 to 1, shared by every beam and shown by the HUD.</summary>
    public static float chargeAmount = 1f;

    /// <summary>
    /// The static field outlives any one scene, so a reset to full charge is registered under the
    /// scene scope.
    /// </summary>
    static Controllable_Ship_Beam() => StaticState.Register(StaticScope.Scene, typeof(Controllable_Ship_Beam), static () => chargeAmount = 1f, nameof(chargeAmount));

    public AudioClip? shootSound;
    public float intensity = 10f;
    public ParticleEffect? impact;
    public Weapon? parentWeapon;
    public bool fire;
    /// <summary>
    /// Set when this beam empties the charge and cleared once the charge is back at 1; Fire does
    /// nothing meanwhile.
    /// </summary>
    public bool disabled;
    public LineRenderer? lineRenderer;
    public SceneObject? parent;
    public AudioSource? capturedAudio;
    public float intervals;
    /// <summary>
    /// Fade level of the sound: used as the volume while firing, and to lower the pitch while
    /// fading out.
    /// </summary>
    public float volumeMultiplier = 1f;

    /// <summary>
    /// One slot is enough because only the first hit is read, and keeping the array avoids an
    /// allocation at each step.
    /// </summary>
    [NotCloned] private readonly RaycastHit2D[] _hits = new RaycastHit2D[1];

    protected override void OnCreated()
    {
        lineRenderer ??= SceneObject.GetBehaviour<LineRenderer>();
        parent ??= SceneObject.Parent;
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
    }

    public void Fire()
    {
        if (disabled) return;
        fire = true;
        if (lineRenderer != null) lineRenderer.PositionCount = 2;
        // A source still fading out from the last shot is kept, and its level climbs again from
        // where it stood.
        if (capturedAudio == null && shootSound != null) capturedAudio = AudioController.CaptureAudioSource(SceneObject, shootSound);
    }

    public void Stop()
    {
        fire = false;
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
        intervals = 0f;
    }

    protected override void OnPhysicsStep()
    {
        float step = Time.FixedDeltaTime;
        if (fire)
        {
            // The beam strikes before the charge is checked, so the step that empties it still
            // does damage.
            ActivateBeam();
            float c = chargeAmount - step;
            if (c < 0f)
            {
                chargeAmount = 0f;
                disabled = true;
                Stop();
            }
            else
            {
                chargeAmount = MathF.Min(c, 1f);
                if (chargeAmount <= 0f)
                {
                    disabled = true;
                    Stop();
                }
            }
        }
        // Tested afresh, not as an else, because Stop above may just have cleared the flag. A step
        // of 0.02 s adds 0.005, so one idle beam refills an empty charge in 4 s.
        if (!fire && chargeAmount < 1f)
        {
            chargeAmount = Math.Clamp(chargeAmount + step * 0.25f, 0f, 1f);
            if (disabled && chargeAmount >= 1f) disabled = false;
        }
        FadeSound(step);
    }

    private void FadeSound(float step)
    {
        if (capturedAudio == null) return;
        if (fire)
        {
            volumeMultiplier = MathF.Min(volumeMultiplier + step * 10f, 1f);
            capturedAudio.Pitch = 1f;
            capturedAudio.Volume = volumeMultiplier;
            return;
        }
        // From 1 the fade takes 0.25 s, the pitch sliding down to about 0.75.
        volumeMultiplier -= step * 4f;
        capturedAudio.Volume = 1f;
        capturedAudio.Pitch = 0.75f + 0.25f * volumeMultiplier;
        if (volumeMultiplier > 0f) return;
        AudioController.ReleaseAudioSource(capturedAudio);
        // Lets the next Fire capture a source again; the level is now 0 or less, so that sound
        // swells from silence in about 0.1 s.
        capturedAudio = null;
    }

    private void ActivateBeam()
    {
        SceneObject ship = parent ?? SceneObject;
        Vector2 aim = ship.Position2D + ship.Facing * Reach;
        Vector2 from = SceneObject.Position2D;
        Vector2 u = aim - from;
        // A beam mounted off centre converges on the ship's line: with the ship at (0, 0) facing
        // (1, 0) and the beam at (0, 3), the direction is (300, -3) normalised. A zero vector
        // cannot be normalised, hence the fallback.
        u = u.LengthSquared() > 0f ? Vector2.Normalize(u) : ship.Facing;
        if (capturedAudio != null)
        {
            capturedAudio.Volume = 1f;
            capturedAudio.Pitch = 1f;
        }
        Vector2 end = aim;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world != null && world.Raycast(from, u, Reach, _hits, CollisionController.WeaponTargetLayers) > 0 && _hits[0].SceneObject is { } hit)
        {
            end = _hits[0].Point;
            DamageTarget(hit, end);
            if (impact != null)
            {
                impact.SceneObject.Position = new Vector3(end, 0f);
                impact.Play();
            }
        }
        if (lineRenderer == null) return;
        if (lineRenderer.PositionCount != 2) lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, ship.Position + new Vector3(0f, 0f, 1f));
        lineRenderer.SetPosition(1, new Vector3(end, 0f));
    }

    /// <summary>World pieces are carved at the point; anything else takes the beam's intensity through the hit router.</summary>
    public void DamageTarget(SceneObject target, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(target);
        var at = new Vector3(point, 0f);
        // A target on a voxel layer that has no VoxelObject falls through to the router below.
        if ((target.Layer == VoxelSpawner.VoxelLayer || target.Layer == VoxelSpawner.ShatterVoxelLayer) && target.GetBehaviour<VoxelObject>() is { } piece)
        {
            piece.ObjectImpact(at, 4f, intensity, false);
            piece.GenerateObject();
            return;
        }
        CollisionController.CheckCollisionObject(target, at, intensity);
    }
}
