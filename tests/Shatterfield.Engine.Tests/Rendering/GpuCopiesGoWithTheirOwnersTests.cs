/*
 * Checks that copies of meshes and textures on the GPU live only as long as their owners need
 * them. Add makes a renderer of a given kind, Play runs frames so that copies get uploaded, and
 * Live reads how many exist. The tests take a count, then destroy, dispose, clone or shut
 * something down, and compare the new count with the old. Both the scene and the hull texture are
 * shared by the helpers, and xUnit makes a new instance of the class for each test, so counts do
 * not carry over.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class GpuCopiesGoWithTheirOwnersTests : IDisposable
{
    // Art shared the way the game's caches share it: made once, drawn by many renderers.
    private readonly Texture2D _hullArt = new(16, 16, Colour32.White) { Name = "Hull art" };
    private readonly RenderScene _scene = new();

    public GpuCopiesGoWithTheirOwnersTests()
    {
        _hullArt.Apply();
        _scene.AddCamera(new Vector3(0, 0, -10), 20);
    }

    /// <summary>
    /// Runs even after tests that have already shut the engine down or disposed the art, so a
    /// second release has to be harmless here too.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        _hullArt.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "mesh", "sprite", "line", "trail", "particles" };

    /// <summary>The renderers that build their own mesh; a mesh renderer shows the mesh it was given, copies included.</summary>
    public static TheoryData<string> BuildingKinds => new() { "sprite", "line", "trail", "particles" };

    /// <summary>
    /// Each call makes a new quad or lets the renderer build its own mesh, so one renderer accounts
    /// for one mesh. The hull texture is shared by the kinds that use it, which is why the tests
    /// can expect the mesh count to fall while the texture count stays.
    /// </summary>
    private Renderer Add(string kind, SceneObject obj) => kind switch
    {
        "mesh" => obj.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = RenderScene.Quad(obj.Name);
            r.Material = new Material { MainTexture = _hullArt };
        }),
        "sprite" => obj.AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(_hullArt, pixelsPerUnit: 8f)),
        "line" => obj.AddBehaviour<LineRenderer>(r => r.SetPositions(new[] { Vector3.Zero, new Vector3(4f, 3f, 0f) })),
        "trail" => obj.AddBehaviour<TrailRenderer>(),
        "particles" => obj.AddBehaviour<ParticleEffect>(e =>
        {
            e.EmissionRate = 60f;
            e.StartSpeed = 1f;
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Frames with every renderer moving, so trails lay points and every kind has something to draw.</summary>
    private void Play(int frames, params SceneObject[] moving)
    {
        // Each frame moves the objects 0.3 units, so 20 frames draw a trail about 6 units long.
        for (int i = 0; i < frames; i++)
        {
            foreach (SceneObject obj in moving) obj.Position += new Vector3(0.3f, 0f, 0f);
            _scene.Frame();
        }
    }

    /// <summary>
    /// Compares the render system's own count with the backend's before returning it, so each
    /// reading also catches a copy that one side has forgotten.
    /// </summary>
    private (int Meshes, int Textures) Live()
    {
        Assert.Equal(_scene.Backend.LiveMeshes, _scene.System.LiveMeshes);
        Assert.Equal(_scene.Backend.LiveTextures, _scene.System.LiveTextures);
        return (_scene.System.LiveMeshes, _scene.System.LiveTextures);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_renderer_releases_its_mesh_and_leaves_the_art_it_showed(string kind)
    {
        var keeper = new SceneObject(_scene.Engine, "Keeper");
        Add(kind, keeper);
        var doomed = new SceneObject(_scene.Engine, "Doomed") { Position = new Vector3(-6f, 2f, 0f) };
        Add(kind, doomed);
        Play(20, keeper, doomed);
        (int meshes, int textures) = Live();

        SceneObject.Destroy(doomed);
        // The release is checked after further frames, in which only the keeper is left to move
        // and draw.
        Play(5, keeper);

        // One mesh fewer and no texture fewer: the keeper may still be showing the same art.
        Assert.Equal((meshes - 1, textures), Live());
        Assert.True(_scene.System.LiveMeshes > 0, "the renderer left standing lost its mesh too");
    }

    [Theory]
    [MemberData(nameof(BuildingKinds))]
    public void A_copy_of_a_renderer_that_builds_its_mesh_draws_and_releases_a_mesh_of_its_own(string kind)
    {
        var original = new SceneObject(_scene.Engine, "Original");
        Renderer first = Add(kind, original);
        // The original has already built its mesh when it is cloned, so a clone that merely took
        // over the reference would be caught by the NotSame check below.
        Play(20, original);
        SceneObject copy = original.Clone();
        copy.Position += new Vector3(0f, 5f, 0f);
        Play(20, original, copy);

        Mesh? mine = first.GetMesh(out _);
        Mesh? theirs = copy.GetBehaviour<Renderer>()!.GetMesh(out _);
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.True(theirs.VertexCount > 0, "the copy built nothing to draw");
        int meshes = Live().Meshes;

        SceneObject.Destroy(copy);
        Play(1, original);

        Assert.Equal(meshes - 1, Live().Meshes);
        // If the two shared a GPU copy, destroying the clone would have cleared the original's
        // handle.
        Assert.NotNull(first.GetMesh(out _)!.GpuHandle);
    }

    [Fact]
    public void Releasing_twice_or_after_the_render_system_shut_down_changes_nothing()
    {
        MeshRenderer quad = _scene.AddQuad("Debris", Vector3.Zero, material: new Material { MainTexture = _hullArt });
        var target = new RenderTarget(32, 32) { Name = "Preview" };
        _scene.AddCamera(new Vector3(0, 0, -10), 5, tag: "Preview").TargetTexture = target;
        _scene.Frame();
        (int meshes, int textures) = Live();

        // Each owner is disposed twice but may lower the count only once. The render target counts
        // as a texture, so the pair costs one mesh and one texture.
        quad.Mesh!.Dispose();
        quad.Mesh.Dispose();
        target.Dispose();
        target.Dispose();
        Assert.Equal((meshes - 1, textures - 1), Live());

        _scene.Engine.Dispose();
        // These calls come after shutdown has brought the counts to zero; a release counted again
        // would push them below it.
        quad.Mesh.Dispose();
        _hullArt.Dispose();
        target.Dispose();
        Assert.Equal((0, 0, 0), (_scene.Backend.LiveMeshes, _scene.Backend.LiveTextures, _scene.Backend.LiveShaders));
    }

    [Fact]
    public void Shutting_down_releases_what_caches_still_hold_and_the_next_engine_uploads_it_anew()
    {
        Mesh shared = RenderScene.Quad("Cached rock");
        var material = new Material { MainTexture = _hullArt };
        // The shared mesh replaces the quad's own before any frame runs, and this test keeps a
        // reference to it as a cache would, so it outlives the engine.
        _scene.AddQuad("Rock", Vector3.Zero, material: material).Mesh = shared;
        _scene.Frame();
        Assert.NotEqual((0, 0), Live());

        _scene.Engine.Dispose();

        Assert.Equal((0, 0, 0), (_scene.Backend.LiveMeshes, _scene.Backend.LiveTextures, _scene.Backend.LiveShaders));
        // The handle must be cleared, or the next engine would take the mesh for uploaded and draw
        // with a copy that is gone.
        Assert.Null(shared.GpuHandle);
        Assert.Null(_hullArt.GpuHandle);
        using var next = new RenderScene();
        next.AddCamera(new Vector3(0, 0, -10), 20);
        next.AddQuad("Rock again", Vector3.Zero, material: material).Mesh = shared;
        next.Frame();
        Assert.NotNull(shared.GpuHandle);
        Assert.NotNull(_hullArt.GpuHandle);
        // Only the shared mesh is uploaded; the quad it replaced was never drawn.
        Assert.Equal(1, next.Backend.MeshUploads);
    }

    [Fact]
    public void Art_drawn_by_a_second_render_system_moves_its_copy_there_from_the_first()
    {
        var material = new Material { MainTexture = _hullArt };
        Mesh rock = _scene.AddQuad("Rock", Vector3.Zero, material: material).Mesh!;
        _scene.Frame();
        (int meshes, int textures) = Live();

        using var other = new RenderScene();
        other.AddCamera(new Vector3(0, 0, -10), 20);
        // The same mesh and texture objects are now drawn by a second system. Each holds one GPU
        // handle, so the copy has to leave the first system when the second uploads its own.
        other.AddQuad("Rock elsewhere", Vector3.Zero, material: material).Mesh = rock;
        other.Frame();

        // Reading the first scene again shows that it gave up both copies and that its backend
        // agrees.
        Assert.Equal((meshes - 1, textures - 1), Live());
        Assert.Equal((1, 1), (other.System.LiveMeshes, other.System.LiveTextures));
        Assert.Equal((1, 1), (other.Backend.LiveMeshes, other.Backend.LiveTextures));
    }

    [Fact]
    public void A_screenshot_leaves_no_gpu_copy_behind()
    {
        _scene.AddQuad("Planet", Vector3.Zero, material: new Material { MainTexture = _hullArt });
        _scene.Frame();
        (int, int) before = Live();
        // The random name keeps runs at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), $"shatterfield-shot-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(_scene.System.TakeScreenshot(path));
        }
        finally
        {
            File.Delete(path);
        }
        // Taking the shot did create a render target, so the unchanged count on the next line
        // means that it was released, not that none was needed.
        Assert.Equal(1, _scene.Backend.RenderTargetsCreated);
        Assert.Equal(before, Live());
    }

    [Fact]
    public void The_live_copies_are_listed_by_name_most_first()
    {
        _scene.AddQuad("Rock", Vector3.Zero, material: new Material { MainTexture = _hullArt });
        _scene.AddQuad("Rock", new Vector3(3f, 0f, 0f), material: new Material { MainTexture = _hullArt });
        _scene.AddQuad("Gate", new Vector3(-3f, 0f, 0f), material: new Material { MainTexture = _hullArt });
        _scene.Frame();

        // The two meshes named Rock are separate copies and are grouped under one name. The three
        // materials share one texture, so it appears once, without a count.
        Assert.Equal("mesh Rock x2, mesh Gate, texture Hull art", _scene.System.DescribeLiveCopies());
    }
}
