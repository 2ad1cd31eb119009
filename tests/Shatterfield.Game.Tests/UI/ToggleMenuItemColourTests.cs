/*
 * Checks which background colour a UIToggleMenuItem shows for each mix of on, off and pointer
 * over. The constructor builds a toggle with a background image, attaches the item and links the
 * toggle's ValueChanged event to the item's SetColour. The tests then set IsOn, move or click the
 * mouse, or hide the entry, and read the colour back.
 */
using System.Numerics;
using Quarrin.UI.Menu;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

/// <summary>A toggle's menu entry (a faction or a world to pick) lit while on, and for the pointer over it.</summary>
[Collection("Engine")]
public sealed class ToggleMenuItemColourTests : IDisposable
{
    /// <summary>
    /// Given to the background before the item is attached. The item must come back to this colour
    /// when off, and not to a fixed default.
    /// </summary>
    private static readonly Colour Resting = new(0.1f, 0.1f, 0.1f, 1f);
    /// <summary>
    /// Inside the entry, which spans 100 to 300 across and 100 to 180 down; Beside lies well
    /// outside it.
    /// </summary>
    private static readonly Vector2 OnEntry = new(150, 130);
    private static readonly Vector2 Beside = new(900, 600);

    private readonly MenuFixture _menu = new();
    private readonly Toggle _toggle;
    private readonly UIToggleMenuItem _item;
    private readonly Image _background;

    public ToggleMenuItemColourTests()
    {
        _toggle = _menu.Control<Toggle>("Enemy faction", 100, 100, 200, 80);
        _background = _menu.Box("Background", 0, 0, 200, 80, _toggle.SceneObject).SceneObject.GetBehaviour<Image>()!;
        _background.Colour = Resting;
        // The background covers the whole toggle, so it must let the pointer through to the
        // control beneath.
        _background.CatchesPointer = false;
        _item = _toggle.SceneObject.AddBehaviour<UIToggleMenuItem>(m => m.TextBackground = _background);
        // State changes reach the item through this link, which the test makes itself.
        _toggle.ValueChanged += _item.SetColour;
        _menu.Frames();
    }

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void Switching_on_shows_the_selected_colour_and_off_the_resting_one()
    {
        _toggle.IsOn = true;
        Assert.Equal(MenuFixture.Selected, _background.Colour);
        // ShowsSelected is the item's own record of what it displays, so it is checked next to the
        // colour.
        Assert.True(_item.ShowsSelected);

        _toggle.IsOn = false;
        Assert.Equal(Resting, _background.Colour);
        Assert.False(_item.ShowsSelected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pointer_over_the_entry_shows_hover_or_hover_and_selected_and_leaving_shows_its_state(bool on)
    {
        _toggle.IsOn = on;

        _menu.MouseTo(OnEntry);
        Assert.Equal(on ? MenuFixture.HoverAndSelected : MenuFixture.Hover, _background.Colour);

        _menu.MouseTo(Beside);
        Assert.Equal(on ? MenuFixture.Selected : Resting, _background.Colour);
    }

    [Fact]
    public void Switching_off_under_the_pointer_keeps_hover_and_selected_until_the_pointer_leaves()
    {
        _toggle.IsOn = true;
        // The entry is on before the pointer arrives, so it shows hover and selected together.
        _menu.MouseTo(OnEntry);

        _menu.Click(OnEntry);
        Assert.False(_toggle.IsOn);
        // The click turns the toggle off but leaves the colour alone while the pointer stays.
        // Leaving then picks the colour from the new state, which gives the resting one.
        Assert.Equal(MenuFixture.HoverAndSelected, _background.Colour);

        _menu.MouseTo(Beside);
        Assert.Equal(Resting, _background.Colour);
    }

    [Fact]
    public void Hiding_and_showing_the_entry_returns_it_to_rest()
    {
        _toggle.IsOn = true;

        // The test never switches the toggle off, so the return to rest comes from hiding the
        // entry. Showing it again must not bring the selected colour back.
        _toggle.SceneObject.SetActive(false);
        Assert.Equal(Resting, _background.Colour);
        _toggle.SceneObject.SetActive(true);

        Assert.Equal(Resting, _background.Colour);
        Assert.False(_item.ShowsSelected);
    }
}
