/*
 * Plays scripted mouse and touch input into the UI and checks which element gets each press,
 * release, click and drag. Each test builds its own UIFixture, places controls by bottom-left
 * corner and size, attaches counters or probes, and then sends input. The fixture's helpers queue
 * an event for the next frame and run that frame, so an assert can follow straight away. A test
 * that writes to the script directly has to flip y and run the frames itself.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The ways the top button can come to lie over the bottom one; the test lays out the same
    /// overlap on screen for each of them.
    /// </summary>
    public enum Overlap
    {
        LaterSibling,
        Child,
        HigherCanvas,
        /// <summary>
        /// The higher canvas exists before the bottom button does, so its button has to win by sort
        /// order and not by joining the scene later.
        /// </summary>
        HigherCanvasAddedFirst,
    }

    [Theory]
    [InlineData(Overlap.LaterSibling)]
    [InlineData(Overlap.Child)]
    [InlineData(Overlap.HigherCanvas)]
    [InlineData(Overlap.HigherCanvasAddedFirst)]
    public void A_click_over_overlapping_buttons_reaches_only_the_top_one(Overlap overlap)
    {
        using var fx = new UIFixture();
        SceneObject? topCanvas = null;
        // This has to run before the bottom button is made, or the case would be the same as
        // HigherCanvas.
        if (overlap == Overlap.HigherCanvasAddedFirst) topCanvas = AddCanvas(fx, sortOrder: 5);
        Button bottom = fx.Control<Button>("Bottom", 100, 100, 200, 100);
        SceneObject topParent = overlap switch
        {
            Overlap.Child => bottom.SceneObject,
            Overlap.HigherCanvas => AddCanvas(fx, sortOrder: 5),
            Overlap.HigherCanvasAddedFirst => topCanvas!,
            _ => fx.CanvasObject,
        };
        // Under a button the child's rectangle is relative to the button's.
        Vector2 at = overlap == Overlap.Child ? new Vector2(50, 0) : new Vector2(150, 100);
        // Top covers x 150 to 250 and y 100 to 200 in each case. As a child it sits at 50 + 100 =
        // 150 across and 0 + 100 = 100 up. Bottom covers x 100 to 300 at the same height.
        Button top = fx.Control<Button>("Top", at.X, at.Y, 100, 100, topParent);
        int bottomClicks = 0, topClicks = 0;
        bottom.Clicked += () => bottomClicks++;
        top.Clicked += () => topClicks++;

        // Both buttons contain (175, 150), so a click that leaked through would also raise the
        // bottom count.
        fx.Click(new Vector2(175, 150));
        Assert.Equal((0, 1), (bottomClicks, topClicks));

        // x 120 is left of Top's edge at 150, so only Bottom is hit. The counts carry on from the
        // first click, hence (1, 1).
        fx.Click(new Vector2(120, 150));
        Assert.Equal((1, 1), (bottomClicks, topClicks));
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_bubbles_to_the_button()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Play", 100, 100, 200, 80);
        UIRect caption = UIRect.Create(button.SceneObject, "Caption", r => r.Stretch());
        // The Image gives the caption something to hit. It fills the button, so the click lands on
        // the caption first and has to climb to its parent to be counted.
        caption.SceneObject.AddBehaviour<Image>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        fx.Click(new Vector2(200, 140));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_up_and_click_go_to_the_pressed_element_in_order()
    {
        using var fx = new UIFixture();
        UIRect box = fx.Box("Box", 100, 100, 100, 100);
        fx.Listen(box.SceneObject);

        fx.Click(new Vector2(150, 150));

        // The pointer arrives and presses in the same frame, so enter is heard just ahead of down.
        // The whole list is compared, so an extra or repeated notification fails the test.
        Assert.Equal(["Box enter", "Box down", "Box up", "Box click"], fx.Heard);
    }

    [Fact]
    public void Releasing_beside_the_pressed_element_sends_up_but_no_click()
    {
        using var fx = new UIFixture();
        UIRect box = fx.Box("Box", 100, 100, 100, 100);
        fx.Listen(box.SceneObject);

        fx.Press(new Vector2(150, 150));
        // The box ends at 200 on both axes, so this release is well outside it. The box still
        // hears it because the press began there.
        fx.Release(new Vector2(400, 400));

        Assert.Contains("Box up", fx.Heard);
        Assert.DoesNotContain("Box click", fx.Heard);
    }

    [Fact]
    public void Dragging_a_panel_behind_a_button_ends_the_buttons_press_without_a_click()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 600, 600);
        var panelLog = new List<string>();
        // The probe writes to a list of its own and sits on the button's parent, so a drag that
        // starts over the button has a receiver behind it.
        panel.SceneObject.AddBehaviour<UIProbe>(p => p.Heard = panelLog);
        Button button = fx.Control<Button>("Button", 100, 100, 200, 200, panel.SceneObject);
        int clicks = 0;
        button.Clicked += () => clicks++;

        // The pointer ends at x 250, still inside the button's 100 to 300. The missing click is
        // therefore due to the drag, not to a release outside the button.
        fx.Drag(new Vector2(150, 150), new Vector2(250, 150), steps: 5);

        Assert.Equal(0, clicks);
        Assert.Contains("Panel begin drag", panelLog);
        Assert.Contains("Panel end drag", panelLog);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_short_wobble_under_the_drag_threshold_is_still_a_click()
    {
        using var fx = new UIFixture();
        UIRect panel = fx.Box("Panel", 0, 0, 600, 600);
        panel.SceneObject.AddBehaviour<UIProbe>();
        Button button = fx.Control<Button>("Button", 100, 100, 200, 200, panel.SceneObject);
        int clicks = 0;
        button.Clicked += () => clicks++;

        // The pointer travels 5 units in all. The panel's probe can receive drags, so if this
        // counted as one the click would be lost, as in the longer drag above.
        fx.Drag(new Vector2(150, 150), new Vector2(155, 150), steps: 5);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_a_button()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;

        // Finger 3 is used with no lower finger down, so a tap must not depend on the finger's
        // number being 0.
        fx.TouchDown(3, new Vector2(150, 150));
        fx.TouchUp(3, new Vector2(150, 150));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        using var fx = new UIFixture();
        Button left = fx.Control<Button>("Left", 100, 100, 100, 100);
        Button right = fx.Control<Button>("Right", 400, 100, 100, 100);
        int leftClicks = 0, rightClicks = 0;
        left.Clicked += () => leftClicks++;
        right.Clicked += () => rightClicks++;

        // Both fingers are down before either lifts, and they lift in reverse order, so each
        // finger must keep track of its own pressed button.
        fx.TouchDown(0, new Vector2(150, 150));
        fx.TouchDown(1, new Vector2(450, 150));
        Assert.True(left.IsPressed);
        Assert.True(right.IsPressed);
        fx.TouchUp(1, new Vector2(450, 150));
        fx.TouchUp(0, new Vector2(150, 150));

        Assert.Equal((1, 1), (leftClicks, rightClicks));
    }

    /// <summary>
    /// The two numbers are how many frames the mouse report and the finger report run late:
    /// together, finger one frame behind, mouse one frame behind.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_click_a_device_reports_both_as_the_mouse_and_as_a_finger_clicks_once(int mouseLag, int fingerLag)
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;
        // Taken once, as all four events are counted from this frame and no frame runs until they
        // are queued.
        int frame = fx.NextFrame;
        // The script measures y from the top of the window: 720 - 150 = 570.
        float y = fx.ScreenHeight - 150;

        // With lags (0, 1) and first frame F, the mouse is down at F and up at F + 3, the finger
        // down at F + 1 and up at F + 4.
        fx.Script.PointerDown(frame + mouseLag, 150, y).TouchDown(frame + fingerLag, 0, 150, y);
        fx.Script.PointerUp(frame + 3 + mouseLag, 150, y).TouchUp(frame + 3 + fingerLag, 0, 150, y);
        // The latest event falls in the fifth frame, so six frames play everything and leave one
        // in which a second click could still show up.
        fx.Frames(6);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_ui_keeps_working()
    {
        using var fx = new UIFixture();
        using var log = new LogRecorder();
        Button button = fx.Control<Button>("Broken", 100, 100, 100, 100);
        button.Clicked += () => throw new InvalidOperationException("handler fault");
        Button other = fx.Control<Button>("Other", 400, 100, 100, 100);
        int otherClicks = 0;
        other.Clicked += () => otherClicks++;

        // The handler's exception must not come out of this call, or the test would end here
        // before the other button is tried.
        fx.Click(new Vector2(150, 150));
        fx.Click(new Vector2(450, 150));

        // One entry has to hold both the button's name in quotes and the exception's message, so
        // the log tells which control failed and why.
        Assert.Contains(log.Errors, e => e.Contains("\"Broken\"") && e.Contains("handler fault"));
        Assert.Equal(1, otherClicks);
    }

    [Fact]
    public void A_second_ui_system_stays_idle_so_a_click_is_not_heard_twice()
    {
        using var fx = new UIFixture();
        using var log = new LogRecorder();
        // Added after the fixture's own UI system and after the log recorder, so the warning is
        // caught whenever it is written. If both systems handled the press, the count would be 2.
        fx.Engine.AddSystem(new UISystem());
        Button button = fx.Control<Button>("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;

        fx.Click(new Vector2(150, 150));

        Assert.Equal(1, clicks);
        Assert.Contains(log.Warnings, w => w.Contains("second UI system"));
    }

    /// <summary>
    /// Makes a further canvas in the fixture's engine. It uses constant pixel size like the
    /// fixture's canvas, so equal positions on the two canvases meet at the same window pixels.
    /// </summary>
    private static SceneObject AddCanvas(UIFixture fx, int sortOrder)
    {
        var obj = new SceneObject(fx.Engine, "Canvas " + sortOrder);
        obj.AddBehaviour<UICanvas>(c =>
        {
            c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            c.SortOrder = sortOrder;
        });
        return obj;
    }
}
