using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Fleets;

/// <summary>The warp gate and the wreck it leaves when it is destroyed.</summary>
public static class GateTemplates
{
    public const string PortalShader = "gate-portal";

    /// <summary>
    /// Radius of the gate's trigger around its centre. Small, so a ship touches it only when it is
    /// already close to the centre, near enough for a gate it does not come from to take it out of play.
    /// </summary>
    public const float TriggerRadius = 2.5f;

    /// <summary>Depth of the frame and the portal: just behind the ships, which fly at depth 0.</summary>
    public const float FrameDepth = 0.2f;
    public const float PortalDepth = 0.3f;

    /// <summary>Mass of each frame fragment of a wreck.</summary>
    public const float FragmentMass = 3f;

    private static Template? _gate, _wreck, _opening;
    private static Material? _frameMaterial, _portalMaterial;
    private static Mesh?[]? _fragmentMeshes;

    static GateTemplates() => StaticState.Register(StaticScope.Run, typeof(GateTemplates), static () =>
    {
        _gate = null;
        _wreck = null;
        _opening = null;
        _frameMaterial = null;
        _portalMaterial = null;
        _fragmentMeshes = null;
    }, nameof(_gate), nameof(_wreck), nameof(_opening), nameof(_frameMaterial), nameof(_portalMaterial), nameof(_fragmentMeshes));

    private static Material FrameMaterial => _frameMaterial ??= new Material { Name = "Gate frame", Blend = BlendMode.Opaque };

    /// <summary>The portal's shared material; each gate draws with its own copy once it flashes.</summary>
    public static Material PortalMaterial => _portalMaterial ??= CreatePortalMaterial();

    /// <summary>
    /// The layer of the gate's frame: weapons, rocks and debris strike it, while ships and their shields
    /// fly over it, so even the battleship can come out of a portal smaller than its shield.
    /// </summary>
    public const int FrameLayer = 17;

