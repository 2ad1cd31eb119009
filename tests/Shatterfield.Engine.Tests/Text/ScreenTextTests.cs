/*
 * Runs a whole engine with a render system over a null backend and uses the texture's pixel
 * version to tell whether on-screen text was uploaded again. Idle frames must leave the version
 * alone and a new text must move it. In between, inked pixels are counted in the two halves of the
 * texture to prove which way up the rows are stored.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;

namespace Shatterfield.Engine.Tests.Text;

[Collection("Engine")]
public class ScreenTextTests
{
    [Fact]
    public void Screen_text_uploads_its_pixels_only_when_the_text_changes_and_keeps_the_top_row_on_top()
    {
        Log.WriteToStandardError = false;
        using var engine = new GameEngine();
        var backend = new NullRenderBackend { WindowWidth = 640, WindowHeight = 360 };
        engine.AddSystem(new RenderSystem(backend));
        var label = new SceneObject("label").AddBehaviour<ScreenText>(t =>
        {
            t.Text = "T";
            t.SizePixels = 48;
        });
        engine.RunFrame(0.02);
        // Read after the first frame, so the version noted below already includes the first
        // upload.
        Texture2D texture = label.Texture!;
        int version = texture.PixelVersion;
        engine.RunFrame(0.02);
        engine.RunFrame(0.02);
        Assert.Equal(version, texture.PixelVersion);

        // A "T" carries most of its ink in its top bar: the texture's top rows (highest y) hold it.
        int top = 0, bottom = 0;
        // Row 0 is the bottom row; with an odd height the middle row counts as top.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                if (texture.GetPixel(x, y).A > 128) { if (y >= texture.Height / 2) top++; else bottom++; }
        Assert.True(top > bottom, $"ink top {top}, bottom {bottom}");

        label.Text = "Shatterfield";
        engine.RunFrame(0.02);
        Assert.NotEqual(version, texture.PixelVersion);
    }
}
