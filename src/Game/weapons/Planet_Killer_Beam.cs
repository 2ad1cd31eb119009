using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// The planet killer's beam, on the beam's particle system: every particle's step is a line cast through
/// the world, and a particle that strikes something dies there and lands a hit. Hits crater the planet
/// four times a second (the ninth shatters the piece it strikes, once per beam) and wear down the shields,
/// ships and gates they land on; the machine-world shield takes every hit.
/// </summary>
public sealed class Planet_Killer_Beam : SceneBehaviour
{
    /// <summary>Seconds between two hits that deal damage.</summary>
    public const float DamageInterval = 0.25f;

    /// <summary>Damaging hits on planet pieces after which the next one shatters its piece.</summary>
    public const int HitsBeforeShatter = 8;

    /// <summary>Sparks the impact effect throws out at each hit.</summary>
    public const int SparksPerHit = 2;

    /// <summary>Most colliders one particle's step is checked against, nearest first; its own ship's are passed over.</summary>
    public const int CastDepth = 8;

    /// <summary>Thrown where a particle strikes.</summary>
    public ParticleEffect? impact;

    /// <summary>The planet killer whose data and impact routines the beam uses.</summary>
    public Weapon? parentWeapon;

    /// <summary>Damaging hits on planet pieces so far.</summary>
    public int _impacts;

    /// <summary>Game time before which the beam deals no more damage.</summary>
    public float _damageDelay;

    /// <summary>The beam has shattered a planet.</summary>
    public bool _hit;

    /// <summary>Particle steps cast through the world so far, hits or not.</summary>
    public long LineCasts { get; private set; }

    /// <summary>Particles that struck something so far.</summary>
    public long Collisions { get; private set; }

    [NotCloned] private readonly RaycastHit2D[] _hits = new RaycastHit2D[CastDepth];
    [NotCloned] private ParticleEffect? _effect;
    [NotCloned] private PhysicsWorld? _world;
    [NotCloned] private ParticleCollisionTest? _test;
    [NotCloned] private Action<ParticleEffect, ParticleCollision>? _collided;

    protected override void OnCreated()
    {
        _effect = SceneObject.GetBehaviour<ParticleEffect>();
        _world = PhysicsWorld.Of(Engine);
        if (_effect == null)
        {
            Log.Warning($"{SceneObject.Name}: the planet killer's beam has no particle system to cast; it hits nothing.");
            return;
        }
        _test = LineCast;
        _collided = (_, collision) => OnParticleCollision(collision);
        _effect.CollisionTest = _test;
        _effect.ParticleCollided += _collided;
    }

    protected override void OnDestroyed()
    {
        if (_effect == null) return;
        if (_collided != null) _effect.ParticleCollided -= _collided;
        if (ReferenceEquals(_effect.CollisionTest, _test)) _effect.CollisionTest = null;
    }

    /// <summary>
    /// One particle's step against the world: the nearest solid collider on the beam's layers that is not part
    /// of the planet killer itself (the beam starts inside its own shield).
    /// </summary>
    public bool LineCast(Vector2 from, Vector2 to, int layerMask, out ParticleCollision hit)
    {
        hit = default;
        LineCasts++;
        if (_world == null) return false;
        int n = _world.Linecast(from, to, _hits, layerMask);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            RaycastHit2D h = _hits[i];
            _hits[i] = default;
            if (found || h.Collider == null || h.Collider.IsTrigger) continue;
            SceneObject other = h.Collider.SceneObject;
            if (IsOwnShip(other)) continue;
            hit = new ParticleCollision(other, h.Point, h.Normal, Vector2.Zero);
            found = true;
        }
        return found;
    }

    private bool IsOwnShip(SceneObject other) =>
        parentWeapon != null && Exists(parentWeapon) && parentWeapon.SceneObject.IsSelfOrDescendant(other);

    /// <summary>A particle struck <paramref name="collision"/>'s object at its point.</summary>
    public void OnParticleCollision(ParticleCollision collision)
    {
        SceneObject other = collision.Other;
        if (parentWeapon == null || !Exists(parentWeapon) || other.IsDestroyed) return;
        Collisions++;
        Vector2 point = collision.Point;
        if (other.Tag == Blackhole.MachineworldShieldTag && other.GetBehaviour<IMachineworldShieldHittable>() is { } ring)
            parentWeapon.ImpactMachineworldShield(ring, point);

        if (impact != null && Exists(impact))
        {
            impact.SceneObject.Position = new Vector3(point, impact.SceneObject.Position.Z);
            // Each hit throws its own sparks: a playing effect would not start again for every particle.
            impact.Emit(SparksPerHit);
        }

        float now = Time.Time;
        if (_damageDelay > now) return;
        _damageDelay = now + DamageInterval;

        if (other.Layer == VoxelSpawner.VoxelLayer && other.GetBehaviour<VoxelObject>() is { } piece)
        {
            _impacts++;
            parentWeapon.ImpactVoxelObject(piece, new Vector3(point, 0f), false);
            if (_impacts > HitsBeforeShatter && !_hit)
            {
                _hit = true;
                piece.ShatterPlanet();
            }
        }

        if (other.GetBehaviour<IShieldHittable>() is { } shield) parentWeapon.ImpactShield(shield, point);
        else if (other.GetBehaviour<IShipHittable>() is { } ship) parentWeapon.ImpactShip(ship, point);
        else if (other.GetBehaviour<IGateHittable>() is { } gate) parentWeapon.ImpactGate(gate);
    }
}
