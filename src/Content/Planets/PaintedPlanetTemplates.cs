using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>
/// The canvas of creation mode and the body a painting becomes: a rocky planet's palette over the painted shades,
/// with its cracks and shatter pictures, so a painted planet wrecks like any other.
/// </summary>
public static class PaintedPlanetTemplates
{
    public const string BodyName = "Custom Planet";

    /// <summary>Seed of the cracks and shatter pictures of every painted planet: a painting wrecks the same way each run.</summary>
    private const int ArtSeed = 13;

    private static Template? _canvas, _body, _brush;
    private static Texture2D? _shatter, _cracks;
    private static Material? _surface;

    static PaintedPlanetTemplates() => StaticState.Register(StaticScope.Run, typeof(PaintedPlanetTemplates), static () =>
    {
        _canvas = null;
        _body = null;
        _brush = null;
        _shatter = null;
        _cracks = null;
        _surface = null;
    }, nameof(_canvas), nameof(_body), nameof(_brush), nameof(_shatter), nameof(_cracks), nameof(_surface));

    // Drawn once a run: every canvas and every planet made from one shares them (each piece copies the material).
    private static Texture2D Shatter => _shatter ??= VoxelBodyTemplates.ToTexture(PlanetBodies.Shatter(Style, ArtSeed), BodyName + " shatter", TextureWrap.Repeat);

    private static Texture2D Cracks => _cracks ??= VoxelBodyTemplates.ToTexture(PlanetBodies.Cracks(Style, ArtSeed), BodyName + " cracks", TextureWrap.Repeat);

    private static Material Surface => _surface ??= VoxelBodyTemplates.Surface(Style, Shatter);

    /// <summary>The brush: held, it paints along the pointer every frame.</summary>
    public static Template Brush => _brush ??= new Template("Terraformer", root =>
        root.AddBehaviour<Terraformer>(w => w.type = WeaponType.HOLD_TO_FIRE));

    private static PlanetStyle Style => PlanetBodies.RockyPlanet with { Name = BodyName };

    /// <summary>The paintable canvas: a mesh drawn with the planets' surface material, no body and no collider.</summary>
    public static Template Canvas => _canvas ??= new Template("Custom Planet canvas", root =>
    {
        root.AddBehaviour<MeshRenderer>(r => r.Material = Surface);
        root.AddBehaviour<PaintPlanet>();
        AddOutline(root);
    });

    /// <summary>Width of the canvas's outline in grid squares: about two pixels at the creation world's zoom.</summary>
    public const float OutlineWidth = 0.8f;

    // An empty canvas shows nothing of itself, so its edge is drawn: the player sees where painting can reach.
    private static void AddOutline(SceneObject canvas)
    {
        var outline = new SceneObject(canvas.Engine, "Canvas Outline");
        outline.SetParent(canvas, keepWorldPlacement: false);
        outline.AddBehaviour<LineRenderer>(line =>
        {
            float h = PaintPlanet.CanvasSize / 2f;
            line.UseWorldSpace = false;
            line.Loop = true;
            // Just behind the painting, so ground painted up to the edge covers the line rather than the other way round.
            line.SetPositions(new[] { new Vector3(-h, -h, 0.5f), new Vector3(h, -h, 0.5f), new Vector3(h, h, 0.5f), new Vector3(-h, h, 0.5f) });
            line.SetWidth(OutlineWidth);
            var edge = new Colour(0.8f, 0.88f, 1f, 0.55f);
            line.StartColour = edge;
            line.EndColour = edge;
            line.Material = new Material { Name = "Canvas outline", Blend = BlendMode.Alpha };
        });
    }

    /// <summary>The body a painting becomes; it waits for its map, so it does not spawn when made.</summary>
    public static Template Body => _body ??= new Template(BodyName, root =>
    {
        root.AddBehaviour<VoxelSpawner>(s =>
        {
            s.spawnOnAwake = false;
            s.objectName = BodyName;
            s.voxelObjectPrefab = VoxelBodyTemplates.Piece(BodyName + " piece");
            s.cracks = Cracks;
            s.shatter = Shatter;
            s.objectMaterial = Surface;
            s.voxelDestroyEffect = VoxelBodyTemplates.DestroyEffect;
        });
    });
}
