using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// A black hole opened at the touched point. For its data's duration it pulses five times a second:
/// each pulse damages the ships, gates, machine-world shield and player's ship in reach (one and a half
/// radii), wipes out other weapons there, pulls every body in reach toward its centre with the same
/// force whatever the distance, and eats a crater into nearby planets. Its vortex grows in over the
/// first second and shrinks away after six; a second after the last pulse it leaves play.
/// </summary>
public class Blackhole : Weapon
{
    /// <summary>Depth at which the vortex is drawn, just in front of the planets.</summary>
    public const float Depth = -1f;

    /// <summary>Reach of a pulse, in radii.</summary>
    public const float PullReach = 1.5f;

    /// <summary>Seconds between pulses.</summary>
    public const float forSeconds = 0.2f;

    /// <summary>Seconds the black hole lingers after its last pulse before it leaves play.</summary>
    public const float oneSecond = 1f;

    /// <summary>What one pulse costs each kind of target; fixed, whatever the data says.</summary>
    public const float BattleshipImpact = 100f;
    public const float ShipImpact = 10f;
    public const float GateImpact = 100f;
    public const float MachineworldShieldImpact = 50f;
    public const float PlayerDamage = 10f;

    /// <summary>Full size of the vortex's local scale.</summary>
    public const float VortexScale = 4f;

    /// <summary>The vortex grows in until this many seconds and starts to shrink after <see cref="VortexFadeAfter"/>.</summary>
    public const float VortexGrowFor = 1f;
    public const float VortexFadeAfter = 6f;

    /// <summary>Tags a pulse routes by, besides the ships' and the player's.</summary>
    public const string GateTag = "Gate";
    public const string MachineworldShieldTag = "MachineworldShield";
    public const string EnergyTag = "Energy";

    // The hits a pulse hands out (a ship breaking up, a gate's blast) run queries of their own into the shared buffer.
    [NotGameState("scratch for one query, filled before each read")]
    private static readonly Collider2D[] s_found = new Collider2D[PhysicsPool.Capacity];

    /// <summary>The vortex visual, scaled by <see cref="vortexSize"/>; may be none.</summary>
    public SceneObject? vortexEffect;

    /// <summary>Physics layers a pulse reaches.</summary>
    public int layersToOverlap = PhysicsWorld.DefaultQueryLayers;

    /// <summary>Current size of the vortex, from 0 to 1.</summary>
    public float vortexSize;

    /// <summary>Seconds since the black hole was opened.</summary>
    public float length;

    /// <summary>Strength of each pulse's pull on every body in reach.</summary>
    public float blackholePullForce = 1500f;

    /// <summary>Degrees a second the vortex turns; its spiral arms wind inward along the turn.</summary>
    public float vortexSpin = 140f;

    /// <summary>A pulse has reached something made of pure energy (which it does not pull).</summary>
    public bool charged;

    /// <summary>Pulses so far.</summary>
    public int Pulses { get; private set; }

    private bool _started;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        SceneObject.Position = new Vector3(hit.Point.X, hit.Point.Y, Depth);
        if (data.instantiatedAudio != null) AudioController.PlaySound3D(data.instantiatedAudio, SceneObject.Position);
        ApplyVortexScale();
    }

    public override void OnUseWeapon()
    {
        // The controller uses a placed black hole once; a second use would double its pulses.
        if (_started) return;
        _started = true;
        isActive = true;
        StartSequence(BlackholeEffect());
    }

    /// <summary>Pulses every <see cref="forSeconds"/> for the data's duration, lingers a second, then leaves play.</summary>
    public IEnumerator BlackholeEffect()
    {
        float t = data.Duration;
        while (t > 0f)
        {
            yield return Wait.Seconds(forSeconds);
            PullObjectsTowardsBlackhole();
            t -= forSeconds;
        }
        yield return Wait.Seconds(oneSecond);
        OnExitWeapon();
        yield return Wait.NextFrame;
    }

    /// <summary>One pulse: damage by tag, other weapons out of play, every body in reach pulled, nearby planets cratered.</summary>
    public void PullObjectsTowardsBlackhole()
    {
        Pulses++;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        Vector2 centre = SceneObject.Position2D;
        int n = Collect(world, centre, PullReach * data.Radius, layersToOverlap);
        for (int i = 0; i < n; i++)
        {
            Collider2D? collider = s_found[i];
            if (collider == null) continue;
            SceneObject other = collider.SceneObject;
            if (other.IsDestroyed || SceneObject.IsSelfOrDescendant(other)) continue;
            Strike(other, centre);
            if (other.Tag == EnergyTag)
            {
                charged = true;
                continue;
            }
            PhysicsBody? body = collider.AttachedBody;
            if (body == null || body.IsDestroyed) continue;
            Vector2 toward = centre - body.WorldCenterOfMass;
            float distance = toward.Length();
            if (distance < 0.00001f) continue;
            body.AddForce(toward / distance * blackholePullForce);
        }
        Array.Clear(s_found, 0, n);
        VoxelExplode(centre, false);
    }

    // By tag, first match. Weapons of ours carry no tag of their own, so any other weapon in reach counts as one.
    private void Strike(SceneObject other, Vector2 centre)
    {
        switch (other.Tag)
        {
            case WeaponTags.Battleship:
                other.GetBehaviour<IShipHittable>()?.ImpactShip(centre, BattleshipImpact);
                return;
            case WeaponTags.Ship:
                other.GetBehaviour<IShipHittable>()?.ImpactShip(centre, ShipImpact);
                return;
            case GateTag:
                other.GetBehaviour<IGateHittable>()?.ImpactGate(GateImpact);
                return;
            case MachineworldShieldTag:
                other.GetBehaviour<IMachineworldShieldHittable>()?.AddImpact(centre, MachineworldShieldImpact);
                return;
            case WeaponTags.Player:
                other.GetBehaviour<IControllableShip>()?.DamageShip(centre, PlayerDamage);
                return;
        }
        Weapon? weapon = other.GetBehaviour<Weapon>();
        if (weapon != null && !ReferenceEquals(weapon, this) && !weapon.SceneObject.IsDestroyPending) weapon.OnExitWeapon();
    }

    protected override void OnFrame()
    {
        float step = Time.DeltaTime;
        length += step;
        if (length < VortexGrowFor) vortexSize += (1f - vortexSize) * Math.Clamp(step, 0f, 1f);
        else if (length > VortexFadeAfter) vortexSize = Math.Clamp(vortexSize - step, 0f, 1f);
        ApplyVortexScale();
        if (vortexEffect != null && !vortexEffect.IsDestroyed)
            vortexEffect.LocalAngleZ += vortexSpin * step;
    }

    private void ApplyVortexScale()
    {
        if (vortexEffect != null && !vortexEffect.IsDestroyed) vortexEffect.LocalScale = new Vector3(VortexScale * vortexSize);
    }

    private static int Collect(PhysicsWorld world, Vector2 centre, float radius, int layers)
    {
        Collider2D[] shared = PhysicsPool.colliders2D;
        int n = world.OverlapCircle(centre, radius, shared, layers);
        Array.Copy(shared, s_found, n);
        Array.Clear(shared, 0, n);
        return n;
    }
}
