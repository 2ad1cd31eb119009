/*
 * Checks how Tab, arrows, Enter and Escape move and use the UI selection. Most tests build the
 * private Menu, whose layout fixes both the Tab order and the neighbours the arrows can find, then
 * press keys through its fixture and read the selected object's name. Coordinates grow upwards, so
 * Down leads to a smaller y. The key repeat test builds its own column of buttons and steps time
 * by hand.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// A small main menu: Play, Options, Exit in a column, the music slider beside Options and a
    /// mute toggle below the slider.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly UIFixture Fx = new();
        public readonly Button Play, Options, Exit;
        public readonly Slider Music;
        public readonly Toggle Mute;
        public readonly List<string> Pressed = new();

        public Menu()
        {
            // Creation order matters: Tab visits these controls in the order they are made here.
            // Positions matter to the arrow tests, so moving a control can change the expected
            // neighbours.
            Play = Fx.Control<Button>("Play", 100, 500, 200, 60);
            Options = Fx.Control<Button>("Options", 100, 400, 200, 60);
            Exit = Fx.Control<Button>("Exit", 100, 300, 200, 60);
            Music = Fx.Control<Slider>("Music", 500, 400, 300, 40);
            Mute = Fx.Control<Toggle>("Mute", 500, 320, 60, 60);
            Play.Clicked += () => Pressed.Add("Play");
            Options.Clicked += () => Pressed.Add("Options");
            Exit.Clicked += () => Pressed.Add("Exit");
            // Runs the UI once before a test presses keys, so the new controls are already known
            // to it.
            Fx.Frames();
        }

        public SceneObject? Selected => Fx.UI.Selected;

        public void Dispose() => Fx.Dispose();
    }

    [Fact]
    public void Tab_walks_the_menu_in_drawing_order_and_wraps_round()
    {
        using var menu = new Menu();
        var visited = new List<string>();
        // Five controls and six presses, so the last press has to wrap from Mute back to Play.
        for (int i = 0; i < 6; i++)
        {
            menu.Fx.PressKey(Key.Tab);
            visited.Add(menu.Selected!.Name);
        }

        Assert.Equal(["Play", "Options", "Exit", "Music", "Mute", "Play"], visited);
    }

    [Fact]
    public void Shift_tab_walks_backwards()
    {
        using var menu = new Menu();
        menu.Options.Select();

        menu.Fx.PressKey(Key.Tab, shift: true);
        Assert.Equal("Play", menu.Selected!.Name);
        // Play is the first control, so going back from it wraps to the last one, Mute.
        menu.Fx.PressKey(Key.Tab, shift: true);
        Assert.Equal("Mute", menu.Selected!.Name);
    }

    [Fact]
    public void With_nothing_selected_tab_and_arrows_start_at_the_first_selected_control()
    {
        using var menu = new Menu();
        // FirstSelected is not set yet, so the key has nowhere to start and the selection stays
        // null.
        menu.Fx.PressKey(Key.Down);
        Assert.Null(menu.Selected);
        menu.Fx.UI.FirstSelected = menu.Exit.SceneObject;

        menu.Fx.PressKey(Key.Down);
        Assert.Equal("Exit", menu.Selected!.Name);

        menu.Fx.UI.ClearSelection();
        menu.Fx.PressKey(Key.Tab);
        Assert.Equal("Exit", menu.Selected!.Name);
    }

    /// <summary>
    /// Distance off the axis matters as well as direction. From Mute, centred at y 350, Left picks
    /// Exit at y 330 over Options at y 430. The last two rows have no control that way, so the
    /// selection stays on Play.
    /// </summary>
    [Theory]
    [InlineData("Play", Key.Down, "Options")]
    [InlineData("Options", Key.Down, "Exit")]
    [InlineData("Exit", Key.Up, "Options")]
    [InlineData("Options", Key.Right, "Music")]
    [InlineData("Mute", Key.Left, "Exit")]
    [InlineData("Mute", Key.Up, "Music")]
    [InlineData("Play", Key.Up, "Play")]
    [InlineData("Play", Key.Left, "Play")]
    public void Arrows_move_to_the_nearest_control_that_way(string from, Key key, string to)
    {
        using var menu = new Menu();
        menu.Fx.UI.SetSelected(menu.Fx.CanvasObject.FindChild(from));

        menu.Fx.PressKey(key);

        Assert.Equal(to, menu.Selected!.Name);
    }

    [Fact]
    public void Enter_presses_the_selected_button_and_switches_the_selected_toggle()
    {
        using var menu = new Menu();
        // Tab selects Play, Down moves on to Options, and Enter then clicks Options alone.
        menu.Fx.PressKey(Key.Tab);
        menu.Fx.PressKey(Key.Down);
        menu.Fx.PressKey(Key.Enter);
        Assert.Equal(["Options"], menu.Pressed);

        menu.Mute.Select();
        menu.Fx.PressKey(Key.Enter);
        Assert.True(menu.Mute.IsOn);
        menu.Fx.PressKey(Key.Enter);
        Assert.False(menu.Mute.IsOn);
    }

    [Fact]
    public void Enter_on_a_disabled_button_does_nothing()
    {
        using var menu = new Menu();
        menu.Play.Select();
        // Disabled after being selected, so Enter really does meet a disabled control.
        menu.Play.Interactable = false;

        menu.Fx.PressKey(Key.Enter);

        Assert.Empty(menu.Pressed);
    }

    [Fact]
    public void Escape_reaches_the_selection_and_the_ui_listeners()
    {
        using var menu = new Menu();
        menu.Fx.Listen(menu.Exit.SceneObject);
        int escapes = 0;
        menu.Fx.UI.CancelPressed += () => escapes++;

        // Nothing is selected for this press, yet CancelPressed is still raised. The second press
        // raises it again and also reaches Exit, which gives the count of 2.
        menu.Fx.PressKey(Key.Escape);
        menu.Exit.Select();
        menu.Fx.PressKey(Key.Escape);

        Assert.Equal(2, escapes);
        Assert.Contains("Exit cancel", menu.Fx.Heard);
    }

    [Fact]
    public void Controls_without_navigation_and_disabled_ones_are_passed_over()
    {
        using var menu = new Menu();
        menu.Options.Navigation = NavigationMode.None;
        menu.Exit.Interactable = false;
        menu.Play.Select();

        // Tab order after Play is Options, Exit, Music; the first two are skipped for different
        // reasons.
        menu.Fx.PressKey(Key.Tab);
        Assert.Equal("Music", menu.Selected!.Name);

        menu.Play.Select();
        menu.Fx.PressKey(Key.Down);
        // Rules out the two skipped controls without fixing where Down does land.
        Assert.NotEqual("Options", menu.Selected!.Name);
        Assert.NotEqual("Exit", menu.Selected!.Name);
    }

    [Fact]
    public void Explicit_navigation_follows_the_named_controls()
    {
        using var menu = new Menu();
        menu.Play.Navigation = NavigationMode.Explicit;
        menu.Play.SelectOnDown = menu.Mute;
        menu.Play.Select();

        menu.Fx.PressKey(Key.Down);
        Assert.Equal("Mute", menu.Selected!.Name);

        menu.Play.Select();
        // Explicit mode has no control named for Right, so the selection stays put even though
        // Music lies to the right of Play.
        menu.Fx.PressKey(Key.Right);
        Assert.Equal("Play", menu.Selected!.Name);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay_in_real_time_while_the_game_is_paused()
    {
        using var fx = new UIFixture();
        var column = new List<Button>();
        // Rows are 70 apart from y 600 down to 110, giving a held Down key enough items to pass
        // through.
        for (int i = 0; i < 8; i++) column.Add(fx.Control<Button>("Item " + i, 100, 600 - i * 70, 200, 60));
        fx.Frames();
        fx.Engine.Time.TimeScale = 0f;
        fx.UI.RepeatDelay = 0.5f;
        fx.UI.RepeatInterval = 0.25f;
        column[0].Select();

        // Scripts the press without a release, so the key stays held over the frames that follow.
        fx.Script.KeyDown(fx.NextFrame, Key.Down);
        fx.Frames(1, step: 0.125);
        Assert.Equal("Item 1", fx.UI.Selected!.Name);
        // At 0.125 a frame this is 0.375 s after the press, short of the 0.5 s delay. The next
        // frame reaches 0.5 s and makes the first repeat.
        fx.Frames(3, step: 0.125);
        Assert.Equal("Item 1", fx.UI.Selected!.Name);
        fx.Frames(1, step: 0.125);
        Assert.Equal("Item 2", fx.UI.Selected!.Name);
        // Four frames are 0.5 s, two repeat intervals of 0.25 s, so the selection goes from Item 2
        // to Item 4.
        fx.Frames(4, step: 0.125);
        Assert.Equal("Item 4", fx.UI.Selected!.Name);
        fx.Script.KeyUp(fx.NextFrame, Key.Down);
        // Runs 0.625 s after the release, longer than the delay and the interval, so a repeat left
        // running would show.
        fx.Frames(5, step: 0.125);
        Assert.Equal("Item 4", fx.UI.Selected!.Name);
    }

    [Fact]
    public void Tab_can_be_left_to_the_game()
    {
        using var menu = new Menu();
        menu.Fx.UI.TabNavigation = false;

        menu.Fx.PressKey(Key.Tab);

        Assert.Null(menu.Selected);
    }
}
