/*
 * Checks whether the UI claims a pointer, which decides if a press may act on the world behind it.
 * Tests lay out boxes, move a scripted mouse or finger, and query IsPointerOverUI, CastTop or
 * CastAll. WorldTapProbe plays the part of game code, sorting presses into those that reach the
 * world and those the UI blocks. The rest cover the ways an element can stop or resume catching
 * the pointer, the order of hits, and an element destroyed under the mouse.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class PointerOverUITests
{
    /// <summary>What the world would do each frame: act on a press only when the pointer is not over the UI.</summary>
    private sealed class WorldTapProbe : SceneBehaviour
    {
        public int Taps;
        public int BlockedTaps;

        protected override void OnFrame()
        {
            InputState input = InputSystem.Of(Engine).State;
            // Frames without a press are ignored, so a scripted click adds one to a single
            // counter.
            if (!input.PrimaryDown) return;
            if (UISystem.Of(Engine).IsPointerOverUI()) BlockedTaps++;
            else Taps++;
        }
    }

    [Fact]
    public void A_pointer_over_a_panel_is_over_the_ui_and_a_press_beside_it_reaches_the_world()
    {
        using var fx = new UIFixture();
        fx.Box("Palette", 0, 0, 300, 200);
        // Created straight on the engine and not under the canvas, so the probe is not itself part
        // of the UI.
        WorldTapProbe world = new SceneObject(fx.Engine, "World").AddBehaviour<WorldTapProbe>();

        fx.MouseTo(new Vector2(150, 100));
        Assert.True(fx.UI.IsPointerOverUI());
        Assert.True(fx.UI.IsPointerOverUI(UISystem.MousePointerId));
        fx.Click(new Vector2(150, 100));
        Assert.Equal((0, 1), (world.Taps, world.BlockedTaps));

        fx.MouseTo(new Vector2(600, 400));
        Assert.False(fx.UI.IsPointerOverUI());
        fx.Click(new Vector2(600, 400));
        // The blocked count stays at 1 from the first click, so this second one went to the world
        // alone.
        Assert.Equal((1, 1), (world.Taps, world.BlockedTaps));
    }

    [Fact]
    public void Each_finger_is_asked_about_by_its_own_id()
    {
        using var fx = new UIFixture();
        fx.Box("Joystick", 0, 0, 300, 300);
        fx.TouchDown(7, new Vector2(100, 100));
        fx.TouchDown(9, new Vector2(900, 500));

        Assert.True(fx.UI.IsPointerOverUI(7));
        Assert.False(fx.UI.IsPointerOverUI(9));
        // No finger with id 42 has touched, and an unknown id counts as not over the UI.
        Assert.False(fx.UI.IsPointerOverUI(42));
        // Asked without an id, the answer is true on account of finger 7, even though finger 9 is
        // on open space.
        Assert.True(fx.UI.IsPointerOverUI());
    }

    public enum PassThrough
    {
        GroupLetsPointerThrough,
        GraphicCatchesNothing,
        ObjectInactive,
        GraphicDisabled,
        CanvasDisabled,
    }

    [Theory]
    [InlineData(PassThrough.GroupLetsPointerThrough)]
    [InlineData(PassThrough.GraphicCatchesNothing)]
    [InlineData(PassThrough.ObjectInactive)]
    [InlineData(PassThrough.GraphicDisabled)]
    [InlineData(PassThrough.CanvasDisabled)]
    public void An_element_that_does_not_catch_the_pointer_lets_it_through_to_the_world(PassThrough how)
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 400, 400);
        UIRect child = fx.Box("Child", 50, 50, 100, 100, panel.SceneObject);
        // The point tested, (100, 100), lies over both the panel and its child, so both have to
        // let it through. The group, the inactive object and the canvas act on the child from
        // above, while the settings on an Image concern that graphic alone and are made on both.
        switch (how)
        {
            case PassThrough.GroupLetsPointerThrough:
                panel.SceneObject.AddBehaviour<UIGroup>(g => g.BlocksPointer = false);
                break;
            case PassThrough.GraphicCatchesNothing:
                panel.SceneObject.GetBehaviour<Image>()!.CatchesPointer = false;
                child.SceneObject.GetBehaviour<Image>()!.CatchesPointer = false;
                break;
            case PassThrough.ObjectInactive:
                panel.SceneObject.SetActive(false);
                break;
            case PassThrough.GraphicDisabled:
                panel.SceneObject.GetBehaviour<Image>()!.Enabled = false;
                child.SceneObject.GetBehaviour<Image>()!.Enabled = false;
                break;
            case PassThrough.CanvasDisabled:
                fx.Canvas.Enabled = false;
                break;
        }

        fx.MouseTo(new Vector2(100, 100));

        Assert.False(fx.UI.IsPointerOverUI());
        // The cast must agree with the pointer query, so a ray at the same point finds no element.
        Assert.Null(fx.UI.CastTop(new Vector2(100, 100)));
    }

    [Fact]
    public void A_group_shown_again_blocks_the_pointer_again()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 400, 400);
        UIGroup group = panel.SceneObject.AddBehaviour<UIGroup>();
        group.SetShown(false);
        fx.MouseTo(new Vector2(100, 100));
        Assert.False(fx.UI.IsPointerOverUI());

        group.SetShown(true);
        // The mouse does not move again, so a frame has to run for the hover answer to catch up
        // with the group.
        fx.Frames();

        Assert.True(fx.UI.IsPointerOverUI());
        // Showing the group restores all three settings together: full alpha, interactable and
        // blocking.
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksPointer));
    }

    [Fact]
    public void An_invisible_group_that_still_blocks_keeps_the_pointer_off_the_world()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 400, 400);
        // Alpha 0 hides the panel but leaves BlocksPointer alone, and blocking is what counts for
        // the pointer.
        panel.SceneObject.AddBehaviour<UIGroup>(g => g.Alpha = 0f);

        fx.MouseTo(new Vector2(100, 100));

        Assert.True(fx.UI.IsPointerOverUI());
    }

    [Fact]
    public void Casting_a_point_lists_every_element_under_it_top_first()
    {
        using var fx = new UIFixture();
        UIRect back = fx.Box("Back", 0, 0, 500, 500);
        UIRect middle = fx.Box("Middle", 50, 50, 300, 300, back.SceneObject);
        fx.Box("Beside", 400, 0, 50, 50);
        UIRect front = fx.Box("Front", 100, 100, 100, 100);
        fx.Frames();
        var hits = new List<UIHit>();

        int count = fx.UI.CastAll(new Vector2(150, 150), hits);

        Assert.Equal(3, count);
        // Front was added last and so lies on top, and Middle lies above Back as its child. Beside
        // starts at x 400 and misses the point, which leaves 3 hits.
        Assert.Equal(new[] { front.SceneObject, middle.SceneObject, back.SceneObject }, hits.Select(h => h.SceneObject));
        Assert.All(hits, h => Assert.Equal(UIRect.UILayer, h.SceneObject.Layer));
    }

    [Fact]
    public void A_pointer_resting_over_an_element_that_is_destroyed_is_no_longer_over_the_ui()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 400, 400);
        fx.MouseTo(new Vector2(100, 100));
        Assert.True(fx.UI.IsPointerOverUI());

        // The mouse stays where it is, so the UI must drop the destroyed panel during the next
        // frames without a pointer move to prompt it.
        SceneObject.Destroy(panel.SceneObject);
        fx.Frames();

        Assert.False(fx.UI.IsPointerOverUI());
        // The hovered object must be cleared too, or callers would be handed a destroyed one.
        Assert.Null(fx.UI.HoveredByMouse);
    }
}
