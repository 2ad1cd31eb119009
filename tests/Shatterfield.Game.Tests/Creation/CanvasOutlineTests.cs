/*
 * Looks for the canvas outline among the line meshes drawn in a frame. LinesDrawn records one
 * frame from the null renderer and reduces each line to its world-space bounds, and
 * FramesTheCanvas picks out the one that fits the canvas. The test asks before the creation world
 * opens, while painting, and after the painting has become a planet.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>The outline the creation world draws round the canvas, read from what the renderer is handed.</summary>
[Collection("Engine")]
public sealed class CanvasOutlineTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 3, scene: GameScene.SceneName);

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// The earliest frame that scripted input can still reach.
    /// </summary>
    private int Next => _game.Engine.Time.FrameCount + 1;

    /// <summary>The world-space extents of every line drawn in one frame.</summary>
    private List<(Vector2 Min, Vector2 Max)> LinesDrawn()
    {
        var backend = (NullRenderBackend)_game.Host.Render.Backend;
        // Old records are dropped and recording is on for one frame only, so the list never mixes
        // frames. Each call therefore moves the game on by a frame.
        backend.ResetCounters();
        backend.RecordDraws = true;
        _game.Frames(1);
        backend.RecordDraws = false;
        var lines = new List<(Vector2, Vector2)>();
        foreach (NullDrawRecord draw in backend.Draws.Where(d => d.Mesh.Name == "Line"))
        {
            // Starts inside out, so the first vertex sets both corners.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (Vector3 v in draw.Mesh.Vertices)
            {
                // Mesh vertices are local; the draw's model matrix puts them in world space, where
                // the canvas is measured.
                Vector3 world = Vector3.Transform(v, draw.Model);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
            lines.Add((min, max));
        }
        return lines;
    }

    private static bool FramesTheCanvas((Vector2 Min, Vector2 Max) line)
    {
        // The canvas is centred on the origin, so 256 squares run from -128 to 128 on both axes.
        // One unit of slack leaves room for the line's width.
        float half = PaintPlanet.CanvasSize / 2f, slack = 1f;
        return MathF.Abs(line.Min.X + half) < slack && MathF.Abs(line.Max.X - half) < slack
            && MathF.Abs(line.Min.Y + half) < slack && MathF.Abs(line.Max.Y - half) < slack;
    }

    [Fact]
    public void The_canvas_is_framed_by_a_line_round_its_256_squares_until_it_becomes_a_planet()
    {
        _game.Frames(5);
        Assert.DoesNotContain(LinesDrawn(), FramesTheCanvas);

        _game.Input.PressKey(Next, Key.F5);
        _game.Frames(30);
        Assert.Single(LinesDrawn(), FramesTheCanvas);

        // Something is painted before Enter turns the canvas into a planet.
        _game.Input.Drag(Next, 600, 360, 680, 360, 10);
        _game.Frames(20);
        _game.Input.PressKey(Next, Key.Enter);
        _game.Frames(5);
        Assert.False(CreationController.IsPainting);
        Assert.DoesNotContain(LinesDrawn(), FramesTheCanvas);
        Assert.Empty(_log.Errors);
    }
}
