/*
 * Builds a demonstration scene wholly in code: Build makes the camera, clock and status text
 * itself and calls one helper for each other piece. Each helper adds its own objects to the
 * engine, and none looks up what another made. ArenaHalfSize ties the walls, the outline, the
 * bodies' starting spots and the burst area together, while the world, stars, comet and wave use
 * their own constants, which need rechecking if the arena changes size. After the build,
 * behaviours on the objects take over, such as Orbiter for the comet and BurstField for the
 * sparks. The world's texture is the one thing kept between builds.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;

namespace Shatterfield.Content.Showcase;

/// <summary>
/// The engine scene: a shaded, textured world in the middle of an arena where a few hundred bodies of
/// every collider kind bounce off each other, a comet with a trail, particle bursts, lines and a line of text.
/// </summary>
public static class EngineShowcase
{
    public const string SceneName = "Engine";
    public const int BodiesPerKind = 150;
    /// <summary>
    /// Half extents around the origin, so the open floor is 68 wide and 37 high, measured between
    /// the inner faces of the walls.
    /// </summary>
    public static readonly Vector2 ArenaHalfSize = new(34f, 18.5f);

    private static readonly Colour Space = new(0.015f, 0.02f, 0.06f);

    // Drawn once and shown by every build of the scene, so coming back to it adds no texture.
    private static Texture2D? s_worldMap;

    // Drawn once a run, like the other art caches.
    static EngineShowcase() => StaticState.Register(StaticScope.Run, typeof(EngineShowcase), static () => s_worldMap = null, nameof(s_worldMap));

    public static void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 21f;
            c.BackgroundColour = Space;
        });
        new SceneObject(engine, "Clock").AddBehaviour<ShowcaseClock>();

        BuildStars(engine);
        BuildArena(engine);
        BuildWorld(engine);
        BuildBodies(engine);
        BuildComet(engine);
        BuildBursts(engine);
        BuildWave(engine);

        var status = new SceneObject(engine, "Status");
        // The text is added ahead of ScreenAnchor, which looks it up on the same object in
        // OnCreated and does nothing when it finds none.
        status.AddBehaviour<ScreenText>(t =>
        {
            t.SizePixels = 22f;
            t.Colour = new Colour(0.85f, 0.92f, 1f);
        });
        status.AddBehaviour<ShowcaseStatus>();
        status.AddBehaviour<ScreenAnchor>(a => a.offsetFromTopLeft = new Vector2(18f, 14f));
    }

    /// <summary>
    /// Makes a new material on each call, so a caller that wants many objects to share one has to
    /// hold on to it, as BuildBodies does.
    /// </summary>
    private static Material Unlit(string name, BlendMode blend = BlendMode.Alpha) => new() { Name = name, Blend = blend };

    private static void BuildStars(GameEngine engine)
    {
        // One mesh of a few hundred tiny discs far behind everything.
        var centres = new Vector2[500];
        // The stars scatter over 120 by 68 units, well past the 68 by 37 arena, so the space
        // outside the walls is filled too. They are drawn afresh at random on each build.
        for (int i = 0; i < centres.Length; i++)
            centres[i] = new Vector2(GameRandom.Range(-60f, 60f), GameRandom.Range(-34f, 34f));
        var stars = new SceneObject(engine, "Stars") { Position = new Vector3(0f, 0f, 20f) };
        stars.AddBehaviour<MeshRenderer>(r =>
        {
            // The rim colour comes first and has zero alpha, the centre is opaque white, so each
            // six-sided disc fades out towards its edge instead of ending in a hard hexagon. All
            // 500 go into one mesh, which needs a single renderer.
            r.Mesh = ShapeMeshes.Discs("Stars", centres, 0.11f, 6, new Colour(0.6f, 0.7f, 1f, 0f), new Colour(1f, 1f, 1f, 1f));
            r.Material = Unlit("Stars", BlendMode.Additive);
        });
    }

    private static void BuildArena(GameEngine engine)
    {
        var arena = new SceneObject(engine, "Arena");
        Vector2 h = ArenaHalfSize;
        // Each wall's centre sits half a thickness outside the arena, which puts its inner face
        // exactly on the edge: the top wall is centred at 18.5 + 1 = 19.5 and spans 18.5 to 20.5.
        // The top and bottom walls are 68 + 4 = 72 wide, so they also cover the corners beyond the
        // side walls, which are only 37 high. Without the extra width a body could slip out
        // diagonally.
        const float thickness = 2f;
        (Vector2 Centre, Vector2 Size)[] walls =
        {
            (new Vector2(0f, h.Y + thickness / 2), new Vector2(h.X * 2 + thickness * 2, thickness)),
            (new Vector2(0f, -h.Y - thickness / 2), new Vector2(h.X * 2 + thickness * 2, thickness)),
            (new Vector2(h.X + thickness / 2, 0f), new Vector2(thickness, h.Y * 2)),
            (new Vector2(-h.X - thickness / 2, 0f), new Vector2(thickness, h.Y * 2)),
        };
        foreach ((Vector2 centre, Vector2 size) in walls)
        {
            var wall = new SceneObject(engine, "Wall") { Position = new Vector3(centre, 0f) };
            wall.SetParent(arena);
            wall.AddBehaviour<BoxCollider>(b =>
            {
                b.Size = size;
                b.Bounciness = 1f;
                b.Friction = 0f;
            });
        }
        var outline = new SceneObject(engine, "Arena Outline") { Position = new Vector3(0f, 0f, 1f) };
        outline.SetParent(arena);
        outline.AddBehaviour<LineRenderer>(l =>
        {
            l.Material = Unlit("Arena Outline");
            // The corners below are world positions that carry their own z of 1. Loop draws the
            // closing side, so four points are enough.
            l.UseWorldSpace = true;
            l.Loop = true;
            l.SetWidth(0.18f);
            l.StartColour = new Colour(0.3f, 0.6f, 1f, 0.9f);
            l.EndColour = new Colour(0.9f, 0.4f, 1f, 0.9f);
            l.SetPositions(new[]
            {
                new Vector3(-h.X, -h.Y, 1f), new Vector3(h.X, -h.Y, 1f), new Vector3(h.X, h.Y, 1f), new Vector3(-h.X, h.Y, 1f),
            });
        });
    }

    private static void BuildWorld(GameEngine engine)
    {
        const float radius = 6.5f;
        var world = new SceneObject(engine, "Showcase World") { Position = new Vector3(0f, 0f, 0.5f) };
        var material = new Material("showcase-world") { Name = "Showcase World" };
        // The first build after a reset draws the map, and later builds take the kept one; the
        // material around it is new each time.
        material.MainTexture = s_worldMap ??= ShowcaseArt.WorldMap(256, 128, 7);
        material.SetColour("_Atmosphere", new Colour(0.35f, 0.6f, 1f));
        material.SetVector("_LightDirection", new Vector4(0.7f, -0.45f, 0.55f, 0f));
        material.SetFloat("_Spin", 0.02f);
        world.AddBehaviour<MeshRenderer>(r =>
        {
            // The picture is drawn at 6.5 * 1.06 = 6.89, a little wider than the collider's 6.5,
            // so bodies bounce about 0.39 inside the visible rim. Change both through the shared
            // radius to keep that proportion.
            r.Mesh = ShapeMeshes.Disc("Showcase World", radius * 1.06f, 96, Colour.White, Colour.White);
            r.Material = material;
        });
        world.AddBehaviour<CircleCollider>(c =>
        {
            c.Radius = radius;
            c.Bounciness = 1f;
            c.Friction = 0f;
        });
    }

    private static void BuildBodies(GameEngine engine)
    {
        var bodies = new SceneObject(engine, "Bodies");
        // The four meshes and the material are made once, outside the loops, and shared by all 600
        // bodies (4 kinds of 150). Writing to one of them would change each body that shows it.
        Mesh circleMesh = ShapeMeshes.Disc("Circle Body", 0.45f, 18, new Colour(0.95f, 0.45f, 0.2f), new Colour(1f, 0.85f, 0.4f));
        Mesh boxMesh = ShapeMeshes.Box("Box Body", new Vector2(0.8f, 0.8f), new Colour(0.2f, 0.55f, 0.95f), new Colour(0.6f, 0.85f, 1f));
        // The second point, at (0, -0.1), is a notch in the base that makes the outline concave.
        // The fan's centre at (0, 0.05) lies just above the notch and has a straight view of each
        // corner; a centre below the notch would make triangles spill outside the shape.
        Vector2[] arrow = { new(-0.5f, -0.45f), new(0f, -0.1f), new(0.5f, -0.45f), new(0f, 0.55f) };
        Mesh arrowMesh = ShapeMeshes.Fan("Concave Body", arrow, new Vector2(0f, 0.05f), new Colour(0.3f, 0.85f, 0.4f), new Colour(0.75f, 1f, 0.7f));
        // The same centres and the radius 0.3 go to both the mesh and the circle group collider,
        // so the picture matches what collides. The lower two centres are 0.64 apart against a
        // combined radius of 0.6, which leaves a thin gap between the discs.
        Vector2[] cluster = { new(-0.32f, -0.18f), new(0.32f, -0.18f), new(0f, 0.36f) };
        Mesh clusterMesh = ShapeMeshes.Discs("Cluster Body", cluster, 0.3f, 14, new Colour(0.85f, 0.3f, 0.8f), new Colour(1f, 0.75f, 0.95f));
        Material material = Unlit("Bodies");

        for (int kind = 0; kind < 4; kind++)
        {
            for (int i = 0; i < BodiesPerKind; i++)
            {
                var body = new SceneObject(engine, "Body") { Position = new Vector3(FreeSpot(), 0f) };
                body.AngleZ = GameRandom.Range(0f, 360f);
                body.SetParent(bodies);
                body.AddBehaviour<PhysicsBody>(b =>
                {
                    // A random direction and a speed of up to 9, so the bodies start out moving at
                    // different rates.
                    b.Velocity = GameRandom.InsideUnitCircle * 9f;
                    b.AngularVelocity = GameRandom.Range(-180f, 180f);
                });
                Mesh mesh;
                // Picks the collider and the mesh that matches its shape; the sizes are written in
                // both places and have to be changed together. The default case is kind 3, and it
                // also lets the compiler see that mesh is always assigned.
                switch (kind)
                {
                    case 0:
                        body.AddBehaviour<CircleCollider>(c => { c.Radius = 0.45f; c.Bounciness = 0.95f; c.Friction = 0.05f; });
                        mesh = circleMesh;
                        break;
                    case 1:
                        body.AddBehaviour<BoxCollider>(c => { c.Size = new Vector2(0.8f, 0.8f); c.Bounciness = 0.95f; c.Friction = 0.05f; });
                        mesh = boxMesh;
                        break;
                    case 2:
                        body.AddBehaviour<PolygonCollider>(c => { c.SetPoints(arrow); c.Bounciness = 0.95f; c.Friction = 0.05f; });
                        mesh = arrowMesh;
                        break;
                    default:
                        body.AddBehaviour<CircleGroupCollider>(c => { c.SetCircles(cluster, 0.3f); c.Bounciness = 0.95f; c.Friction = 0.05f; });
                        mesh = clusterMesh;
                        break;
                }
                body.AddBehaviour<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                });
            }
        }
    }

    /// <summary>A random point in the arena, clear of the world in the middle.</summary>
    private static Vector2 FreeSpot()
    {
        // Draws points until one is more than 8 from the origin, which leaves 1.5 between a body's
        // centre and the world's collider of 6.5. The range stops 1 short of each wall, so x stays
        // within 33 and y within 17.5. Roughly one draw in eleven is rejected. The loop relies on
        // the arena reaching well beyond 8, and it doesn't check for other bodies, so two may
        // start overlapping.
        while (true)
        {
            var p = new Vector2(GameRandom.Range(-ArenaHalfSize.X + 1f, ArenaHalfSize.X - 1f), GameRandom.Range(-ArenaHalfSize.Y + 1f, ArenaHalfSize.Y - 1f));
            if (p.Length() > 8f) return p;
        }
    }

    private static void BuildComet(GameEngine engine)
    {
        // Orbiter rewrites x and y each frame and keeps z, so of this position only the depth of
        // -0.5 lasts.
        var comet = new SceneObject(engine, "Comet") { Position = new Vector3(0f, 0f, -0.5f) };
        comet.AddBehaviour<Orbiter>(o =>
        {
            // The ellipse stays outside the world's radius of 6.5 even at its narrowest, 9.5, and
            // well inside the walls.
            o.radii = new Vector2(13f, 9.5f);
            o.period = 5f;
        });
        comet.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = ShapeMeshes.Disc("Comet", 0.35f, 16, new Colour(0.6f, 0.9f, 1f, 0.6f), Colour.White);
            r.Material = Unlit("Comet", BlendMode.Additive);
        });
        comet.AddBehaviour<TrailRenderer>(t =>
        {
            t.Material = Unlit("Comet Trail", BlendMode.Additive);
            // With a turn every 5 seconds, 1.4 seconds of trail covers about 100 degrees of the
            // orbit.
            t.Time = 1.4f;
            t.StartWidth = 0.7f;
            t.EndWidth = 0f;
            t.MinVertexDistance = 0.15f;
            t.ColourGradient = new Gradient(new Colour(0.6f, 0.95f, 1f, 0.9f), new Colour(0.3f, 0.2f, 1f, 0f));
        });
    }

    private static void BuildBursts(GameEngine engine)
    {
        var bursts = new SceneObject(engine, "Bursts");
        bursts.AddBehaviour<ParticleEffect>(p =>
        {
            p.Material = new Material { Name = "Sparks", Blend = BlendMode.Additive, MainTexture = SoftDotTexture.Shared };
            p.Looping = true;
            // No steady emission: the sparks come from the Emit calls of the BurstField added
            // below.
            p.EmissionRate = 0f;
            p.StartLifetime = new FloatRange(0.5f, 1.2f);
            p.StartSpeed = new FloatRange(2f, 9f);
            p.StartSize = new FloatRange(0.25f, 0.6f);
            p.StartColour = new ColourRange(new Colour(1f, 0.9f, 0.5f), new Colour(1f, 0.5f, 0.2f));
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 0.3f;
            p.VelocityDamping = 1.5f;
            // BurstField's defaults emit 70 particles every 0.6 seconds, and each lives 1.2
            // seconds at most, so about three bursts (210 particles) overlap. Raising the burst
            // size or rate much further would run into this limit.
            p.MaxParticles = 600;
            p.ColourOverLifetime = new Gradient(new Colour(1f, 1f, 0.9f, 1f), new Colour(1f, 0.25f, 0.05f, 0f));
        });
        // Keeps burst centres 3 units off the walls: x within 31, y within 15.5.
        bursts.AddBehaviour<BurstField>(b => b.halfSize = ArenaHalfSize - new Vector2(3f, 3f));
    }

    private static void BuildWave(GameEngine engine)
    {
        var wave = new SceneObject(engine, "Wave") { Position = new Vector3(0f, -15.5f, 0.8f) };
        var points = new Vector3[120];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by one less than the count puts the last point exactly on the far end: i =
            // 0 gives -30 and i = 119 gives 30. The points are local, so the object's position
            // lowers the curve to between -16.7 and -14.3, above the floor at -18.5.
            float x = -30f + 60f * i / (points.Length - 1);
            points[i] = new Vector3(x, MathF.Sin(x * 0.45f) * 1.2f, 0f);
        }
        wave.AddBehaviour<LineRenderer>(l =>
        {
            l.Material = Unlit("Wave", BlendMode.Additive);
            l.UseWorldSpace = false;
            l.SetWidth(0.12f);
            l.ColourGradient = new Gradient(new Colour(0.2f, 1f, 0.7f, 0.1f), new Colour(1f, 0.9f, 0.3f, 0.8f));
            l.SetPositions(points);
        });
    }
}
