/*
 * Builds asteroid and debris templates on first request and caches them, with their two materials,
 * until the registered reset empties the caches. Rock gives one outline from AsteroidArt to both
 * the collider and the mesh, so what is hit matches what is drawn, then hands its Asteroid
 * behaviour the Debris template and the break sound. Debris shapes its chunks with the same
 * outline and mesh code and adds a single burst of dust set up by ConfigureDust.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>Asteroid templates in a few shapes and sizes, and the debris and dust they break into.</summary>
public static class AsteroidTemplates
{
    public const int ShapeCount = 8;
    public const int DebrisChunks = 5;
    public const float DebrisSpeed = 6f;

    public static readonly Colour RockLight = Colour.FromHex("#A89A88");
    public static readonly Colour RockDark = Colour.FromHex("#2E2824");

    private static readonly Template?[] _rocks = new Template?[ShapeCount];
    private static Template? _debris;
    private static Material? _rockMaterial, _dustMaterial;

    /// <summary>
    /// An explicit static constructor runs before the first use of a static field or method here,
    /// so the reset is registered before a cache can fill. A new cached field has to be cleared
    /// here and named in the list too.
    /// </summary>
    static AsteroidTemplates() => StaticState.Register(StaticScope.Run, typeof(AsteroidTemplates), static () =>
    {
        Array.Clear(_rocks);
        _debris = null;
        _rockMaterial = null;
        _dustMaterial = null;
    }, nameof(_rocks), nameof(_debris), nameof(_rockMaterial), nameof(_dustMaterial));

    private static Material RockMaterial => _rockMaterial ??= new Material { Name = "Asteroid rock", Blend = BlendMode.Opaque };

    /// <summary>The radius of shape <paramref name="shape"/>: from 1.4 to about 4 world units.</summary>
    public static float RadiusOf(int shape) => 1.4f + 0.38f * (shape % ShapeCount);

    /// <summary>An asteroid of one of <see cref="ShapeCount"/> shapes: a rock body on the asteroid layer that breaks into <see cref="Debris"/>.</summary>
    public static Template Rock(int shape)
    {
        // Wraps any integer into 0 to 7: 9 gives 1, and -1 gives -1 + 8 = 7, where a plain
        // remainder would stay at -1 and fall outside the array.
        int index = ((shape % ShapeCount) + ShapeCount) % ShapeCount;
        return _rocks[index] ??= new Template("Asteroid " + index, root =>
        {
            float radius = RadiusOf(index);
            Vector2[] outline = AsteroidArt.Outline(1000 + index, radius);
            root.Layer = Asteroid.AsteroidLayer;
            root.AddBehaviour<PhysicsBody>(b =>
            {
                // Mass grows with the square of the radius, as the area does: about 3.9 for shape
                // 0 (radius 1.4) and 33 for shape 7 (radius 4.06).
                b.Mass = radius * radius * 2f;
                b.Drag = 0.05f;
                b.AngularDrag = 0.05f;
            });
            root.AddBehaviour<PolygonCollider>(c => c.SetPoints(outline));
            root.AddBehaviour<MeshRenderer>(r =>
            {
                r.Mesh = AsteroidArt.Mesh("Asteroid " + index, outline, 1000 + index, RockLight, RockDark);
                r.Material = RockMaterial;
            });
            root.AddBehaviour<Asteroid>(a =>
            {
                a.destroyedEffect = Debris;
                a.explodeSound = AsteroidSounds.Break;
            });
        });
    }

    /// <summary>
    /// What a broken asteroid leaves: a puff of dust and sparks that fades, and a few small chunks
    /// flying apart that stay until the world changes.
    /// </summary>
    public static Template Debris => _debris ??= new Template("Asteroid debris", root =>
    {
        root.AddBehaviour<AsteroidShatter>();
        var dust = new SceneObject(root.Engine, "Asteroid dust");
        dust.SetParent(root, keepWorldPlacement: false);
        dust.AddBehaviour<ParticleEffect>(ConfigureDust);
        // The longest-lived particle lasts 1.4 seconds from a burst at time zero, so two seconds
        // leaves the dust time to fade out first.
        dust.AddBehaviour<ParticleRemoval>(r => r.removalTime = 2f);
        for (int i = 0; i < DebrisChunks; i++)
        {
            // Five slots of 72 degrees, each with up to 43.2 degrees of jitter, keep neighbouring
            // chunks at least 28.8 degrees apart.
            float angle = MathF.Tau * (i + GameRandom.Range(0f, 0.6f)) / DebrisChunks;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float radius = GameRandom.Range(0.35f, 0.8f);
            Vector2[] outline = AsteroidArt.Outline(2000 + i, radius);
            var chunk = new SceneObject(root.Engine, "Asteroid chunk");
            chunk.SetParent(root, keepWorldPlacement: false);
            chunk.LocalPosition = new Vector3(direction * 0.8f, 0f);
            chunk.AddBehaviour<PhysicsBody>(b =>
            {
                b.Mass = radius * radius * 2f;
                // The chunk leaves along the line it was placed on, at a speed of 3 to 6.
                b.Velocity = direction * GameRandom.Range(0.5f, 1f) * DebrisSpeed;
                b.AngularVelocity = GameRandom.Range(-180f, 180f);
                b.Drag = 0.1f;
            });
            chunk.AddBehaviour<PolygonCollider>(c => c.SetPoints(outline));
            chunk.AddBehaviour<MeshRenderer>(r =>
            {
                // All passes of the loop share the one variable i, so the name and seed match the
                // outline only while AddBehaviour runs this callback before the loop moves on.
                r.Mesh = AsteroidArt.Mesh("Asteroid chunk " + i, outline, 2000 + i, RockLight, RockDark);
                r.Material = RockMaterial;
            });
        }
    });

    private static void ConfigureDust(ParticleEffect p)
    {
        var hot = new Colour(1.3f, 0.95f, 0.6f);
        var cool = new Colour(0.45f, 0.4f, 0.36f);
        p.Material = _dustMaterial ??= new Material { Name = "Asteroid dust", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        // With the emission rate at zero this burst is the only source of particles, and its 60
        // equals MaxParticles, so the two numbers belong together.
        p.Bursts.Add(new ParticleBurst(0f, 60));
        p.StartLifetime = new FloatRange(0.4f, 1.4f);
        p.StartSpeed = new FloatRange(2f, 12f);
        p.StartSize = new FloatRange(0.3f, 1.2f);
        p.StartColour = new ColourRange(hot, cool);
        p.Shape = ParticleShape.Circle;
        p.ShapeRadius = 1.5f;
        p.VelocityDamping = 2.5f;
        p.MaxParticles = 60;
        p.ColourOverLifetime = new Gradient(hot, cool.WithAlpha(0f));
    }
}
