/*
 * Checks overlays, the callbacks that draw in window pixels on top of the world. Each test
 * registers callbacks with the render system, runs one frame and looks at the order they ran in or
 * the draws recorded. Quads drawn by overlays are gathered into one reused mesh named "Screen
 * batch", which is sent out when the texture or clip changes. Most tests add no camera, so only
 * overlays draw.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class ScreenOverlayTests
{
    [Fact]
    public void Overlays_draw_after_the_world_in_their_order_with_equal_orders_as_added()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("world", Vector3.Zero);
        var order = new List<string>();
        scene.System.AddOverlay(10, _ => order.Add("text"));
        scene.System.AddOverlay(-5, d =>
        {
            order.Add("ui");
            d.DrawRect(new RectF(0, 0, 10, 10), Colour.Red);
        });
        // Has the same order as "text" and was added later, so it must run after it, while -5 runs
        // first despite being added second.
        scene.System.AddOverlay(10, _ => order.Add("debug"));

        scene.Frame();

        Assert.Equal(["ui", "text", "debug"], order);
        // Only the "ui" callback draws anything, so a single batch follows the world quad.
        Assert.Equal(["world", "Screen batch"], scene.Backend.Draws.Select(d => d.Mesh.Name));
    }

    [Fact]
    public void Quads_sharing_a_texture_batch_into_one_draw_in_pixel_space_from_the_bottom_left()
    {
        using var scene = new RenderScene(800, 600);
        scene.Backend.RecordDraws = true;
        var icon = new Texture2D(4, 4);
        scene.System.AddOverlay(0, d =>
        {
            d.DrawLine(new Vector2(0, 0), new Vector2(800, 600), Colour.Green);
            d.DrawTexture(icon, new RectF(0, 0, 100, 50), Colour.White);
            d.DrawTexture(icon, new RectF(700, 550, 100, 50), Colour.White);
        });

        scene.Frame();

        // The line does not use the icon texture, so it forms one batch and the two icons share
        // the second.
        Assert.Equal(2, scene.Backend.Draws.Count);
        // The batch mesh is reused, so it still holds the last batch drawn: the icons.
        NullDrawRecord icons = scene.Backend.Draws[1];
        Assert.Same(icon, icons.Uniforms[Material.MainTextureProperty].Texture);
        // Two quads of four vertices each.
        Assert.Equal(8, icons.Mesh.VertexCount);
        // Pixel (0, 0) is the window's bottom-left corner in clip space, (800, 600) its top-right.
        Vector4 bottomLeft = Vector4.Transform(new Vector4(icons.Mesh.Vertices[0], 1), icons.Mvp);
        // Vertex 6 is the third corner of the second icon, its top right: (700 + 100, 550 + 50) =
        // (800, 600).
        Vector4 topRight = Vector4.Transform(new Vector4(icons.Mesh.Vertices[6], 1), icons.Mvp);
        Assert.Equal(new Vector2(-1, -1), new Vector2(bottomLeft.X, bottomLeft.Y));
        Assert.Equal(new Vector2(1, 1), new Vector2(topRight.X, topRight.Y));
    }

    [Fact]
    public void A_failing_overlay_is_logged_and_the_others_still_draw()
    {
        using var log = new LogRecorder();
        using var scene = new RenderScene();
        bool drawn = false;
        // The lower order makes the failing overlay run first, so the second runs only if the
        // exception is contained.
        scene.System.AddOverlay(0, _ => throw new InvalidOperationException("broken widget"));
        scene.System.AddOverlay(1, _ => drawn = true);

        scene.Frame();

        Assert.True(drawn);
        Assert.Contains("broken widget", Assert.Single(log.Errors));
    }

    [Fact]
    public void Nested_clips_narrow_to_their_overlap_and_lift_when_popped()
    {
        using var scene = new RenderScene(800, 600);
        scene.Backend.RecordDraws = true;
        scene.System.AddOverlay(0, d =>
        {
            d.PushClip(new RectF(100, 100, 400, 300));
            d.DrawRect(new RectF(0, 0, 10, 10), Colour.Red);
            // The outer clip spans x 100 to 500 and y 100 to 400, this one x 300 to 700 and y 50
            // to 250. Their overlap is x 300 to 500 and y 100 to 250, or (300, 100, 200, 150).
            d.PushClip(new RectF(300, 50, 400, 200));
            d.DrawRect(new RectF(0, 0, 10, 10), Colour.Green);
            d.PopClip();
            d.PopClip();
            d.DrawRect(new RectF(0, 0, 10, 10), Colour.Blue);
            // Left pushed on purpose: nothing is drawn under it, so it adds no record, and the
            // backend's clip must still be null after the frame.
            d.PushClip(new RectF(0, 0, 5, 5));
        });

        scene.Frame();

        Assert.Equal(new RectF?[] { new RectF(100, 100, 400, 300), new RectF(300, 100, 200, 150), null }, scene.Backend.Draws.Select(d => d.Clip));
        Assert.Null(scene.Backend.Clip);
    }
}
