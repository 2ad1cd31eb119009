/*
 * Checks what the keyboard does in menus: Escape closing a panel, Tab and arrows entering a menu,
 * entries selected shortly after they appear, buttons that drop the selection, and the lit look an
 * entry has until the first key. Most tests build widgets on MenuFixture's canvas, let real time
 * pass with RealSeconds and press a key, which takes two frames. Several behaviours wait before
 * they act, so tests check on both sides of the delay, at times with the game paused.
 */
using System.Numerics;
using Quarrin.Core;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

/// <summary>Escape closing a panel, Tab and the arrows entering a menu, an entry picked when it appears, a button giving up the selection.</summary>
[Collection("Engine")]
public sealed class MenuKeyboardTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Every accepted Escape adds one "close" to the returned list, so its length is the number of
    /// times the panel's event ran. The panel's waiting time starts here, where the behaviour is
    /// added.
    /// </summary>
    private (EscapeKeyTriggerEvent Escape, List<string> Heard) Panel()
    {
        var heard = new List<string>();
        UIRect panel = _menu.Box("Help panel", 0, 0, 400, 400);
        EscapeKeyTriggerEvent escape = panel.SceneObject.AddBehaviour<EscapeKeyTriggerEvent>(e => e.OnEscapeEvent.Add(() => heard.Add("close")));
        return (escape, heard);
    }

    /// <summary>
    /// The first Escape comes about 0.3 seconds after opening and is dropped, not stored; the
    /// second comes after more than 0.7 and runs the event once. The wait keeps a key press made
    /// around the opening from closing the panel at once.
    /// </summary>
    [Fact]
    public void Escape_within_the_first_moments_of_a_panel_opening_does_nothing_and_afterwards_runs_once()
    {
        var (_, heard) = Panel();

        _menu.RealSeconds(0.3);
        _menu.PressKey(Key.Escape);
        Assert.Empty(heard);

        _menu.RealSeconds(0.4);
        _menu.PressKey(Key.Escape);
        Assert.Equal(["close"], heard);
    }

    [Fact]
    public void Escape_starts_listening_on_real_time_while_the_game_is_paused()
    {
        var (escape, heard) = Panel();
        // Stops game time before any frame has run, so only a wait measured in real time can
        // finish.
        _menu.Engine.Time.TimeScale = 0f;

        _menu.RealSeconds(0.7);
        _menu.PressKey(Key.Escape);

        Assert.True(escape.IsListening);
        Assert.Single(heard);
    }

    [Fact]
    public void Reopening_a_panel_waits_again_and_stopping_listening_ignores_escape()
    {
        var (escape, heard) = Panel();
        _menu.RealSeconds(0.7);
        // Hiding and showing without a frame between them must still restart the wait, so the
        // Escape that follows is ignored although the panel had been listening.
        escape.SceneObject.SetActive(false);
        escape.SceneObject.SetActive(true);

        _menu.PressKey(Key.Escape);
        Assert.Empty(heard);

        _menu.RealSeconds(0.7);
        // Stopping takes effect at once and lasts until EnableListeningKeysDelay, which begins a
        // full new wait. The single entry at the end shows that none of the ignored presses was
        // replayed.
        escape.StopListeningKeys();
        _menu.PressKey(Key.Escape);
        Assert.Empty(heard);

        escape.EnableListeningKeysDelay();
        _menu.RealSeconds(0.7);
        _menu.PressKey(Key.Escape);
        Assert.Single(heard);
    }

    /// <summary>
    /// A hidden panel cannot receive keys, so EnableListeningKeysDelay has to activate its scene
    /// object before the wait begins.
    /// </summary>
    [Fact]
    public void Listening_again_shows_a_hidden_panel_first()
    {
        var (escape, heard) = Panel();
        escape.SceneObject.SetActive(false);

        escape.EnableListeningKeysDelay();
        _menu.RealSeconds(0.7);
        _menu.PressKey(Key.Escape);

        Assert.True(escape.SceneObject.ActiveSelf);
        Assert.Single(heard);
    }

    /// <summary>
    /// Stacks three buttons with y pointing up: Settings on top, Play in the middle, Exit at the
    /// bottom. The entry point is the middle one, so a test that finds it selected cannot have
    /// passed by the UI merely taking the first or last button.
    /// </summary>
    private (Button First, Button Entry, Button Last) ThreeEntries()
    {
        Button first = _menu.Control<Button>("Settings", 100, 500, 200, 80);
        Button entry = _menu.Control<Button>("Play", 100, 300, 200, 80);
        Button last = _menu.Control<Button>("Exit", 100, 100, 200, 80);
        UIMenuItem play = entry.SceneObject.AddBehaviour<UIMenuItem>();
        _menu.CanvasObject.AddBehaviour<TabKeyToSelectMenuItem>(t => t.onTabSelectMenuItem = play);
        _menu.Frames();
        return (first, entry, last);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Down)]
    [InlineData(Key.Left)]
    public void With_nothing_selected_tab_or_an_arrow_selects_the_menus_entry_point(Key key)
    {
        var (_, entry, _) = ThreeEntries();

        _menu.PressKey(key);

        Assert.Equal(entry.SceneObject, _menu.UI.Selected);
    }

    [Fact]
    public void Tab_with_an_entry_already_selected_moves_on_as_usual_and_not_back_to_the_entry_point()
    {
        var (_, entry, last) = ThreeEntries();
        entry.Select();

        // From Play, Tab goes down to Exit. Staying on Play would mean that the entry point had
        // been applied despite an existing selection.
        _menu.PressKey(Key.Tab);

        Assert.Equal(last.SceneObject, _menu.UI.Selected);
    }

    [Fact]
    public void A_menu_that_closes_stops_sending_the_keyboard_to_its_entry_point()
    {
        ThreeEntries();
        TabKeyToSelectMenuItem tab = _menu.CanvasObject.GetBehaviour<TabKeyToSelectMenuItem>()!;

        // Disabling the behaviour must clear FirstSelected in the same call, as no frame runs
        // before the check; otherwise the UI would keep pointing at an entry of a closed menu.
        tab.Enabled = false;

        Assert.Null(_menu.UI.FirstSelected);
    }

    [Fact]
    public void An_entry_is_selected_and_lit_a_moment_after_it_appears_even_while_paused()
    {
        Button play = _menu.Control<Button>("Play", 100, 300, 200, 80);
        // Hidden before the behaviours are added, so that the wait starts when the entry is shown
        // below. It is still unselected 0.4 seconds later and selected by 0.7.
        play.SceneObject.SetActive(false);
        play.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = play.SceneObject.GetBehaviour<Image>());
        play.SceneObject.AddBehaviour<UISelectMenuItemOnEnable>();
        _menu.Engine.Time.TimeScale = 0f;

        play.SceneObject.SetActive(true);
        _menu.RealSeconds(0.4);
        Assert.Null(_menu.UI.Selected);
        _menu.RealSeconds(0.3);

        Assert.Equal(play.SceneObject, _menu.UI.Selected);
        Assert.Equal(MenuFixture.Selected, play.SceneObject.GetBehaviour<Image>()!.Colour);
    }

    [Fact]
    public void An_entry_hidden_before_its_moment_is_not_selected()
    {
        Button play = _menu.Control<Button>("Play", 100, 300, 200, 80);
        play.SceneObject.AddBehaviour<UIMenuItem>();
        play.SceneObject.AddBehaviour<UISelectMenuItemOnEnable>();
        _menu.RealSeconds(0.3);

        // Hiding must cancel the wait that began when the entry appeared. By the end 1.2 seconds
        // have passed since then, but only 0.3 since it was shown again, which is too short for a
        // new wait.
        play.SceneObject.SetActive(false);
        _menu.RealSeconds(0.6);
        play.SceneObject.SetActive(true);
        _menu.RealSeconds(0.3);

        Assert.Null(_menu.UI.Selected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_that_gives_up_the_selection_clears_it_when_clicked_or_entered(bool byMouse)
    {
        Button hide = _menu.Control<Button>("Hide UI", 100, 100, 200, 80);
        hide.SceneObject.AddBehaviour<UIButtonDeselectOnClick>();
        _menu.Frames();
        // Gives the test a selection to clear, and gives Enter a button to act on.
        hide.Select();

        if (byMouse) _menu.Click(new Vector2(150, 130));
        else _menu.PressKey(Key.Enter);

        Assert.Null(_menu.UI.Selected);
    }

    /// <summary>
    /// The X64 and X86 names rest lit and the Arm ones do not, with the lower-case "arm" recognised
    /// too. Setting ProcessorType by hand keeps the result independent of the machine that runs the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("X64", true)]
    [InlineData("X86", true)]
    [InlineData("Arm64", false)]
    [InlineData("arm", false)]
    public void On_desktop_an_entry_rests_lit_until_the_first_key_and_on_arm_as_authored(string processor, bool lit)
    {
        Colour authored = new(0.1f, 0.1f, 0.1f, 1f);
        Button play = _menu.Control<Button>("Play", 100, 300, 200, 80);
        Image background = play.SceneObject.GetBehaviour<Image>()!;
        background.Colour = authored;
        play.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
        UIMobileSetColour mobile = play.SceneObject.AddBehaviour<UIMobileSetColour>(m => m.ProcessorType = processor);
        _menu.Frames();

        Assert.Equal(lit ? MenuFixture.Selected : authored, background.Colour);
        // Space selects nothing here, so the only effect under test is that of a first key: a lit
        // entry returns to its authored colour and UsedKeyboard turns true. On Arm both stay as
        // they were.
        _menu.PressKey(Key.Space);

        Assert.Equal(authored, background.Colour);
        Assert.Equal(lit, mobile.UsedKeyboard);
    }

    /// <summary>
    /// Tab does two opposing things here: as the first key it ends the resting light, and as
    /// navigation it selects the entry, which lights it. The selected colour must win whichever is
    /// handled first.
    /// </summary>
    [Fact]
    public void The_first_key_selecting_the_lit_entry_keeps_it_lit()
    {
        Button play = _menu.Control<Button>("Play", 100, 300, 200, 80);
        Image background = play.SceneObject.GetBehaviour<Image>()!;
        play.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
        play.SceneObject.AddBehaviour<UIMobileSetColour>(m => m.ProcessorType = "X64");
        _menu.Frames();

        _menu.PressKey(Key.Tab);

        Assert.Equal(play.SceneObject, _menu.UI.Selected);
        Assert.Equal(ColourController.SelectedColour, background.Colour);
    }
}
