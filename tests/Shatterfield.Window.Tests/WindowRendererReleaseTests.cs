/*
 * Checks that GPU objects made by the window renderer are really deleted, by asking the GL about
 * their numeric names before and after release. One frame is drawn to make the renderer upload a
 * quad, its texture, a render target and a shader program, and their names are noted. The objects
 * are then destroyed, with the engine last, and each name must be unknown to the GL. Finally,
 * copies uploaded straight through the backend are released after the window has closed, where the
 * only demand is that nothing throws.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Rendering.Raylib;

namespace Shatterfield.Window.Tests;

/// <summary>The window renderer's GL objects, asked after in the GL itself once the game has let them go.</summary>
public sealed class WindowRendererReleaseTests
{
    [Fact]
    public void What_the_window_renderer_releases_is_gone_from_the_GPU_and_releasing_again_or_after_the_window_closed_is_harmless()
    {
        // Declared first so that it is disposed last; since the test also calls Close, that
        // Dispose runs on a window already closed.
        using var window = new InProcessWindow();
        var engine = new GameEngine();
        var backend = new RaylibRenderBackend();
        RenderSystem render = engine.AddSystem(new RenderSystem(backend));
        var picture = new Texture2D(8, 8, Colour32.White) { Name = "Hull" };
        picture.Apply();
        var preview = new RenderTarget(64, 64) { Name = "Preview" };
        var eye = new SceneObject(engine, "Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        eye.AddBehaviour<Camera>(c => c.OrthographicSize = 5f);
        var previewEye = new SceneObject(engine, "Preview camera") { Position = new Vector3(0f, 0f, -10f) };
        // This second camera draws into preview, which gives the render target a GPU image and
        // framebuffer to look for.
        previewEye.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.TargetTexture = preview;
        });
        var quad = new SceneObject(engine, "Rock");
        MeshRenderer rock = quad.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = Quad();
            r.Material = new Material { MainTexture = picture };
        });
        // The GPU handles read below are expected to be filled in by this frame.
        engine.RunFrame(1 / 60.0);

        Mesh mesh = rock.Mesh!;
        var gpuMesh = (GlMesh)mesh.GpuHandle!;
        GlPiece piece = Assert.Single(gpuMesh.Pieces);
        // Names are copied out as plain numbers so they can still be asked about once their owners
        // are gone. Quad sets only positions and the first UVs, yet the check below expects a live
        // buffer for all six.
        uint[] buffers = [piece.Positions, piece.Normals, piece.Uv, piece.Uv2, piece.Colours, piece.Elements];
        uint vertexArray = piece.Vao;
        uint texture = ((GlTexture)picture.GpuHandle!).Id;
        var target = (GlTexture)preview.GpuHandle!;
        uint targetImage = target.Id, framebuffer = target.Framebuffer;
        uint program = ((GlProgram)render.Shaders.Get(Material.DefaultShader).Program!).Id;
        // Asked before release, the GL knows every one of them: the question itself works.
        Assert.True(Gl.IsVertexArray(vertexArray) && buffers.All(Gl.IsBuffer), "the quad's vertex array and buffers were not found");
        Assert.True(Gl.IsTexture(texture) && Gl.IsTexture(targetImage) && Gl.IsFramebuffer(framebuffer), "the textures and framebuffer were not found");
        Assert.True(Gl.IsProgram(program), "the shader program was not found");

        SceneObject.Destroy(quad);
        SceneObject.Destroy(previewEye);
        // The checks follow a whole further frame, so the renderer has until its end to drop what
        // the destroyed objects used. The mesh itself is not disposed until later, so its buffers
        // must go because its renderer was destroyed.
        engine.RunFrame(1 / 60.0);
        picture.Dispose();
        preview.Dispose();

        Assert.False(Gl.IsVertexArray(vertexArray), "the destroyed renderer's vertex array is still on the GPU");
        Assert.All(buffers, b => Assert.False(Gl.IsBuffer(b), $"buffer {b} of the destroyed renderer is still on the GPU"));
        Assert.False(Gl.IsTexture(texture), "the released texture is still on the GPU");
        Assert.False(Gl.IsTexture(targetImage), "the released render target's image is still on the GPU");
        Assert.False(Gl.IsFramebuffer(framebuffer), "the released render target's framebuffer is still on the GPU");
        Assert.Equal((0, 0), (render.LiveMeshes, render.LiveTextures));

        // The first release of the mesh, whose GPU copy is already gone, but the second of picture
        // and preview, which must do nothing more.
        mesh.Dispose();
        picture.Dispose();
        preview.Dispose();
        engine.Dispose();
        // Asked while the window is still open, since a GL query needs a live context. It also
        // comes before the uploads below, because the GL may hand out freed names again.
        Assert.False(Gl.IsProgram(program), "the shader program outlived the render system");

        // Copies made straight through the renderer and still held when the window goes.
        var partition = new MeshPartition();
        partition.Build(mesh);
        object heldMesh = backend.UploadMesh(mesh, partition, null);
        object heldTexture = backend.UploadTexture(picture, null);
        object heldTarget = backend.CreateRenderTarget(preview);
        object? heldProgram = backend.CompileShader("held", Source("vs"), Source("fs"), out _, out string error);
        Assert.True(heldProgram != null, error);
        // Closing takes the GL context away, so from here on no question is put to the GL and the
        // calls only have to return without throwing.
        window.Close();

        backend.ReleaseMesh(heldMesh);
        backend.ReleaseTexture(heldTexture);
        backend.ReleaseTexture(heldTarget);
        backend.ReleaseShader(heldProgram);
        // Released twice on purpose, to cover a repeated release with no window left.
        backend.ReleaseShader(heldProgram);
        mesh.Dispose();
        picture.Dispose();
    }

    /// <summary>
    /// A square 2 units wide around the origin, made of two triangles sharing the diagonal from
    /// corner 0 to corner 2. The test expects it to upload as a single piece.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("Rock");
        mesh.SetVertices(new Vector3[] { new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0) });
        mesh.SetUV(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>
    /// Reads one stage of the default shader from the test's output folder; a missing file throws
    /// here, before anything is compiled.
    /// </summary>
    private static string Source(string stage) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", Material.DefaultShader + "." + stage));

    /// <summary>The GL's own answer to whether a name is a live object of a kind.</summary>
    private static class Gl
    {
        /// <summary>
        /// The GL's boolean is a single byte, while a C# bool would be marshalled as four by
        /// default, so the answer is taken as a byte and compared with 0.
        /// </summary>
        private delegate byte IsName(uint name);

        private static readonly IsName s_isFramebuffer = Load("glIsFramebuffer");
        private static readonly IsName s_isVertexArray = Load("glIsVertexArray");

        public static bool IsTexture(uint name) => glIsTexture(name) != 0;

        public static bool IsBuffer(uint name) => glIsBuffer(name) != 0;

        public static bool IsProgram(uint name) => glIsProgram(name) != 0;

        public static bool IsFramebuffer(uint name) => s_isFramebuffer(name) != 0;

        public static bool IsVertexArray(uint name) => s_isVertexArray(name) != 0;

        /// <summary>
        /// Looks the function up by name through GLX and wraps its address in a delegate. It runs
        /// from the static field initialisers, so a failure reaches the caller as a
        /// TypeInitializationException around this one.
        /// </summary>
        private static IsName Load(string name)
        {
            IntPtr address = glXGetProcAddressARB(name);
            if (address == IntPtr.Zero) throw new InvalidOperationException($"The GL has no {name}.");
            return Marshal.GetDelegateForFunctionPointer<IsName>(address);
        }

        [DllImport("libGL.so.1")]
        private static extern byte glIsTexture(uint name);

        [DllImport("libGL.so.1")]
        private static extern byte glIsBuffer(uint name);

        [DllImport("libGL.so.1")]
        private static extern byte glIsProgram(uint name);

        [DllImport("libGL.so.1", CharSet = CharSet.Ansi)]
        private static extern IntPtr glXGetProcAddressARB(string name);
    }
}
