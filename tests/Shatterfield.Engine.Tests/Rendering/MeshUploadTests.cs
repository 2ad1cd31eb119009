/*
 * Checks when mesh data is sent to the GPU, using the null backend's counters of uploads, live
 * meshes and draw calls. Each rendering test draws a quad through RenderScene, most of them
 * changing or disposing its mesh between frames, then compares the counters. The last two tests
 * use a mesh alone, for its bounds and for the check on its triangle list.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class MeshUploadTests
{
    [Fact]
    public void An_unchanged_mesh_is_uploaded_once_however_many_frames_draw_it()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("Planet piece", Vector3.Zero);

        for (int i = 0; i < 5; i++) scene.Frame();

        Assert.Equal(1, scene.Backend.MeshUploads);
        Assert.Equal(5, scene.Backend.DrawCalls);
    }

    /// <summary>
    /// Each entry changes one channel of the four-vertex quad and keeps its vertex count, so the
    /// arrays stay matched in length.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Changes => new()
    {
        { "vertices", m => m.SetVertices(new Vector3[] { new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0) }) },
        { "colours", m => m.SetColours(new[] { Colour32.White, Colour32.Clear, Colour32.White, Colour32.Clear }) },
        { "second uv channel", m => m.SetUV2(new Vector2[] { new(5, 0), new(5, 0), new(5, 0), new(5, 0) }) },
        { "triangles", m => m.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }) },
        { "in-place edit", m => m.EditVertices(4)[0] = new Vector3(-3, -3, 0) },
        { "normals", m => m.RecalculateNormals() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_any_channel_uploads_the_mesh_again_once(string what, Action<Mesh> change)
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        MeshRenderer renderer = scene.AddQuad("Shield", Vector3.Zero);
        scene.Frame();

        change(renderer.Mesh!);
        scene.Frame();
        // The frame before this one must upload the change and this one must not: one initial
        // upload plus one makes 2.
        scene.Frame();

        Assert.True(scene.Backend.MeshUploads == 2, $"after a change of {what}: {scene.Backend.MeshUploads} uploads");
    }

    [Fact]
    public void Disposing_a_mesh_releases_its_gpu_copy_and_drawing_it_again_uploads_it_anew()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        MeshRenderer renderer = scene.AddQuad("Debris", Vector3.Zero);
        scene.Frame();
        Assert.Equal(1, scene.Backend.LiveMeshes);

        renderer.Mesh!.Dispose();
        // Checked before another frame runs, so the release must happen within Dispose itself.
        Assert.Equal(0, scene.Backend.LiveMeshes);

        // The renderer still holds the disposed mesh, whose data remains usable, so drawing it
        // creates a new GPU copy.
        scene.Frame();
        Assert.Equal(1, scene.Backend.LiveMeshes);
        Assert.Equal(2, scene.Backend.MeshUploads);
    }

    [Fact]
    public void A_mesh_with_no_triangles_is_not_drawn()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        MeshRenderer renderer = scene.AddQuad("Emptied", Vector3.Zero);
        renderer.Mesh!.Clear();

        scene.Frame();

        Assert.Equal(0, scene.Backend.DrawCalls);
    }

    [Fact]
    public void Mesh_bounds_follow_the_vertices()
    {
        var mesh = RenderScene.Quad(halfSize: 2);
        Assert.Equal(new Vector3(-2, -2, 0), mesh.Bounds.Min);

        // The bounds were already read once, and this write goes through the span after
        // EditVertices has returned. The new maximum therefore has to be worked out at the next
        // read, not inside the edit call.
        mesh.EditVertices(4)[2] = new Vector3(7, 9, 1);
        Assert.Equal(new Vector3(7, 9, 1), mesh.Bounds.Max);
    }

    [Fact]
    public void A_triangle_list_that_is_not_whole_triangles_is_refused()
    {
        var mesh = new Mesh();
        // Two indices cannot form a triangle; the length must be a multiple of three.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
    }
}
