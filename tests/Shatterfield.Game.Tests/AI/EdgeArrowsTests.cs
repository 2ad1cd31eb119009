/*
 * Checks that markers for off-screen ships stay in the part of the screen left free by the game
 * UI. The first two tests call ObjectIndicator.KeepInside directly with numbers that can be worked
 * by hand. The last one builds the real game scene, collects the screen rectangles of its buttons
 * and compares them with the arrows of markers placed all around the camera.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.UI;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

/// <summary>Where the ship markers' edge arrows go: inside the area the game UI leaves them, clear of its edge buttons.</summary>
[Collection("Engine")]
public sealed class EdgeArrowsTests
{
    /// <summary>
    /// The offset from the centre (640, 360) is scaled until it fits. For (964, 684) the offset is
    /// (324, 324), but only 240 is free before y = 600, so both parts shrink to 240 and give (880,
    /// 600). The last two points are already inside and stay put.
    /// </summary>
    [Theory]
    [InlineData(1216f, 360f, 1100f, 360f)]
    [InlineData(640f, 684f, 640f, 600f)]
    [InlineData(964f, 684f, 880f, 600f)]
    [InlineData(64f, 36f, 64f, 36f)]
    [InlineData(700f, 400f, 700f, 400f)]
    public void A_point_outside_the_area_is_pulled_back_along_its_line_from_the_centre(float x, float y, float keptX, float keptY)
    {
        var area = new RectF(0f, 0f, 1100f, 600f);
        Vector2 kept = ObjectIndicator.KeepInside(new Vector2(x, y), new Vector2(640f, 360f), area);
        Assert.Equal(keptX, kept.X, 2);
        Assert.Equal(keptY, kept.Y, 2);
    }

    /// <summary>
    /// The area covers x 700 to 900 and y 0 to 200, so a line from the centre does not start inside
    /// it and there is no pull-back to compute.
    /// </summary>
    [Fact]
    public void An_area_that_does_not_hold_the_centre_leaves_the_point_alone()
    {
        Vector2 kept = ObjectIndicator.KeepInside(new Vector2(1216f, 360f), new Vector2(640f, 360f), new RectF(700f, 0f, 200f, 200f));
        Assert.Equal(new Vector2(1216f, 360f), kept);
    }

    [Fact]
    public void Arrows_toward_ships_in_every_direction_keep_clear_of_the_buttons_along_the_edges()
    {
        using var game = new HeadlessGame(4, GameScene.SceneName);
        game.Frames(3);
        var buttons = new List<(string Name, RectF Rect)>();
        foreach (SceneObject o in game.Engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            bool control = o.GetBehaviour<Button>() != null || o.GetBehaviour<UIToggleSelectFaction>() != null;
            if (control && o.GetBehaviour<UIRect>() is { } rect && rect.Canvas != null) buttons.Add((o.Name, rect.ScreenRect));
        }
        // These three checks keep the overlap loop from passing on an empty or partial list of
        // buttons.
        Assert.Contains(buttons, b => b.Name == "Hide UI");
        Assert.Contains(buttons, b => b.Name.StartsWith("Faction ", StringComparison.Ordinal));
        Assert.Contains(buttons, b => b.Name == "Reset");

        Camera camera = game.Engine.GetSystem<RenderSystem>()!.MainCamera!;
        Vector3 centre = camera.SceneObject.Position;
        var marked = new List<ObjectIndicator>();
        for (int i = 0; i < 48; i++)
        {
            float angle = i * MathF.Tau / 48f;
            // The markers stand 7.5 degrees apart on a circle of 2000 units, far enough out for
            // each to show its arrow, as the IconShown check confirms.
            var o = new SceneObject(game.Engine, "Marked " + i) { Position = new Vector3(centre.X + 2000f * MathF.Cos(angle), centre.Y + 2000f * MathF.Sin(angle), 0f) };
            marked.Add(o.AddBehaviour<ObjectIndicator>());
        }
        game.Frames(2);

        foreach (ObjectIndicator indicator in marked)
        {
            Assert.False(indicator.IconShown);
            RectF arrow = indicator.indicatorT!.ScreenRect;
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // an arrow that just touches a button's edge passes.
            foreach ((string name, RectF rect) in buttons)
                Assert.False(arrow.X < rect.XMax && rect.X < arrow.XMax && arrow.Y < rect.YMax && rect.Y < arrow.YMax,
                    $"{indicator.Name}'s arrow {arrow} lies on {name} {rect}");
        }
    }
}
