/*
 * Checks where cameras draw and what can be read back: a camera's own target, the scaled or HDR
 * world target between the scene and the window, and screenshots saved as PNG. Tests set up a
 * RenderScene, render through a camera or a whole frame, then examine pixels, recorded draws or
 * the saved file. ContentVersion shows how many times a target has been drawn into.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class RenderTargetTests
{
    [Theory]
    [InlineData(256, 144, false)]
    [InlineData(64, 64, true)]
    public void A_camera_rendered_on_demand_fills_its_target_and_reads_back_at_the_target_size(int width, int height, bool hdr)
    {
        using var scene = new RenderScene();
        Camera preview = scene.AddCamera(new Vector3(0, 0, -10), 5, tag: "Untagged");
        preview.BackgroundColour = new Colour(0, 0, 1, 1);
        var target = new RenderTarget(width, height, hdr);
        preview.TargetTexture = target;

        // Renders this camera directly, with no engine frame, so the target's content comes from
        // this one call.
        preview.Render();
        Texture2D shot = target.ReadPixels();

        Assert.Equal((width, height), (shot.Width, shot.Height));
        // With no meshes in the scene, the centre pixel shows the background: blue 1 becomes 255.
        Assert.Equal(new Colour32(0, 0, 255), shot.GetPixel(width / 2, height / 2));
        Assert.False(shot.HasUnappliedChanges);
        // One render gives version 1, and reading the pixels back does not raise it.
        Assert.Equal(1, target.ContentVersion);
    }

    [Fact]
    public void Reading_a_target_nothing_was_drawn_into_gives_transparent_pixels()
    {
        // No scene or backend exists here, so the clear pixels must come from the target itself.
        var target = new RenderTarget(8, 4);
        Texture2D read = target.ReadPixels();

        Assert.Equal((8, 4), (read.Width, read.Height));
        Assert.All(read.Pixels.ToArray(), p => Assert.Equal(Colour32.Clear, p));
    }

    [Fact]
    public void A_camera_with_a_target_draws_into_it_every_frame_and_leaves_the_window_to_the_others()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        Camera side = scene.AddCamera(new Vector3(0, 0, -10), 5, tag: "Untagged");
        side.TargetTexture = new RenderTarget(32, 32);
        scene.AddQuad("piece", Vector3.Zero);

        scene.Frame();
        scene.Frame();

        Assert.Equal(2, side.TargetTexture.ContentVersion);
        // One quad seen by two cameras over two frames gives 4 draws, as the records of both
        // frames are kept.
        Assert.Equal(4, scene.DrawnMeshNames().Count);
    }

    /// <summary>
    /// Sizes are the 1920 by 1080 window times the scale, which is held to at least 0.25: 0.1 gives
    /// 480 by 270, not 192 by 108. HDR needs a world target even at full scale, because tone
    /// mapping reads from it.
    /// </summary>
    public static TheoryData<float, bool, int, int, string?> WorldTargets => new()
    {
        // Resolution scale, HDR, expected world target size (0: drawn straight to the window), shader of the final pass.
        { 1f, false, 0, 0, null },
        { 0.5f, false, 960, 540, "unlit" },
        { 0.25f, true, 480, 270, "tonemap" },
        { 1f, true, 1920, 1080, "tonemap" },
        { 0.1f, false, 480, 270, "unlit" },
    };

    [Theory]
    [MemberData(nameof(WorldTargets))]
    public void The_world_is_drawn_at_the_resolution_scale_and_tone_mapped_when_hdr_is_on(float scale, bool hdr, int width, int height, string? finalShader)
    {
        using var scene = new RenderScene(1920, 1080);
        scene.Backend.RecordDraws = true;
        scene.System.ResolutionScale = scale;
        scene.System.Hdr = hdr;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("piece", Vector3.Zero);

        scene.Frame();

        RenderTarget? world = scene.System.WorldTarget;
        // At full scale without HDR there is no intermediate target and no final pass, so the quad
        // is the only draw.
        if (width == 0)
        {
            Assert.Null(world);
            Assert.Equal(["piece"], scene.Backend.Draws.Select(d => d.Mesh.Name));
            return;
        }
        Assert.NotNull(world);
        Assert.Equal((width, height, hdr), (world.Width, world.Height, world.IsHdr));
        NullDrawRecord last = scene.Backend.Draws[^1];
        Assert.Equal(finalShader, last.ShaderName);
        // The final pass must sample the world target itself, which is how the scaled picture
        // reaches the window.
        Assert.Same(world, last.Uniforms[Material.MainTextureProperty].Texture);
    }

    [Fact]
    public void The_screenshot_is_a_png_of_the_window_size_showing_the_background()
    {
        using var folder = new TempFolder();
        string path = folder.File(Path.Combine("screenshots", "shot.png"));
        // The world is drawn at 160 by 100 here, yet the screenshot must have the full window size
        // of 320 by 200.
        using var scene = new RenderScene(320, 200);
        scene.System.ResolutionScale = 0.5f;
        scene.System.Hdr = true;
        Camera camera = scene.AddCamera(new Vector3(0, 0, -10), 5);
        camera.BackgroundColour = new Colour(1, 0, 0, 0.5f);
        scene.Frame();

        Assert.True(scene.System.TakeScreenshot(path));

        // The initial size does not matter, as loading the PNG replaces it with the image's own.
        var image = new Texture2D(1, 1);
        Assert.True(image.TryLoadImage(File.ReadAllBytes(path), out string error), error);
        Assert.Equal((320, 200), (image.Width, image.Height));
        // The window's picture is opaque whatever alpha the background had.
        Assert.Equal(255, image.GetPixel(10, 10).A);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_reported_false()
    {
        using var log = new LogRecorder();
        using var scene = new RenderScene(64, 64);
        string blocker = Path.GetTempFileName();
        try
        {
            // The path treats an existing file as a folder, so the write fails on any platform
            // without relying on permissions.
            Assert.False(scene.System.TakeScreenshot(Path.Combine(blocker, "shot.png")));
            Assert.Single(log.Errors);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