    /// <summary>
    /// A warp gate, tagged "Gate": a small trigger at its centre (on the layer queries skip, so sensors and
    /// turrets never take it for a target) and solid frame arcs above and below the portal, open along
    /// its facing. Destroyed, it leaves <see cref="Wreck"/> and plays the gate explosion.
    /// </summary>
    public static Template Gate => _gate ??= new Template("Warp Gate", root =>
    {
        root.Tag = Quarrin.AI.Gate.GateTag;
        root.Layer = LayerMask.IgnoreQueriesLayer;
        root.AddBehaviour<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TriggerRadius;
        });
        var frame = new SceneObject(root.Engine, "Frame") { Tag = Quarrin.AI.Gate.GateTag, Layer = FrameLayer };
        frame.SetParent(root, keepWorldPlacement: false);
        frame.LocalPosition = new Vector3(0f, 0f, FrameDepth);
        foreach (float centre in GateArt.ArcCentres)
            for (int piece = 0; piece < GateArt.ArcPieces; piece++)
            {
                Vector2[] outline = GateArt.ArcPiece(centre, piece);
                frame.AddBehaviour<PolygonCollider>(c => c.SetPoints(outline));
            }
        frame.AddBehaviour<GateFrame>();
        frame.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = GateArt.Frame;
            r.Material = FrameMaterial;
        });
        var portal = new SceneObject(root.Engine, "Portal");
        portal.SetParent(root, keepWorldPlacement: false);
        portal.LocalPosition = new Vector3(0f, 0f, PortalDepth);
        MeshRenderer portalRenderer = portal.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = GateArt.Portal;
            r.Material = PortalMaterial;
        });
        root.AddBehaviour<Gate>(g =>
        {
            g.portalRenderer = portalRenderer;
            g.explodeSound = FleetSounds.GateExplosion;
            g.passageSound = FleetSounds.WarpOut;
            g.destroyedEffect = Wreck;
            g.openingEffect = Opening;
            g.openingSound = FleetSounds.WarpIn;
        });
    });

    /// <summary>
    /// Where a destroyed gate opens again: a ring of portal light flung out from its centre and a slower glow
    /// of sparks that hangs in the frame while the portal grows, both fading.
    /// </summary>
    public static Template Opening => _opening ??= new Template("Warp Gate Opening", root =>
    {
        var ring = new SceneObject(root.Engine, "Gate opening ring");
        ring.SetParent(root, keepWorldPlacement: false);
        ring.LocalPosition = new Vector3(0f, 0f, PortalDepth - 0.05f);
        ring.AddBehaviour<ParticleEffect>(new SparkBurst("Gate opening ring", 90, new FloatRange(10f, 16f), new FloatRange(0.5f, 1.2f),
            GateArt.RimColour * 1.3f, GateArt.PortalColour, 0.2f, 0.9f, ShapeRadius: 0.4f, Damping: 3f).Configure);
        var glow = new SceneObject(root.Engine, "Gate opening glow");
        glow.SetParent(root, keepWorldPlacement: false);
        glow.LocalPosition = new Vector3(0f, 0f, PortalDepth - 0.05f);
        glow.AddBehaviour<ParticleEffect>(new SparkBurst("Gate opening glow", 60, new FloatRange(0.5f, 3f), new FloatRange(0.8f, 2f),
            GateArt.Emitter, GateArt.PortalColour.WithAlpha(0.6f), 0.3f, 1.8f, ShapeRadius: GateArt.PortalRadius * 0.8f, Damping: 1f).Configure);
        root.AddBehaviour<ParticleRemoval>(r => r.removalTime = 2.5f);
    });

    /// <summary>
    /// What a destroyed gate leaves: its frame torn into fragments that tumble apart and stay until the
    /// world changes, and a flash of sparks and portal light that fades.
    /// </summary>
    public static Template Wreck => _wreck ??= new Template("Warp Gate Wreck", root =>
    {
        root.AddBehaviour<BrokenGate>();
        var flash = new SceneObject(root.Engine, "Gate blast");
        flash.SetParent(root, keepWorldPlacement: false);
        flash.AddBehaviour<ParticleEffect>(new SparkBurst("Gate blast", 140, new FloatRange(4f, 26f), new FloatRange(0.4f, 1.6f),
            new Colour(0.9f, 1.2f, 1.6f), new Colour(0.25f, 0.3f, 0.9f), 0.3f, 2f, ShapeRadius: GateArt.PortalRadius * 0.6f, Damping: 1.6f).Configure);
        flash.AddBehaviour<ParticleRemoval>(r => r.removalTime = 3f);
        Mesh?[] meshes = _fragmentMeshes ??= new Mesh?[GateArt.ArcCentres.Length * GateArt.ArcPieces];
        int index = 0;
        foreach (float centre in GateArt.ArcCentres)
            for (int piece = 0; piece < GateArt.ArcPieces; piece++, index++)
            {
                Vector2[] outline = GateArt.ArcPiece(centre, piece);
                Vector2 middle = (outline[0] + outline[1] + outline[2] + outline[3]) / 4f;
                var fragment = new SceneObject(root.Engine, "Gate fragment");
                fragment.SetParent(root, keepWorldPlacement: false);
                fragment.LocalPosition = new Vector3(middle, FrameDepth);
                Vector2 outward = Vector2.Normalize(middle);
                fragment.AddBehaviour<PhysicsBody>(b =>
                {
                    b.Mass = FragmentMass;
                    b.Drag = 0.4f;
                    b.AngularDrag = 0.2f;
                    b.Velocity = outward * GameRandom.Range(2f, 7f);
                    b.AngularVelocity = GameRandom.Range(-120f, 120f);
                });
                Vector2[] centred = { outline[0] - middle, outline[1] - middle, outline[2] - middle, outline[3] - middle };
                fragment.AddBehaviour<PolygonCollider>(c => c.SetPoints(centred));
                Mesh mesh = meshes[index] ??= FragmentMesh(centred, index);
                fragment.AddBehaviour<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = FrameMaterial;
                });
            }
    });

    private static Material CreatePortalMaterial()
    {
        var material = new Material(PortalShader) { Name = "Gate portal", Blend = BlendMode.Alpha };
        material.SetColour("_PortalColour", GateArt.PortalColour);
        material.SetColour("_RimColour", GateArt.RimColour);
        material.SetFloat("_PortalRadius", GateArt.PortalRadius);
        // Long past: no passage flash until something goes through.
        material.SetFloat(Quarrin.AI.Gate.ObjectTravelProperty, -10f);
        return material;
    }

    // A scorched plate: the torn frame's colours, darker at the edge that faced the blast.
    private static Mesh FragmentMesh(Vector2[] outline, int seed)
    {
        var vertices = new Vector3[outline.Length];
        var colours = new Colour32[outline.Length];
        var uv = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            vertices[i] = new Vector3(outline[i], 0f);
            float scorch = (i == 0 || i == 3) ? 0.55f : 0.1f + 0.1f * ((seed + i) % 3);
            colours[i] = Colour.Lerp(GateArt.HullLight, GateArt.HullDark, scorch).ToColour32();
            uv[i] = new Vector2(i == 1 || i == 2 ? 1f : 0f, i >= 2 ? 1f : 0f);
        }
        var mesh = new Mesh("Gate fragment " + seed);
        mesh.SetVertices(vertices);
        mesh.SetColours(colours);
        mesh.SetUV(uv);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.RecalculateBounds();
        return mesh;
    }
}
