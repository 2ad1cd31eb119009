/*
 * Sets up a complete engine whose render system draws to a null backend, so tests can render
 * frames without a window and inspect what was drawn. A test adds cameras and quads, may adjust
 * System or Backend, calls Frame, then reads the backend's counters and records. Draws are listed
 * only if the test sets Backend.RecordDraws before the frame.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

/// <summary>An engine with a render system over the null backend, and helpers to put cameras and meshes in it.</summary>
internal sealed class RenderScene : IDisposable
{
    public static readonly string ContentShaders = Path.Combine(AppContext.BaseDirectory, "content", "shaders");

    public RenderScene(int width = 1920, int height = 1080, string? shaderFolder = null)
    {
        Log.WriteToStandardError = false;
        Engine = new GameEngine();
        Backend = new NullRenderBackend { WindowWidth = width, WindowHeight = height };
        System = Engine.AddSystem(new RenderSystem(Backend, shaderFolder ?? ContentShaders));
    }

    public GameEngine Engine { get; }

    public NullRenderBackend Backend { get; }

    public RenderSystem System { get; }

    /// <summary>
    /// The default tag makes this the main camera; tests that want a secondary one pass another
    /// tag.
    /// </summary>
    public Camera AddCamera(Vector3 position, float size, float angle = 0f, string tag = RenderSystem.MainCameraTag)
    {
        var obj = new SceneObject(Engine, "Camera") { Tag = tag };
        obj.Position = position;
        obj.AngleZ = angle;
        return obj.AddBehaviour<Camera>(c => c.OrthographicSize = size);
    }

    public MeshRenderer AddQuad(string name, Vector3 position, float halfSize = 1f, int sortingOrder = 0, Material? material = null)
    {
        var obj = new SceneObject(Engine, name);
        obj.Position = position;
        return obj.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = Quad(name, halfSize);
            r.SortingOrder = sortingOrder;
            // Without a given material each quad gets a new one, so changing it cannot affect
            // another quad.
            r.Material = material ?? new Material();
        });
    }

    public static Mesh Quad(string name = "Quad", float halfSize = 1f)
    {
        var mesh = new Mesh(name);
        // Corners run anticlockwise from the bottom left, and both triangles share the diagonal
        // from corner 0 to corner 2. Tests rely on this order when they edit or replace the four
        // vertices.
        mesh.SetVertices(new Vector3[] { new(-halfSize, -halfSize, 0), new(halfSize, -halfSize, 0), new(halfSize, halfSize, 0), new(-halfSize, halfSize, 0) });
        mesh.SetUV(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>
    /// Advances by a fixed sixtieth of a second, so results do not depend on real time.
    /// </summary>
    public void Frame() => Engine.RunFrame(1 / 60.0);

    /// <summary>The meshes the backend drew in the last recorded frame, world draws only (overlay and present passes excluded).</summary>
    public List<string> DrawnMeshNames() => Backend.Draws.Where(d => d.ShaderName != "tonemap" && d.Mesh.Name != "Full-screen quad" && d.Mesh.Name != "Screen batch").Select(d => d.Mesh.Name).ToList();

    public void Dispose() => Engine.Dispose();
}
