using Quarrin.Utilities;
using Shatterfield.Content.Effects;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>The ships' particle effects: a wreck's blast in the faction's colour, the crackle of an EMP, the muzzle flash and a bolt's sparks.</summary>
public static class ShipEffects
{
    private static readonly Dictionary<Colour, Template> s_wrecks = new();
    private static readonly Dictionary<Colour, Template> s_sparks = new();
    private static Template? _emp;

    static ShipEffects() => StaticState.Register(StaticScope.Run, typeof(ShipEffects), static () =>
    {
        s_wrecks.Clear();
        s_sparks.Clear();
        _emp = null;
    }, nameof(s_wrecks), nameof(s_sparks), nameof(_emp));

    /// <summary>A pooled burst of hot debris fading to the faction's colour where a ship is destroyed.</summary>
    public static Template Wreck(Colour faction)
    {
        if (s_wrecks.TryGetValue(faction, out Template? made)) return made;
        var look = new SparkBurst("Ship wreck", 90, new FloatRange(4f, 22f), new FloatRange(0.5f, 2f), new Colour(1.8f, 1.3f, 0.7f), faction, Duration: 0.3f, LongestLife: 1.6f, ShapeRadius: 1.2f, Damping: 2f);
        made = Pooled("Ship wreck", look, 3);
        s_wrecks[faction] = made;
        return made;
    }

    /// <summary>A pooled spray of small sparks where a bolt strikes.</summary>
    public static Template BoltSparks(Colour bolt)
    {
        if (s_sparks.TryGetValue(bolt, out Template? made)) return made;
        var look = new SparkBurst("Bolt sparks", 14, new FloatRange(3f, 10f), new FloatRange(0.2f, 0.6f), Colour.Lerp(bolt, Colour.White, 0.6f), bolt, Duration: 0.1f, LongestLife: 0.45f, ParticleShape.Cone, ShapeRadius: 0.1f, Damping: 3f, ConeAngle: 70f);
        made = Pooled("Bolt sparks", look, 8);
        s_sparks[bolt] = made;
        return made;
    }

    /// <summary>Blue sparks crawling over a ship while an EMP holds it; removed when the ship comes back.</summary>
    public static Template EmpCrackle => _emp ??= new Template("EMP crackle", root =>
    {
        root.AddBehaviour<ParticleEffect>(p =>
        {
            p.Material = new Material { Name = "EMP crackle", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
            p.Looping = true;
            p.EmissionRate = 40f;
            p.SimulationSpace = ParticleSpace.Local;
            p.StartLifetime = new FloatRange(0.1f, 0.35f);
            p.StartSpeed = new FloatRange(0.5f, 3f);
            p.StartSize = new FloatRange(0.2f, 0.7f);
            p.StartColour = new ColourRange(new Colour(0.7f, 1f, 1.8f), new Colour(0.3f, 0.5f, 1.4f));
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 2f;
            p.MaxParticles = 32;
            p.ColourOverLifetime = new Gradient(new Colour(0.8f, 1f, 1.8f), new Colour(0.2f, 0.4f, 1f, 0f));
        });
    });

    /// <summary>Configures a ship's muzzle flash: a short cone of sparks played at each shot.</summary>
    public static void MuzzleFlash(ParticleEffect p, Colour colour)
    {
        new SparkBurst("Muzzle flash", 8, new FloatRange(4f, 9f), new FloatRange(0.3f, 0.7f), Colour.Lerp(colour, Colour.White, 0.7f), colour, Duration: 0.05f, LongestLife: 0.2f, ParticleShape.Cone, ShapeRadius: 0.05f, Damping: 4f, ConeAngle: 30f).Configure(p);
        p.PlayOnEnable = false;
    }

    /// <summary>
    /// Configures the flash at a muzzle: one bright soft glow, still and a little wider than the hull's nose,
    /// gone within a tenth of a second, so each shot lights the muzzle it leaves by.
    /// </summary>
    public static void MuzzleGlow(ParticleEffect p, Colour colour)
    {
        Colour mix = Colour.Lerp(colour, Colour.White, 0.6f);
        var bright = new Colour(mix.R * 1.6f, mix.G * 1.6f, mix.B * 1.6f, 1f);
        p.Material = new Material { Name = "Muzzle glow", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.Looping = false;
        p.Duration = 0.02f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 1));
        p.StartLifetime = new FloatRange(0.07f, 0.09f);
        p.StartSpeed = new FloatRange(0f, 0f);
        p.StartSize = new FloatRange(1.8f, 2.2f);
        p.StartColour = new ColourRange(bright, bright);
        p.ShapeRadius = 0f;
        p.MaxParticles = 2;
        p.ColourOverLifetime = new Gradient(bright, colour.WithAlpha(0f));
        p.SimulationSpace = ParticleSpace.Local;
        p.PlayOnEnable = false;
    }

    private static Template Pooled(string name, SparkBurst look, int capacity) => new(name, root =>
    {
        root.AddBehaviour<ParticleEffect>(look.Configure);
        root.AddBehaviour<Poolable>(pool => pool.initialPoolCapacity = capacity);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });
}
