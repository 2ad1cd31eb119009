/*
 * Drives a scripted mouse or finger over boxes and buttons and checks the hover events and tints
 * that result. The event tests register objects with the fixture's Listen and compare the ordered
 * log in Heard, so a missing, repeated or misplaced event fails them. The button tests read
 * CurrentState and the target graphic's StateTint instead, with the fade time set explicitly
 * because it decides when the tint arrives.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class HoverTests
{
    [Fact]
    public void Moving_from_one_element_to_another_exits_the_first_before_entering_the_second()
    {
        using var fx = new UIFixture();
        fx.Listen(fx.Box("A", 0, 0, 100, 100).SceneObject);
        fx.Listen(fx.Box("B", 200, 0, 100, 100).SceneObject);

        fx.MouseTo(new Vector2(50, 50));
        // Still inside A, so this move must not add a second enter to the log.
        fx.MouseTo(new Vector2(60, 50));
        fx.MouseTo(new Vector2(250, 50));
        fx.MouseTo(new Vector2(600, 600));

        Assert.Equal(["A enter", "A exit", "B enter", "B exit"], fx.Heard);
    }

    [Fact]
    public void Moving_onto_a_child_enters_the_child_and_keeps_the_parent_hovered()
    {
        using var fx = new UIFixture();
        UIRect menu = fx.Box("Menu", 0, 0, 400, 400);
        fx.Listen(menu.SceneObject);
        fx.Listen(fx.Box("Item", 100, 100, 100, 100, menu.SceneObject).SceneObject);

        fx.MouseTo(new Vector2(20, 20));
        // The point lies in Item, at 100 to 200, and in Menu too, so Menu must not report an exit.
        fx.MouseTo(new Vector2(150, 150));
        fx.MouseTo(new Vector2(20, 20));
        fx.MouseTo(new Vector2(800, 20));

        Assert.Equal(["Menu enter", "Item enter", "Item exit", "Menu exit"], fx.Heard);
    }

    [Fact]
    public void Jumping_from_a_child_of_one_menu_to_a_child_of_another_exits_up_and_enters_down()
    {
        using var fx = new UIFixture();
        UIRect left = fx.Box("Left", 0, 0, 300, 300);
        UIRect right = fx.Box("Right", 400, 0, 300, 300);
        fx.Listen(left.SceneObject);
        fx.Listen(right.SceneObject);
        fx.Listen(fx.Box("LeftItem", 10, 10, 50, 50, left.SceneObject).SceneObject);
        fx.Listen(fx.Box("RightItem", 10, 10, 50, 50, right.SceneObject).SceneObject);

        fx.MouseTo(new Vector2(30, 30));
        // Drops the enter events from reaching LeftItem, leaving just the jump to be compared.
        fx.Heard.Clear();
        fx.MouseTo(new Vector2(430, 30));

        // Both sides report the child before its parent: the entered menu logs RightItem first and
        // then Right.
        Assert.Equal(["LeftItem exit", "Left exit", "RightItem enter", "Right enter"], fx.Heard);
    }

    [Fact]
    public void A_finger_hovers_from_touch_down_to_lift()
    {
        using var fx = new UIFixture();
        fx.Listen(fx.Box("Key", 0, 0, 100, 100).SceneObject);

        fx.TouchDown(2, new Vector2(50, 50));
        Assert.Equal(["Key enter", "Key down"], fx.Heard);
        fx.TouchUp(2, new Vector2(50, 50));

        Assert.Equal(["Key enter", "Key down", "Key up", "Key click", "Key exit"], fx.Heard);
    }

    [Fact]
    public void A_button_is_highlighted_while_hovered_and_pressed_while_held_over_it()
    {
        using var fx = new UIFixture();
        // With no fade, the tint matches its state at once and can be compared exactly.
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100, configure: b => b.TintFadeSeconds = 0f);
        fx.Frames();
        Assert.Equal(SelectableState.Normal, button.CurrentState);

        fx.MouseTo(new Vector2(50, 50));
        Assert.Equal(SelectableState.Highlighted, button.CurrentState);
        Assert.Equal(button.HighlightedTint, button.TargetGraphic!.StateTint);

        fx.Press(new Vector2(50, 50));
        Assert.Equal(SelectableState.Pressed, button.CurrentState);
        Assert.Equal(button.PressedTint, button.TargetGraphic.StateTint);

        // Dragging off ends the pressed look while the button is still held. The press has also
        // selected the button, so it falls back to Selected and not to Normal.
        fx.MouseTo(new Vector2(500, 500));
        Assert.Equal(SelectableState.Selected, button.CurrentState);
        fx.Release(new Vector2(500, 500));
        Assert.Equal(button.SelectedTint, button.TargetGraphic.StateTint);
    }

    [Fact]
    public void A_tint_change_fades_over_real_time_even_while_the_game_is_paused()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100, configure: b =>
        {
            b.TintFadeSeconds = 0.1f;
            b.HighlightedTint = new Colour(0f, 0f, 0f, 1f);
        });
        fx.Frames();
        fx.Engine.Time.TimeScale = 0f;

        fx.MouseTo(new Vector2(50, 50));
        // Black as the highlight makes red fall towards 0. A value between 0.2 and 0.95 here shows
        // a fade under way, and five more frames must finish it with the time scale at 0.
        float midway = button.TargetGraphic!.StateTint.R;
        fx.Frames(5);

        Assert.InRange(midway, 0.2f, 0.95f);
        Assert.Equal(0f, button.TargetGraphic.StateTint.R);
    }
}
