/*
 * Drives real clicks and key presses through a UIFixture to pin down how a UIGroup affects the
 * controls beneath it in the scene tree. Each test builds boxes and buttons, sets one or two group
 * flags, sends input and then reads click counts, button state or the selected object. The tests
 * share no state: the fixture is created and disposed inside each one. Parentage matters more than
 * position here, because a button belongs to a group through the object passed as its parent.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class UIGroupTests
{
    [Fact]
    public void A_group_that_lets_the_pointer_through_hands_the_click_to_the_button_behind()
    {
        using var fx = new UIFixture();
        Button behind = fx.Control<Button>("Behind", 100, 100, 200, 200);
        UIRect cover = fx.Box("Cover", 0, 0, 500, 500);
        // The cover spans the click point (140, 140), and so do both buttons. With BlocksPointer
        // off, the cover's own child button is skipped along with it, which is why the expected
        // counts are (1, 0).
        cover.SceneObject.AddBehaviour<UIGroup>(g => g.BlocksPointer = false);
        Button onCover = fx.Control<Button>("On cover", 120, 120, 50, 50, cover.SceneObject);
        int behindClicks = 0, coverClicks = 0;
        behind.Clicked += () => behindClicks++;
        onCover.Clicked += () => coverClicks++;

        fx.Click(new Vector2(140, 140));

        Assert.Equal((1, 0), (behindClicks, coverClicks));
    }

    [Fact]
    public void Buttons_under_a_non_interactive_group_take_no_clicks_and_show_disabled()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 500, 500);
        UIGroup group = panel.SceneObject.AddBehaviour<UIGroup>(g => g.Interactable = false);
        // A fade of zero lets the tint be compared with DisabledTint right after the click, with
        // no frames spent waiting for a blend.
        Button button = fx.Control<Button>("Button", 100, 100, 100, 100, panel.SceneObject, b => b.TintFadeSeconds = 0f);
        int clicks = 0;
        button.Clicked += () => clicks++;

        fx.Click(new Vector2(150, 150));
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable);
        Assert.Equal(SelectableState.Disabled, button.CurrentState);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.StateTint);
        Assert.True(fx.UI.IsPointerOverUI(), "a non-interactive group still keeps the pointer off the world");

        // The same button and count are reused, so a total of 1 also proves that the earlier click
        // was dropped and not held back until the group opened.
        group.Interactable = true;
        fx.Click(new Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_ignoring_its_parents_stays_interactive_inside_a_disabled_one()
    {
        using var fx = new UIFixture();
        UIRect outer = fx.Box("Outer", 0, 0, 500, 500);
        outer.SceneObject.AddBehaviour<UIGroup>(g => g.Interactable = false);
        UIRect inner = fx.Box("Inner", 0, 0, 300, 300, outer.SceneObject);
        inner.SceneObject.AddBehaviour<UIGroup>(g => g.IgnoreParentGroups = true);
        Button button = fx.Control<Button>("Button", 100, 100, 100, 100, inner.SceneObject);
        int clicks = 0;
        button.Clicked += () => clicks++;

        fx.Click(new Vector2(150, 150));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keyboard_navigation_passes_over_controls_of_a_non_interactive_group()
    {
        using var fx = new UIFixture();
        Button first = fx.Control<Button>("First", 100, 500, 100, 50);
        UIRect panel = fx.Box("Panel", 0, 0, 500, 400);
        panel.SceneObject.AddBehaviour<UIGroup>(g => g.Interactable = false);
        // Locked is created between First and Last, so a Tab that ignored the group could stop on
        // it.
        fx.Control<Button>("Locked", 100, 300, 100, 50, panel.SceneObject);
        Button last = fx.Control<Button>("Last", 100, 450, 100, 40);
        fx.Frames();
        first.Select();

        fx.PressKey(Shatterfield.Engine.Input.Key.Tab);

        Assert.Equal(last.SceneObject, fx.UI.Selected);
    }
}
