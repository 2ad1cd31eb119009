using System.Numerics;

namespace Shatterfield.Engine.Rendering;

// The authored settings: how long and how often it emits, what each particle starts with, and how particles change and collide.
public sealed partial class ParticleEffect
{
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(value, 0.001f) : 5f;
    }

    /// <summary>Whether emission starts a new cycle after each duration instead of ending.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays each time the effect's object becomes active (a pooled effect handed out plays itself).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Edge length of the particle quad in units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public ColourRange StartColour { get; set; } = Colour.White;

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second each particle turns.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of the circle, half-width of the cone's base, half-length of the edge.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Degrees either side of the facing that a cone spreads.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Multiplies the game-time step of the simulation.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Multiplies the start colour over each particle's life (0 = birth, 1 = death); none keeps it.</summary>
    public Gradient? ColourOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Share of its speed a particle loses per second, as a continuous decay (0 = none).</summary>
    public float VelocityDamping { get; set; }

    /// <summary>Units per second squared added to every particle.</summary>
    public Vector2 Acceleration { get; set; }

    /// <summary>
    /// When set, every moving particle of a world-space effect asks it for a hit along its step; a hit is
    /// reported through <see cref="ParticleCollided"/> and the particle stops there (or bounces).
    /// </summary>
    public ParticleCollisionTest? CollisionTest { get; set; }

    /// <summary>Physics layers particles collide with.</summary>
    public int CollidesWith { get; set; } = -1;

    /// <summary>Share 0..1 of its lifetime a particle loses at a hit; 1 ends it there.</summary>
    public float CollisionLifetimeLoss { get; set; } = 1f;

    /// <summary>Share of its speed a surviving particle keeps, mirrored off the surface; 0 stops it.</summary>
    public float CollisionBounce { get; set; }


    /// <summary>Upper bound of live particles; emission beyond it is dropped. Changing it keeps the first ones.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int max = Math.Max(value, 0);
            if (max == _maxParticles) return;
            _maxParticles = max;
            _count = Math.Min(_count, max);
            _meshStale = true;
            // Authored values arrive before the effect is created; the arrays are sized once, then.
            if (_particles.Length > 0) AllocateParticles();
        }
    }
}
