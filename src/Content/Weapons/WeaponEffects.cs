using Quarrin.Utilities;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>The explosive weapons' particle effects: a meteor's smoky trail, the orb's spark trail, and pooled strike, blast and EMP bursts.</summary>
public static class WeaponEffects
{
    private static Template? _meteorTrail, _orbTrail, _strike, _blast, _mineBlast;

    static WeaponEffects() => StaticState.Register(StaticScope.Run, typeof(WeaponEffects), static () =>
    {
        _meteorTrail = null;
        _orbTrail = null;
        _strike = null;
        _blast = null;
        _mineBlast = null;
    }, nameof(_meteorTrail), nameof(_orbTrail), nameof(_strike), nameof(_blast), nameof(_mineBlast));

    /// <summary>Hot dust shed behind a flying meteor, left in the world to cool.</summary>
    public static Template MeteorTrail => _meteorTrail ??= Trail("Meteor trail", 70f, new Colour(1.5f, 0.7f, 0.25f), new Colour(0.35f, 0.3f, 0.3f), new FloatRange(0.6f, 1.4f));

    /// <summary>Blue sparks streaming behind the energy orb.</summary>
    public static Template OrbTrail => _orbTrail ??= Trail("Energy orb trail", 90f, new Colour(0.7f, 1.2f, 1.6f), new Colour(0.1f, 0.3f, 1f), new FloatRange(0.3f, 0.8f));

    /// <summary>Sparks and rock dust where a meteor strikes.</summary>
    public static Template Strike => _strike ??= Burst("Meteor strike", 60, new FloatRange(4f, 16f), new FloatRange(0.4f, 1.2f), new Colour(1.5f, 0.85f, 0.4f), new Colour(0.45f, 0.38f, 0.3f), ParticleShape.Cone);

    /// <summary>The fireball of a charge.</summary>
    public static Template Blast => _blast ??= Burst("Charge blast", 120, new FloatRange(6f, 24f), new FloatRange(0.8f, 2.4f), new Colour(1.8f, 1f, 0.4f), new Colour(0.6f, 0.15f, 0.05f), ParticleShape.Circle);

    /// <summary>A mine's blast ringed by the blue flash of its EMP.</summary>
    public static Template MineBlast => _mineBlast ??= Burst("Mine blast", 140, new FloatRange(8f, 30f), new FloatRange(0.6f, 2f), new Colour(1.2f, 1.3f, 1.8f), new Colour(0.9f, 0.3f, 0.1f), ParticleShape.Circle);

    private static Template Trail(string name, float rate, Colour hot, Colour cool, FloatRange size) => new(name, root =>
    {
        root.AddBehaviour<ParticleEffect>(p =>
        {
            p.Material = new Material { Name = name, Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
            p.Looping = true;
            p.EmissionRate = rate;
            p.SimulationSpace = ParticleSpace.World;
            p.StartLifetime = new FloatRange(0.4f, 1f);
            p.StartSpeed = new FloatRange(0f, 1.5f);
            p.StartSize = size;
            p.StartColour = new ColourRange(hot, cool);
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 0.4f;
            p.VelocityDamping = 1.5f;
            p.MaxParticles = (int)(rate * 1.2f) + 8;
            p.ColourOverLifetime = new Gradient(hot, cool.WithAlpha(0f));
        });
    });

    private static Template Burst(string name, int count, FloatRange speed, FloatRange size, Colour hot, Colour cool, ParticleShape shape) => new(name, root =>
    {
        var look = new SparkBurst(name, count, speed, size, hot, cool, Duration: 0.25f, LongestLife: 1.4f, shape, ShapeRadius: 0.6f, Damping: 2.5f, ConeAngle: 40f);
        root.AddBehaviour<ParticleEffect>(look.Configure);
        root.AddBehaviour<Poolable>(pool => pool.initialPoolCapacity = 4);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });
}
