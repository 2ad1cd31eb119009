/*
 * Checks that a UIToggle keeps a toggle's image and optional icon in the colours of its on or off
 * state. The tests build controls on a MenuFixture, attach the behaviour and run a frame so that
 * it takes up the starting state. They then change the state by click, by group or from code, and
 * compare against the fixture's colour constants. ReactingToggle logs the notifications a subclass
 * gets along the way.
 */
using System.Numerics;
using Quarrin.UI;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

[Collection("Engine")]
public sealed class ToggleColourTests : IDisposable
{
    /// <summary>
    /// Logs the state passed to each call, so a test can check how many notifications came and in
    /// what order.
    /// </summary>
    private sealed class ReactingToggle : UIToggle
    {
        public readonly List<bool> Reactions = new();

        public override void ToggleValueChanged(Toggle? inputToggle)
        {
            base.ToggleValueChanged(inputToggle);
            Reactions.Add(inputToggle!.IsOn);
        }
    }

    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    private (Toggle Toggle, Image Image, Image Icon, ReactingToggle Colours) FactionToggle(bool startsOn)
    {
        Toggle toggle = _menu.Control<Toggle>("Faction", 100, 100, 80, 80);
        // Set silently and before the UIToggle is attached, so no change event announces the
        // starting state. The behaviour has to read it for itself.
        toggle.SetIsOnWithoutNotify(startsOn);
        Image icon = _menu.Box("Icon", 10, 10, 60, 60, toggle.SceneObject).SceneObject.GetBehaviour<Image>()!;
        ReactingToggle colours = toggle.SceneObject.AddBehaviour<ReactingToggle>(t => t.icon = icon);
        return (toggle, toggle.SceneObject.GetBehaviour<Image>()!, icon, colours);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_takes_the_colours_of_its_state_on_its_first_frame(bool on)
    {
        var t = FactionToggle(on);
        _menu.Frames();

        Assert.Equal(on ? MenuFixture.Selected : MenuFixture.Default, t.Image.Colour);
        Assert.Equal(on ? MenuFixture.SelectedIcon : MenuFixture.DefaultIcon, t.Icon.Colour);
        // Exactly one reaction is expected, even though the toggle has not changed since the
        // behaviour was attached.
        Assert.Equal(new[] { on }, t.Colours.Reactions);
    }

    [Fact]
    public void Switching_a_toggle_recolours_it_and_its_icon_each_way_and_tells_the_subclass()
    {
        var t = FactionToggle(false);
        _menu.Frames();

        // The centre of the toggle, which starts at 100, 100 and is 80 by 80.
        _menu.Click(new Vector2(140, 140));
        Assert.Equal(MenuFixture.Selected, t.Image.Colour);
        Assert.Equal(MenuFixture.SelectedIcon, t.Icon.Colour);

        _menu.Click(new Vector2(140, 140));
        Assert.Equal(MenuFixture.Default, t.Image.Colour);
        Assert.Equal(MenuFixture.DefaultIcon, t.Icon.Colour);
        // The leading false comes from the first frame; the other two come from the clicks.
        Assert.Equal([false, true, false], t.Colours.Reactions);
    }

    [Fact]
    public void A_toggle_turned_off_by_its_group_returns_to_the_default_colour()
    {
        ToggleGroup group = _menu.CanvasObject.AddBehaviour<ToggleGroup>();
        Toggle ally = _menu.Control<Toggle>("Ally", 0, 0, 80, 80);
        Toggle enemy = _menu.Control<Toggle>("Enemy", 100, 0, 80, 80);
        ally.Group = group;
        enemy.Group = group;
        ally.SceneObject.AddBehaviour<UIToggle>();
        enemy.SceneObject.AddBehaviour<UIToggle>();
        // Ally is on before the first frame, so the group starts with a selected member to turn
        // off.
        ally.IsOn = true;
        _menu.Frames();

        // Hits Enemy, which spans 100 to 180 across. Ally is not touched, so its colour can change
        // only because the group switches it off.
        _menu.Click(new Vector2(140, 40));

        Assert.Equal(MenuFixture.Default, ally.SceneObject.GetBehaviour<Image>()!.Colour);
        Assert.Equal(MenuFixture.Selected, enemy.SceneObject.GetBehaviour<Image>()!.Colour);
    }

    [Fact]
    public void A_toggle_without_an_icon_colours_only_its_image()
    {
        Toggle toggle = _menu.Control<Toggle>("Plain", 100, 100, 80, 80);
        // The icon stays unset here, so recolouring has to cope with a null icon.
        toggle.SceneObject.AddBehaviour<UIToggle>();
        _menu.Frames();

        // No frame follows before the assertion: the colour must change as part of setting IsOn.
        toggle.IsOn = true;

        Assert.Equal(MenuFixture.Selected, toggle.SceneObject.GetBehaviour<Image>()!.Colour);
    }
}
