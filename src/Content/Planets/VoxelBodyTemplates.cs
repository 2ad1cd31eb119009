using System.Numerics;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>Builds destructible bodies from a style and a seed: maps, crack pictures, material, piece template and effects.</summary>
public static class VoxelBodyTemplates
{
    public const string SurfaceShader = "voxel-surface";

    private static readonly Dictionary<(PlanetStyle, int), BodyArt> s_art = new();

    private static Template? _impactEffect, _destroyEffect, _blast;

    static VoxelBodyTemplates() => StaticState.Register(StaticScope.Run, typeof(VoxelBodyTemplates), static () =>
    {
        lock (s_art) s_art.Clear();
        _impactEffect = null;
        _destroyEffect = null;
        _blast = null;
    }, nameof(s_art), nameof(_impactEffect), nameof(_destroyEffect), nameof(_blast));

    /// <summary>Sparks and dust thrown up where something hits a body.</summary>
    public static Template ImpactEffect => _impactEffect ??= Burst("Voxel impact", 40, new FloatRange(2f, 10f), new FloatRange(0.3f, 0.9f), new Colour(1f, 0.75f, 0.35f), new Colour(0.45f, 0.4f, 0.35f));

    /// <summary>The flash where a piece breaks off a shattering body.</summary>
    public static Template DestroyEffect => _destroyEffect ??= Burst("Voxel destroy", 90, new FloatRange(6f, 22f), new FloatRange(0.5f, 1.6f), new Colour(1.4f, 0.9f, 0.4f), new Colour(1f, 0.35f, 0.1f));

    /// <summary>The blast where a body shatters; it removes itself once its sound has finished.</summary>
    public static Template Blast => _blast ??= new Template("Planet killer blast", root =>
    {
        root.AddBehaviour<PlanetKillerBlast>(b =>
        {
            b.voxelBlastSmall = PlanetSounds.BlastSmall;
            b.voxelBlastLarge = PlanetSounds.BlastLarge;
        });
        root.AddBehaviour<RemoveAfterBlast>();
    });

    /// <summary>A world piece: marching-squares mesh, circle collider and dynamic body on the intact-body layer.</summary>
    public static Template Piece(string name) => new(name, root =>
    {
        root.Layer = VoxelSpawner.VoxelLayer;
        root.AddBehaviour<PhysicsBody>(b => b.AngularDrag = 0.05f);
        root.AddBehaviour<CircleGroupCollider>();
        root.AddBehaviour<MeshRenderer>();
        root.AddBehaviour<VoxelObject>(v =>
        {
            v.impactEffect = ImpactEffect;
            v.planetKillerBlast = Blast;
            v.impactSound = PlanetSounds.Impact;
        });
    });

    /// <summary>The surface material of a style: the body's palette over its splat map, with its shatter cracks.</summary>
    public static Material Surface(PlanetStyle style, Texture2D shatter)
    {
        var material = new Material(SurfaceShader) { Name = style.Name + " surface", Blend = BlendMode.Opaque };
        material.SetColour("_CoreColour", style.CoreColour);
        material.SetColour("_MantleColour", style.MantleColour);
        material.SetColour("_CrustLowColour", style.CrustLowColour);
        material.SetColour("_CrustHighColour", style.CrustHighColour);
        material.SetColour("_GlowColour", style.GlowColour);
        material.SetTexture("_ShatterMap", shatter);
        return material;
    }

    public static Texture2D ToTexture(PlanetPicture picture, string name, TextureWrap wrap)
    {
        var texture = new Texture2D(picture.Width, picture.Height) { Name = name, Wrap = wrap, Filter = TextureFilter.Bilinear };
        texture.SetPixels(picture.Pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A body of the given style drawn from <paramref name="seed"/>, at a position and scale. With
    /// <paramref name="orbitObject"/> its pieces circle the world origin until a heavy hit ends the orbit.
    /// </summary>
    public static SceneObject CreateBody(GameEngine engine, PlanetStyle style, int seed, Vector3 position, float scale, VoxelSpawner? orbitObject = null, SceneObject? parent = null)
    {
        BodyArt art = ArtOf(style, seed);
        var body = new SceneObject(engine, style.Name);
        if (parent != null) body.SetParent(parent, keepWorldPlacement: false);
        body.Position = position;
        body.LocalScale = new Vector3(scale, scale, 1f);
        body.AddBehaviour<VoxelSpawner>(s =>
        {
            s.objectName = style.Name;
            s.voxelObjectPrefab = art.Piece;
            s.cracks = art.Cracks;
            s.shatter = art.Shatter;
            s.objectMaterial = art.Surface;
            s.voxelDestroyEffect = DestroyEffect;
            s.orbitObject = orbitObject;
            s.planetMap = art.Map;
        });
        return body;
    }

    /// <summary>
    /// The drawn pictures, material and piece template of a body, made once per style and seed: a world
    /// rebuilt on every switch or reset then costs no redrawing. The spawner only reads them (its grid,
    /// splat map and each piece's material are its own).
    /// </summary>
    private static BodyArt ArtOf(PlanetStyle style, int seed)
    {
        lock (s_art)
        {
            if (s_art.TryGetValue((style, seed), out BodyArt? art)) return art;
            Texture2D shatter = ToTexture(PlanetBodies.Shatter(style, seed), style.Name + " shatter", TextureWrap.Repeat);
            art = new BodyArt(
                ToTexture(PlanetMapGenerator.Generate(style, seed), style.Name + " map", TextureWrap.Clamp),
                ToTexture(PlanetBodies.Cracks(style, seed), style.Name + " cracks", TextureWrap.Repeat),
                shatter,
                Surface(style, shatter),
                Piece(style.Name + " piece"));
            s_art.Add((style, seed), art);
            return art;
        }
    }

    private static Template Burst(string name, int count, FloatRange speed, FloatRange size, Colour hot, Colour cool) => new(name, root =>
    {
        var look = new SparkBurst(name, count, speed, size, hot, cool, Duration: 0.2f, LongestLife: 1.3f);
        root.AddBehaviour<ParticleEffect>(look.Configure);
        // Pooled: a fight's shots strike the planets several times a second, and a fresh burst for each would
        // build its particles, material and mesh anew.
        root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 8);
        root.AddBehaviour<Quarrin.Utilities.UnpooledEffectRemoval>();
    });

    private sealed record BodyArt(Texture2D Map, Texture2D Cracks, Texture2D Shatter, Material Surface, Template Piece);
}
