using Quarrin.Utilities;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>The projectiles' visuals: the beam's line look, the missile's smoke trail, and pooled bursts where beams and missiles strike.</summary>
public static class ProjectileEffects
{
    private static Template? _beamSpark, _missileBurst, _clusterBlast;
    private static Material? _beamMaterial, _trailMaterial;

    static ProjectileEffects() => StaticState.Register(StaticScope.Run, typeof(ProjectileEffects), static () =>
    {
        _beamSpark = null;
        _missileBurst = null;
        _clusterBlast = null;
        _beamMaterial = null;
        _trailMaterial = null;
    }, nameof(_beamSpark), nameof(_missileBurst), nameof(_clusterBlast), nameof(_beamMaterial), nameof(_trailMaterial));

    /// <summary>Additive material of every beam line.</summary>
    public static Material BeamMaterial => _beamMaterial ??= new Material { Name = "Beam", Blend = BlendMode.Additive };

    /// <summary>A bright, narrow spray where a beam touches something.</summary>
    public static Template BeamSpark => _beamSpark ??= Burst(new SparkBurst("Beam spark", 24, new FloatRange(3f, 12f), new FloatRange(0.2f, 0.6f),
        new Colour(1.2f, 1.4f, 1.8f), new Colour(0.2f, 0.4f, 1f), Duration: 0.1f, LongestLife: 0.5f, ParticleShape.Circle, ShapeRadius: 0.2f, Damping: 3f));

    /// <summary>A missile's small fireball.</summary>
    public static Template MissileBurst => _missileBurst ??= Burst(new SparkBurst("Missile burst", 50, new FloatRange(3f, 14f), new FloatRange(0.5f, 1.5f),
        new Colour(1.8f, 1.1f, 0.45f), new Colour(0.5f, 0.15f, 0.05f), Duration: 0.2f, LongestLife: 0.9f, ParticleShape.Circle, ShapeRadius: 0.4f, Damping: 2.5f));

    /// <summary>The fireball of a missile cluster set off inside a planet.</summary>
    public static Template ClusterBlast => _clusterBlast ??= Burst(new SparkBurst("Missile cluster blast", 110, new FloatRange(6f, 22f), new FloatRange(0.8f, 2.2f),
        new Colour(1.8f, 0.95f, 0.4f), new Colour(0.6f, 0.12f, 0.05f), Duration: 0.25f, LongestLife: 1.4f, ParticleShape.Circle, ShapeRadius: 0.6f, Damping: 2.5f));

    /// <summary>Configures a beam line: a hot core fading toward its far end.</summary>
    public static void ConfigureBeam(LineRenderer line, Colour core, float width)
    {
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.StartWidth = width;
        line.EndWidth = width * 0.6f;
        line.StartColour = core;
        line.EndColour = core.WithAlpha(core.A * 0.55f);
        line.Material = BeamMaterial;
    }

    /// <summary>Configures a missile's trail: warm exhaust cooling into grey smoke.</summary>
    public static void ConfigureTrail(TrailRenderer trail)
    {
        trail.Material = _trailMaterial ??= new Material { Name = "Missile trail", Blend = BlendMode.Additive };
        trail.Time = 0.8f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.3f;
        trail.ColourGradient = new Gradient(new Colour(1.4f, 0.8f, 0.35f, 0.9f), new Colour(0.35f, 0.35f, 0.4f, 0f));
    }

    private static Template Burst(SparkBurst look) => new(look.Name, root =>
    {
        root.AddBehaviour<ParticleEffect>(look.Configure);
        root.AddBehaviour<Poolable>(pool => pool.initialPoolCapacity = 6);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });
}
