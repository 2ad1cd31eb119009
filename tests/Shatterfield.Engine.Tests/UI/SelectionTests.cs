/*
 * Checks how the UI's single selection is set, cleared and reported. Presses go through the
 * fixture's scripted pointer, while Select, SetSelected and ClearSelection change the selection
 * directly. A probe behaviour stands in for game code and records what is selected in the frame of
 * a press, which ties the UI's work to the order within a frame.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class SelectionTests
{
    /// <summary>Notes, in the frame the primary pointer goes down, what the UI's selection is.</summary>
    private sealed class SelectionAtPressProbe : SceneBehaviour
    {
        /// <summary>
        /// Gains one entry for each frame in which the primary pointer goes down; a null entry
        /// means nothing was selected then.
        /// </summary>
        public readonly List<SceneObject?> SelectedAtPress = new();

        protected override void OnFrame()
        {
            if (InputSystem.Of(Engine).State.PrimaryDown) SelectedAtPress.Add(UISystem.Of(Engine).Selected);
        }
    }

    [Fact]
    public void Pressing_a_button_selects_it()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100);

        fx.Click(new Vector2(50, 50));

        Assert.Equal(button.SceneObject, fx.UI.Selected);
        Assert.True(button.IsSelected);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("finger")]
    public void A_press_on_empty_space_clears_the_selection_before_the_world_sees_it(string pressedWith)
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100);
        SelectionAtPressProbe world = new SceneObject(fx.Engine, "World").AddBehaviour<SelectionAtPressProbe>();
        // Runs a frame without input first, so that button and probe are in place before the
        // press.
        fx.Frames();
        button.Select();
        Assert.Equal(button.SceneObject, fx.UI.Selected);

        // (700, 500) is far outside the button's 0 to 100 square, so the press meets no UI
        // element.
        if (pressedWith == "mouse") fx.Press(new Vector2(700, 500));
        else fx.TouchDown(0, new Vector2(700, 500));

        Assert.Null(fx.UI.Selected);
        // Exactly one null entry shows three things: the mouse or finger counted as the primary
        // pointer, it went down in one frame only, and the selection was already empty when the
        // probe ran.
        Assert.Equal(new SceneObject?[] { null }, world.SelectedAtPress);
    }

    [Fact]
    public void A_press_on_a_plain_panel_clears_the_selection_too()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100);
        // The panel has an Image but is no control, so the press at (400, 400) lands on an element
        // that cannot take the selection.
        fx.Box("Panel", 300, 300, 200, 200);
        fx.Frames();
        button.Select();

        fx.Click(new Vector2(400, 400));

        Assert.Null(fx.UI.Selected);
    }

    [Fact]
    public void A_control_that_takes_no_navigation_is_not_selected_by_a_press_but_still_clicks()
    {
        using var fx = new UIFixture();
        // With navigation off the button stays out of the selection, yet pointer clicks must still
        // reach it.
        Button button = fx.Control<Button>("Button", 0, 0, 100, 100, configure: b => b.Navigation = NavigationMode.None);
        int clicks = 0;
        button.Clicked += () => clicks++;

        fx.Click(new Vector2(50, 50));

        Assert.Null(fx.UI.Selected);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Selection_receivers_hear_when_they_are_selected_and_deselected()
    {
        using var fx = new UIFixture();
        Button a = fx.Control<Button>("A", 0, 0, 100, 100);
        Button b = fx.Control<Button>("B", 200, 0, 100, 100);
        fx.Listen(a.SceneObject);
        fx.Listen(b.SceneObject);

        fx.UI.SetSelected(a.SceneObject);
        // Selecting the same object again must notify nobody, so the expected list holds "A
        // selected" once.
        fx.UI.SetSelected(a.SceneObject);
        fx.UI.SetSelected(b.SceneObject);
        fx.UI.ClearSelection();

        Assert.Equal(["A selected", "A deselected", "B selected", "B deselected"], fx.Heard);
    }

    [Fact]
    public void A_selected_control_that_is_hidden_or_destroyed_is_no_longer_the_selection()
    {
        using var fx = new UIFixture();
        Button hidden = fx.Control<Button>("Hidden", 0, 0, 100, 100);
        Button doomed = fx.Control<Button>("Doomed", 200, 0, 100, 100);
        fx.Frames();

        hidden.Select();
        hidden.SceneObject.SetActive(false);
        // The selection is read after a frame has run, both for the hidden and for the destroyed
        // control.
        fx.Frames();
        Assert.Null(fx.UI.Selected);

        doomed.Select();
        SceneObject.Destroy(doomed.SceneObject);
        fx.Frames();
        Assert.Null(fx.UI.Selected);
    }
}
