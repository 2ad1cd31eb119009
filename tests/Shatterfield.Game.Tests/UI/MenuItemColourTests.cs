/*
 * Checks which colours a UIMenuItem gives its icon and text backgrounds as hover, selection, a
 * delayed highlight, hiding and cloning act on it. The constructor builds one entry with two child
 * images in known resting colours, and each test drives it by pointer, keyboard or direct calls.
 * AssertLook then compares both images, either with the palette colours set by MenuFixture or with
 * the resting ones.
 */
using System.Numerics;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

/// <summary>A menu entry lit for hover, selection and both, by pointer and keyboard.</summary>
[Collection("Engine")]
public sealed class MenuItemColourTests : IDisposable
{
    /// <summary>
    /// The resting colours differ from each other and from the fixture's palette, and the text one
    /// is half transparent, so a restore that swapped the two, lost the alpha or used the default
    /// colour would show.
    /// </summary>
    private static readonly Colour RestingIcon = new(0.1f, 0.1f, 0.1f, 1f);
    private static readonly Colour RestingText = new(0.05f, 0.05f, 0.05f, 0.5f);
    /// <summary>
    /// Lies inside the button (x 100 to 300, y 100 to 180), while Beside lies outside it.
    /// </summary>
    private static readonly Vector2 OnPlay = new(150, 130);
    private static readonly Vector2 Beside = new(900, 600);

    private readonly MenuFixture _menu = new();
    private readonly Button _button;
    private readonly UIMenuItem _item;
    private readonly Image _icon;
    private readonly Image _text;

    public MenuItemColourTests()
    {
        _button = _menu.Control<Button>("Play", 100, 100, 200, 80);
        _icon = _menu.Box("Icon background", 0, 0, 80, 80, _button.SceneObject).SceneObject.GetBehaviour<Image>()!;
        _text = _menu.Box("Text background", 80, 0, 120, 80, _button.SceneObject).SceneObject.GetBehaviour<Image>()!;
        // Painted before the UIMenuItem is added, so that these are the colours it finds and keeps
        // as its originals.
        _icon.Colour = RestingIcon;
        _text.Colour = RestingText;
        // Together the two images cover the whole 200 by 80 button, so they are taken out of
        // pointer hits to leave hover and clicks to the button beneath.
        _icon.CatchesPointer = false;
        _text.CatchesPointer = false;
        _item = _button.SceneObject.AddBehaviour<UIMenuItem>(m =>
        {
            m.IconBackground = _icon;
            m.TextBackground = _text;
        });
        _menu.Frames();
    }

    public void Dispose() => _menu.Dispose();

    private void AssertLook(Colour icon, Colour text)
    {
        Assert.Equal(icon, _icon.Colour);
        Assert.Equal(text, _text.Colour);
    }

    private void AssertLook(Colour both) => AssertLook(both, both);

    [Fact]
    public void An_entry_rests_in_the_colours_it_was_made_with()
    {
        Assert.Equal(RestingIcon, _item.originalIconColour);
        Assert.Equal(RestingText, _item.originalTextColour);
    }

    [Fact]
    public void The_pointer_over_an_entry_shows_the_hover_colour_and_leaving_restores_it()
    {
        _menu.MouseTo(OnPlay);
        AssertLook(MenuFixture.Hover);

        _menu.MouseTo(Beside);
        AssertLook(RestingIcon, RestingText);
    }

    [Fact]
    public void A_selected_entry_under_the_pointer_shows_hover_and_selected_and_leaving_shows_selected()
    {
        _button.Select();
        // No frame runs between Select and this check: the colour has to change within the call.
        AssertLook(MenuFixture.Selected);

        _menu.MouseTo(OnPlay);
        AssertLook(MenuFixture.HoverAndSelected);

        _menu.MouseTo(Beside);
        AssertLook(MenuFixture.Selected);
    }

    [Fact]
    public void Selecting_the_entry_under_the_pointer_shows_hover_and_selected()
    {
        _menu.MouseTo(OnPlay);

        _button.Select();

        AssertLook(MenuFixture.HoverAndSelected);
    }

    [Fact]
    public void Tab_lights_the_entry_and_a_press_beside_the_menu_returns_it_to_rest()
    {
        _menu.PressKey(Key.Tab);
        Assert.Equal(_button.SceneObject, _menu.UI.Selected);
        AssertLook(MenuFixture.Selected);

        // A click that hits no widget clears the selection, and losing it must bring back the
        // resting colours.
        _menu.Click(Beside);

        Assert.Null(_menu.UI.Selected);
        AssertLook(RestingIcon, RestingText);
    }

    /// <summary>
    /// With the time scale at 0 only real time moves. The entry still rests after 0.5 seconds (25
    /// frames of 0.02) and is lit after 0.7, so the delay has to end between the two.
    /// </summary>
    [Fact]
    public void A_delayed_highlight_comes_after_its_delay_in_real_time_while_the_game_is_paused()
    {
        _menu.Engine.Time.TimeScale = 0f;

        _item.OnSelectDelay();
        _menu.RealSeconds(0.5);
        AssertLook(RestingIcon, RestingText);
        _menu.RealSeconds(0.2);

        AssertLook(MenuFixture.Selected);
    }

    [Fact]
    public void Deselecting_drops_a_pending_delayed_highlight()
    {
        _item.OnSelectDelay();
        _menu.RealSeconds(0.3);

        _item.OnDeselect();
        // Brings the total to 1.3 seconds, well beyond the 0.7 by which an undisturbed highlight
        // has appeared.
        _menu.RealSeconds(1);

        AssertLook(RestingIcon, RestingText);
    }

    [Fact]
    public void A_hidden_entry_returns_to_rest()
    {
        // Selected and hovered at once, so hiding has to clear both states and not just one.
        _button.Select();
        _menu.MouseTo(OnPlay);

        _button.SceneObject.SetActive(false);
        _menu.Frames();

        AssertLook(RestingIcon, RestingText);
    }

    /// <summary>
    /// The clone's background references must point to its own children. Had they kept the source's
    /// images, the highlight would light the first entry and leave the copy dark.
    /// </summary>
    [Fact]
    public void A_copied_entry_lights_itself_and_not_the_entry_it_was_copied_from()
    {
        Shatterfield.Engine.Core.SceneObject copy = _button.SceneObject.Clone(_menu.CanvasObject);
        _menu.Frames();
        UIMenuItem copied = copy.GetBehaviour<UIMenuItem>()!;

        copied.OnSelectDelay();
        _menu.RealSeconds(0.7);

        Assert.Equal(MenuFixture.Selected, copy.FindChild("Text background")!.GetBehaviour<Image>()!.Colour);
        AssertLook(RestingIcon, RestingText);
    }
}
