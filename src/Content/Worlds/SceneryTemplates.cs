using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// Decoration templates for a world's scenery, in the world's own colours: glints, dust wisps and rock
/// specks. They are pictures only (no body, no collider), on the layer the placement ray ignores, drawn
/// behind the bodies.
/// </summary>
public static class SceneryTemplates
{
    public const int DecorationLayer = 2;

    /// <summary>Below the bodies and weapons, above the space background.</summary>
    public const int SortingOrder = -100;

    private static Material? _glow, _dust, _rock;

    static SceneryTemplates() => StaticState.Register(StaticScope.Run, typeof(SceneryTemplates), static () =>
    {
        _glow = null;
        _dust = null;
        _rock = null;
    }, nameof(_glow), nameof(_dust), nameof(_rock));

    private static Material Glow => _glow ??= new Material { Name = "Scenery glow", Blend = BlendMode.Additive };

    private static Material Dust => _dust ??= new Material { Name = "Scenery dust", Blend = BlendMode.Alpha };

    private static Material Rock => _rock ??= new Material { Name = "Scenery rock", Blend = BlendMode.Opaque };

    /// <summary>The three decorations in one world's colours.</summary>
    public static Template[] Set(string world, Colour glint, Colour dust, Colour rockLight, Colour rockDark, int seed) =>
    [
        Decoration(world + " glint", SceneryArt.Glint(world + " glint", 1.6f, glint), Glow),
        Decoration(world + " dust", SceneryArt.Wisp(world + " dust", 6f, dust, seed), Dust),
        Decoration(world + " speck", AsteroidArt.Mesh(world + " speck", AsteroidArt.Outline(seed ^ 0x51, 0.7f), seed, rockLight, rockDark), Rock),
    ];

    private static Template Decoration(string name, Mesh mesh, Material material) => new(name, root =>
    {
        root.Layer = DecorationLayer;
        root.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.SortingOrder = SortingOrder;
        });
    });

    /// <summary>The scenery object of a world: a <see cref="ScenerySpawner"/> with its picture and decorations.</summary>
    public static SceneObject AddSpawner(SceneObject world, Texture2D picture, Template[] decorations, int seed)
    {
        var scenery = new SceneObject(world.Engine, "Scenery") { Layer = DecorationLayer };
        scenery.SetParent(world, keepWorldPlacement: false);
        scenery.LocalPosition = Vector3.Zero;
        scenery.AddBehaviour<ScenerySpawner>(s =>
        {
            s.spawnTexture = picture;
            s.elementsToSpawn = decorations;
            s.seed = seed;
        });
        return scenery;
    }
}
