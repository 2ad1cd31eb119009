/*
 * Checks which renderers a frame draws, in what order and with what model matrix. Most tests build
 * a RenderScene, turn on draw recording in its backend, add a camera and named quads, run a frame
 * and read the mesh names back from the recorded draws. Recording has to be on before the frame,
 * and the record grows from frame to frame until it is cleared. Two small renderers at the end
 * stand in for one that counts its preparations and one that fails.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class DrawOrderTests
{
    [Fact]
    public void Far_objects_draw_first_then_by_sorting_order_then_in_the_order_they_were_enabled()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        // The camera looks along +z from z = -50, so a larger z is farther away: "far" is 80 units
        // off and "near" 45.
        scene.AddCamera(new Vector3(0, 0, -50), 20);
        scene.AddQuad("near", new Vector3(0, 0, -5));
        scene.AddQuad("far", new Vector3(0, 0, 30));
        // The four middle quads share a depth, so sorting order decides: -3, then 0, then 5. The
        // two at 0 are added with others between them, and their tie is settled by the order of
        // enabling.
        scene.AddQuad("middle top", new Vector3(0, 0, 0), sortingOrder: 5);
        scene.AddQuad("middle first", new Vector3(0, 0, 0));
        scene.AddQuad("middle bottom", new Vector3(0, 0, 0), sortingOrder: -3);
        scene.AddQuad("middle second", new Vector3(0, 0, 0));

        scene.Frame();

        Assert.Equal(["far", "middle bottom", "middle first", "middle second", "middle top", "near"], scene.DrawnMeshNames());
    }

    [Fact]
    public void Moving_an_object_in_depth_moves_it_in_the_draw_order_next_frame()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -50), 20);
        MeshRenderer a = scene.AddQuad("a", new Vector3(0, 0, 1));
        scene.AddQuad("b", new Vector3(0, 0, 0));
        scene.Frame();
        Assert.Equal(["a", "b"], scene.DrawnMeshNames());

        // The depth of a falls from 51 to 49 while b stays at 50, so the two change places.
        a.SceneObject.Position = new Vector3(0, 0, -1);
        // Without this the next check would also see the first frame's draws.
        scene.Backend.Draws.Clear();
        scene.Frame();

        Assert.Equal(["b", "a"], scene.DrawnMeshNames());
    }

    [Fact]
    public void Disabled_hidden_and_destroyed_renderers_are_not_drawn()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -50), 20);
        scene.AddQuad("shown", Vector3.Zero);
        scene.AddQuad("disabled", Vector3.Zero).Enabled = false;
        scene.AddQuad("hidden", Vector3.Zero).Visible = false;
        scene.AddQuad("inactive", Vector3.Zero).SceneObject.SetActive(false);
        SceneObject.Destroy(scene.AddQuad("destroyed", Vector3.Zero).SceneObject);

        scene.Frame();

        Assert.Equal(["shown"], scene.DrawnMeshNames());
        // The two still registered are "shown" and "hidden": Visible only stops the drawing, while
        // disabling, deactivating or destroying takes a renderer off the list.
        Assert.Equal(2, scene.System.Renderers.Count);
    }

    [Fact]
    public void A_renderer_enabled_again_joins_the_render_system_again()
    {
        using var scene = new RenderScene();
        MeshRenderer renderer = scene.AddQuad("toggled", Vector3.Zero);
        renderer.Enabled = false;
        Assert.False(renderer.IsRegistered);

        renderer.Enabled = true;

        Assert.True(renderer.IsRegistered);
        // Checks for exactly one entry, so that enabling again does not list the renderer twice.
        Assert.Single(scene.System.Renderers);
    }

    [Fact]
    public void Renderers_enabled_before_the_render_system_existed_are_drawn()
    {
        // Builds the engine by hand because the order is the point: the renderer and the camera
        // are enabled before the render system is added, so the system has to find them itself.
        var engine = new GameEngine();
        try
        {
            var obj = new SceneObject(engine, "early");
            obj.AddBehaviour<MeshRenderer>(r => r.Mesh = RenderScene.Quad("early"));
            var cameraObject = new SceneObject(engine, "Camera");
            cameraObject.Position = new Vector3(0, 0, -10);
            cameraObject.AddBehaviour<Camera>();

            var backend = new NullRenderBackend { RecordDraws = true };
            RenderSystem system = engine.AddSystem(new RenderSystem(backend, RenderScene.ContentShaders));
            engine.RunFrame(1 / 60.0);

            Assert.NotNull(system.MainCamera);
            Assert.Contains(backend.Draws, d => d.Mesh.Name == "early");
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>
    /// At half-height 5 the right edge of a 16:9 view is at 5 * 16 / 9 = 8.889. A quad centred 0.9
    /// beyond it still reaches in, and one 1.1 beyond does not, so culling must go by the mesh's
    /// extent and not by its centre. The quad at z = -20 is 10 units behind the camera.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Culling => new()
    {
        { "in view", new Vector3(0, 0, 0), true },
        { "just overlapping the right edge", new Vector3(5 * 16f / 9f + 0.9f, 0, 0), true },
        { "beyond the right edge", new Vector3(5 * 16f / 9f + 1.1f, 0, 0), false },
        { "below the view", new Vector3(0, -6.5f, 0), false },
        { "behind the camera", new Vector3(0, 0, -20), false },
        { "beyond the far plane", new Vector3(0, 0, 2000), false },
    };

    [Theory]
    [MemberData(nameof(Culling))]
    public void Only_renderers_the_camera_can_see_are_drawn(string where, Vector3 position, bool drawn)
    {
        // The size gives the 16:9 aspect that the edge positions in the table rely on.
        using var scene = new RenderScene(1920, 1080);
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        // The case's description doubles as the mesh name, which is how the draw is looked up
        // below.
        scene.AddQuad(where, position);

        scene.Frame();

        Assert.Equal(drawn, scene.DrawnMeshNames().Contains(where));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_in_its_culling_mask()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        Camera camera = scene.AddCamera(new Vector3(0, 0, -10), 5);
        // The mask has one bit per layer, so 1 << 4 selects layer 4 and leaves out layer 0.
        camera.CullingMask = 1 << 4;
        scene.AddQuad("layer 4", Vector3.Zero).SceneObject.Layer = 4;
        scene.AddQuad("layer 0", Vector3.Zero);

        scene.Frame();

        Assert.Equal(["layer 4"], scene.DrawnMeshNames());
    }

    [Fact]
    public void A_mesh_in_world_space_is_drawn_where_its_vertices_are_not_moved_by_its_object()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        // Both objects stand at x = 100, far outside the view. The local quad is culled there, but
        // the world-space one has its vertices around the origin, so it must be culled by those
        // and not by its object's position.
        MeshRenderer trail = scene.AddQuad("trail", new Vector3(100, 0, 0));
        scene.AddQuad("local", new Vector3(100, 0, 0));
        trail.Space = MeshSpace.World;

        scene.Frame();

        NullDrawRecord draw = Assert.Single(scene.Backend.Draws);
        Assert.Equal("trail", draw.Mesh.Name);
        // An identity model matrix leaves the vertices where they are; the object's matrix would
        // shift them by 100.
        Assert.Equal(Matrix4x4.Identity, draw.Model);
    }

    [Fact]
    public void A_renderer_that_fails_is_reported_once_and_the_rest_of_the_scene_still_draws()
    {
        using var log = new LogRecorder();
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        // Added before the good quad, so an exception that ended the frame's work would take
        // "fine" with it.
        new SceneObject(scene.Engine, "faulty").AddBehaviour<FaultyRenderer>();
        scene.AddQuad("fine", Vector3.Zero);

        scene.Frame();
        // The second frame shows that the report is not repeated: Assert.Single below fails on two
        // errors.
        scene.Frame();

        Assert.Equal(["fine", "fine"], scene.DrawnMeshNames());
        Assert.Contains("faulty", Assert.Single(log.Errors));
    }

    [Fact]
    public void Renderers_prepare_once_a_frame_even_when_cameras_also_render_on_demand()
    {
        using var scene = new RenderScene();
        Camera camera = scene.AddCamera(new Vector3(0, 0, -10), 5);
        camera.TargetTexture = new RenderTarget(16, 16);
        var counting = new SceneObject(scene.Engine, "counting").AddBehaviour<CountingRenderer>();

        using var folder = new TempFolder();
        string shot = folder.File("shot.png");
        scene.Frame();
        // This render and the screenshot fall between two frames and must not prepare the
        // renderers again, so the count ends at 2, one for each Frame call.
        camera.Render();
        scene.System.TakeScreenshot(shot);
        scene.Frame();

        Assert.Equal(2, counting.Prepared);
    }

    /// <summary>
    /// Gives no mesh, so it draws nothing, yet its preparation is still expected once a frame.
    /// </summary>
    private sealed class CountingRenderer : Renderer
    {
        public int Prepared;

        protected internal override Mesh? GetMesh(out MeshSpace space)
        {
            space = MeshSpace.Local;
            return null;
        }

        protected internal override void OnBeforeRender() => Prepared++;
    }

    /// <summary>
    /// Throws whenever its mesh is asked for, which puts the failure inside the render system's own
    /// work.
    /// </summary>
    private sealed class FaultyRenderer : Renderer
    {
        protected internal override Mesh? GetMesh(out MeshSpace space) => throw new InvalidOperationException("no mesh today");
    }
}
